/*
 * Packs a run's header and frames into one checked file and unpacks it again. Write deflates
 * WriteHeader's fields followed by the frame log, puts the fixed fields in front and the check
 * behind, and moves the result into place. Read loads the bytes and hands them to Parse, which
 * tests the outer fields and the check before it inflates the body through ReadHeader and
 * FrameLog.Read. The body carries no field names, so both directions must keep the same order.
 * Failures to load or decode come out as RecordingException, the type RecordingStore.Best catches
 * to carry on without a best run.
 */
using System.IO.Compression;
using System.Text;

namespace Vesk.Replay;

/// <summary>A recording that cannot be played, with a one-line reason that names the file.</summary>
public sealed class RecordingException(string path, string reason) : Exception($"recording {path} {reason}")
{
    public string Path { get; } = path;
}

/// <summary>
/// The recording file: a fixed opening and the format's version, the length of the packed body,
/// the body (deflated), and a check over all of it, so a damaged or cut-short file is told apart
/// from a good one before anything in it is believed.
/// </summary>
public static class RecordingFile
{
    public const int Version = 1;
    public const string Extension = ".hrec";

    static readonly byte[] Magic = "HERDREC\n"u8.ToArray();
    /// <summary>
    /// Opening, version as two bytes and body length as four make 14 bytes, so a body of 100 bytes
    /// gives a file of 14 + 100 + 8 = 122.
    /// </summary>
    const int HeaderLength = 8 + 2 + 4;
    const int CheckLength = 8;
    /// <summary>
    /// 268,435,456 bytes. The limit also keeps the sum of header, body and check lengths in Parse
    /// well within an int.
    /// </summary>
    const int MaxBody = 256 << 20;

