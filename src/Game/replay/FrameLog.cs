/*
 * Encodes each frame to bytes and builds a run-length packed log in memory. Add compares a new
 * frame with the open run, which stays apart from the closed runs until a different frame arrives.
 * WriteTo joins the count, the closed runs and the open one, and Read expands them into one entry
 * per frame. WriteFrame and ReadFrame must agree field by field, since nothing in the bytes names
 * a field.
 */
using Engine.Input;

namespace Vesk.Replay;

/// <summary>
/// Frames kept compactly as they come: each frame's bytes, with runs of identical frames (a held
/// finger, an idle menu at a steady frame time) stored once with their length.
/// </summary>
public sealed class FrameLog
{
    const int MaxTouches = 64;
    const int MaxKeys = 255;

    readonly MemoryStream _runs = new();
    readonly BinaryWriter _runsWriter;
    readonly MemoryStream _scratch = new();
    readonly BinaryWriter _scratchWriter;
    /// <summary>
    /// The encoded frame of the open run, which has meaning only while _lastCount is above zero.
    /// </summary>
    byte[] _last = [];
    int _lastCount;

    public FrameLog()
    {
        _runsWriter = new BinaryWriter(_runs);
        _scratchWriter = new BinaryWriter(_scratch);
    }

    public int Count { get; private set; }

    /// <summary>
    /// Frames A, A, A, B leave the length 3 and A in _runs, with B open at length 1 and Count at 4.
    /// </summary>
    public void Add(in RecordedFrame frame)
    {
        _scratch.SetLength(0);
        WriteFrame(_scratchWriter, frame);
        _scratchWriter.Flush();
        var bytes = _scratch.GetBuffer().AsSpan(0, (int)_scratch.Length);
        Count++;
        if (_lastCount > 0 && bytes.SequenceEqual(_last))
        {
            _lastCount++;
            return;
        }
        CloseRun();
        // Copied out, because the next call overwrites the scratch buffer.
        _last = bytes.ToArray();
        _lastCount = 1;
    }

    /// <summary>The frames so far, as written into a recording: the frame count, then each run's length and frame.</summary>
    public void WriteTo(BinaryWriter writer)
    {
        writer.Write(Count);
        _runsWriter.Flush();
        writer.Write(_runs.GetBuffer(), 0, (int)_runs.Length);
        // The open run is appended without being closed, so the log can be written in mid-run and
        // still grow afterwards.
        if (_lastCount > 0)
        {
            writer.Write7BitEncodedInt(_lastCount);
            writer.Write(_last);
        }
    }

    /// <summary>Reads what <see cref="WriteTo"/> wrote.</summary>
    public static List<RecordedFrame> Read(BinaryReader reader)
    {
        int count = reader.ReadInt32();
        if (count < 0) throw new InvalidDataException($"a frame count of {count}");
        // Caps the reservation at 1,048,576 entries, so a wrong count cannot claim huge memory up
        // front; longer logs just grow the list.
        var frames = new List<RecordedFrame>(Math.Min(count, 1 << 20));
        while (frames.Count < count)
        {
            int run = reader.Read7BitEncodedInt();
            // A run of zero would keep the loop from advancing, and a long one would overshoot:
            // with 4 frames declared and 3 read, a run of 2 is refused.
            if (run <= 0 || run > count - frames.Count) throw new InvalidDataException($"a run of {run} frames where {count - frames.Count} remain");
            var frame = ReadFrame(reader);
            for (int i = 0; i < run; i++) frames.Add(frame);
        }
        return frames;
    }

    void CloseRun()
    {
        if (_lastCount == 0) return;
        _runsWriter.Write7BitEncodedInt(_lastCount);
        _runsWriter.Write(_last);
    }

    static void WriteFrame(BinaryWriter w, in RecordedFrame f)
    {
        var raw = f.Raw;
        w.Write(f.DeltaTime);
        w.Write7BitEncodedInt(f.Width);
        w.Write7BitEncodedInt(f.Height);
        w.Write(raw.MousePosition.X);
        w.Write(raw.MousePosition.Y);
        w.Write((byte)raw.MouseButtons);
        var touches = raw.Touches ?? [];
        // Clamped before the cast, since the count is one byte and ReadFrame rejects more than
        // MaxTouches; the loop below stops at the same limit.
        w.Write((byte)Math.Min(touches.Count, MaxTouches));
        for (int i = 0; i < touches.Count && i < MaxTouches; i++)
        {
            var t = touches[i];
            w.Write7BitEncodedInt(t.Id);
            w.Write(t.Position.X);
            w.Write(t.Position.Y);
            w.Write(t.Canceled);
        }
        var keys = raw.KeysDown ?? [];
        w.Write((byte)Math.Min(keys.Count, MaxKeys));
        foreach (var k in keys.Take(MaxKeys)) w.Write((byte)k);
        w.Write(raw.Pad.StickX);
        w.Write((byte)raw.Pad.Buttons);
    }

    static RecordedFrame ReadFrame(BinaryReader r)
    {
        float dt = r.ReadSingle();
        int width = r.Read7BitEncodedInt();
        int height = r.Read7BitEncodedInt();
        var mouse = new Vec2(r.ReadSingle(), r.ReadSingle());
        var buttons = (MouseButtons)r.ReadByte();
        var touches = new RawTouch[r.ReadByte()];
        if (touches.Length > MaxTouches) throw new InvalidDataException($"{touches.Length} touches in a frame");
        for (int i = 0; i < touches.Length; i++)
            touches[i] = new RawTouch(r.Read7BitEncodedInt(), new Vec2(r.ReadSingle(), r.ReadSingle()), r.ReadBoolean());
        // A byte cannot exceed MaxKeys, so this count needs no check like the one for touches.
        var keys = new Key[r.ReadByte()];
        for (int i = 0; i < keys.Length; i++) keys[i] = (Key)r.ReadByte();
        var pad = new PadState(r.ReadSingle(), (PadButtons)r.ReadByte());
        if (!float.IsFinite(dt) || dt < 0f || width <= 0 || height <= 0) throw new InvalidDataException($"a frame of {dt} s on a {width}x{height} screen");
        return new RecordedFrame(dt, width, height, new RawInput { MousePosition = mouse, MouseButtons = buttons, Touches = touches, KeysDown = keys, Pad = pad });
    }
}