    /// <summary>Writes beside the file, then renames it over, so a reader never sees half a recording.</summary>
    public static void Write(string path, RunRecording header, FrameLog frames)
    {
        var body = new MemoryStream();
        // Both writers must be disposed before body.Length is read, because deflate emits its last
        // bytes only then; leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new DeflateStream(body, CompressionLevel.Fastest, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            WriteHeader(w, header);
            frames.WriteTo(w);
        }
        var file = new MemoryStream();
        file.Write(Magic);
        file.Write(BitConverter.GetBytes((ushort)Version));
        file.Write(BitConverter.GetBytes((int)body.Length));
        body.Position = 0;
        body.CopyTo(file);
        // The check is computed before it is appended, so it covers the opening, version, length
        // and body but not itself.
        file.Write(BitConverter.GetBytes(Check(file.GetBuffer().AsSpan(0, (int)file.Length))));

        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // The temporary file sits in the same folder, so the move is a rename and not a copy
        // between volumes.
        string temp = path + ".tmp";
        File.WriteAllBytes(temp, file.ToArray());
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>Reads a recording; anything wrong with the file is a <see cref="RecordingException"/>.</summary>
    public static RunRecording Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new RecordingException(path, $"cannot be read: {e.Message}");
        }
        return Parse(path, bytes);
    }

    /// <summary>
    /// Takes bytes already in memory; the path serves only the error messages. The tests run from
    /// the front of the file, each making sure that the bytes the next one reads exist.
    /// </summary>
    public static RunRecording Parse(string path, byte[] bytes)
    {
        if (bytes.Length < Magic.Length || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new RecordingException(path, "is not a recording of this game");
        if (bytes.Length < HeaderLength) throw new RecordingException(path, "is cut short");
        int version = BitConverter.ToUInt16(bytes, Magic.Length);
        // Tested before the length and the check, so a file from a later format is reported as
        // newer and not as damaged.
        if (version > Version) throw new RecordingException(path, $"has format {version}, newer than this game reads ({Version})");
        if (version < 1) throw new RecordingException(path, $"has an unknown format {version}");
        int length = BitConverter.ToInt32(bytes, Magic.Length + 2);
        if (length < 0 || length > MaxBody) throw new RecordingException(path, "is damaged (its length is wrong)");
        // For a body length of 100, 121 bytes count as cut short and 123 as having bytes past the
        // end; only 122 goes on to the check.
        if (bytes.Length < HeaderLength + length + CheckLength) throw new RecordingException(path, "is cut short");
        if (bytes.Length > HeaderLength + length + CheckLength) throw new RecordingException(path, "is damaged (it has bytes past its end)");
        ulong check = BitConverter.ToUInt64(bytes, HeaderLength + length);
        if (check != Check(bytes.AsSpan(0, HeaderLength + length))) throw new RecordingException(path, "is damaged (its check does not match)");
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(bytes, HeaderLength, length), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            // The header must be consumed exactly to its last byte, because the frames follow
            // directly in the same stream.
            var header = ReadHeader(r);
            return header with { Frames = FrameLog.Read(r) };
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new RecordingException(path, $"is damaged ({e.Message})");
        }
    }

    /// <summary>
    /// Writes everything but the frames. Each list is preceded by its count, which ReadHeader uses
    /// to size its array.
    /// </summary>
    static void WriteHeader(BinaryWriter w, RunRecording h)
    {
        w.Write(h.GameVersion);
        w.Write(h.ContentId);
        w.Write(h.Seed);
        w.Write(h.Autoplayed);
        w.Write(h.SavedValues.Count);
        foreach (var (key, value) in h.SavedValues)
        {
            w.Write(key);
            w.Write(value);
        }
        w.Write(h.Levels.Count);
        foreach (var l in h.Levels)
        {
            w.Write(l.Index);
            w.Write(l.Name);
            w.Write(l.StartFrame);
            w.Write(l.EndFrame);
            w.Write(l.Won);
            w.Write(l.Coins);
            w.Write(l.Seconds);
        }
        w.Write(h.Checkpoints.Count);
        foreach (var (frame, hash) in h.Checkpoints)
        {
            w.Write(frame);
            w.Write(hash);
        }
        w.Write(h.EndHash);
        w.Write(h.Path.Count);
        foreach (var p in h.Path)
        {
            w.Write(p.Seconds);
            w.Write(p.Position.X);
            w.Write(p.Position.Y);
            w.Write(p.Position.Z);
        }
    }

    /// <summary>
    /// Relies on C# evaluating arguments from left to right: the reads inside each constructor call
    /// happen in the order WriteHeader wrote the values. Frames are left for Parse to fill in.
    /// </summary>
    static RunRecording ReadHeader(BinaryReader r)
    {
        string version = r.ReadString();
        string content = r.ReadString();
        int seed = r.ReadInt32();
        bool autoplayed = r.ReadBoolean();
        var saved = new KeyValuePair<string, int>[Count(r)];
        for (int i = 0; i < saved.Length; i++) saved[i] = new(r.ReadString(), r.ReadInt32());
        var levels = new RecordedLevel[Count(r)];
        for (int i = 0; i < levels.Length; i++)
            levels[i] = new RecordedLevel(r.ReadInt32(), r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadBoolean(), r.ReadInt32(), r.ReadSingle());
        var checkpoints = new KeyValuePair<int, ulong>[Count(r)];
        for (int i = 0; i < checkpoints.Length; i++) checkpoints[i] = new(r.ReadInt32(), r.ReadUInt64());
        ulong end = r.ReadUInt64();
        var path = new PathPoint[Count(r)];
        for (int i = 0; i < path.Length; i++) path[i] = new PathPoint(r.ReadSingle(), new Vec3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        return new RunRecording
        {
            GameVersion = version, ContentId = content, Seed = seed, Autoplayed = autoplayed, SavedValues = saved,
            Levels = levels, Checkpoints = checkpoints, EndHash = end, Path = path,
        };
    }

    /// <summary>
    /// Bounds a list length before an array is allocated for it; zero is valid and gives an empty
    /// list.
    /// </summary>
    static int Count(BinaryReader r)
    {
        int n = r.ReadInt32();
        if (n < 0 || n > 10_000_000) throw new InvalidDataException($"a count of {n}");
        return n;
    }

    static ulong Check(ReadOnlySpan<byte> bytes) => Fnv.Add(Fnv.Offset, bytes);
}
