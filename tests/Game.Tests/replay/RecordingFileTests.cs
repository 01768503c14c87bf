/*
 * Writes a sample recording to a temporary folder, reads it back, and then feeds the parser
 * damaged copies of the same bytes. Sample builds a header and a frame log from fixed values, so
 * two calls give equal content and a test can compare what was read with a fresh sample. The store
 * and ghost tests build their recordings from it too. Failures must surface as RecordingException,
 * and the tests check its wording.
 */
using Engine;
using Engine.Input;
using Vesk.Replay;

namespace Game.Tests.Replay;

/// <summary>The recording file: what goes in comes out, and a damaged or cut-short file is a clear error, never a crash.</summary>
public sealed class RecordingFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-recordings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The held flag switches both the mouse button and the keys, so the sample has frames with an
    /// empty key list as well as a filled one.
    /// </summary>
    static RecordedFrame Frame(float x, bool held) => new(1f / 60f, 540, 960, new RawInput
    {
        MousePosition = new Vec2(x, 100f),
        MouseButtons = held ? MouseButtons.Left : MouseButtons.None,
        Touches = [new RawTouch(3, new Vec2(x, 50f))],
        KeysDown = held ? [Key.Space, Key.RightArrow] : [],
        Pad = new PadState(0.5f, PadButtons.South),
    });

    /// <summary>
    /// Other test classes rely on these defaults: level index 4, a won run, 10 coins and 20
    /// seconds.
    /// </summary>
    internal static (RunRecording Header, FrameLog Frames) Sample(int coins = 10, float seconds = 20f, int levelIndex = 4)
    {
        var frames = new FrameLog();
        // Mixes repeated and changing frames: x stays 10 for the first 20 and then runs from 30 to
        // 59, and each seventh frame from 0 is not held. Frames 1 to 6 are thus identical, while 7
        // differs from both neighbours.
        for (int i = 0; i < 50; i++) frames.Add(Frame(i < 20 ? 10f : 10f + i, i % 7 != 0));
        var header = new RunRecording
        {
            GameVersion = "1.2.3", ContentId = "abc", Seed = 42, Autoplayed = true,
            SavedValues = [new("Level", 4), new("coinAmount", 90)],
            Levels = [new RecordedLevel(levelIndex, "Level_5", 3, 40, true, coins, seconds)],
            Checkpoints = [new(30, 0x1234UL)], EndHash = 0xfeedUL,
            Path = [new PathPoint(0.5f, new Vec3(1f, 0f, 2f))],
        };
        return (header, frames);
    }

    /// <summary>
    /// The folder has not been created at this point, so Write also has to cope with a missing one.
    /// </summary>
    string Written()
    {
        var (header, frames) = Sample();
        string path = Path.Combine(_dir, "r.hrec");
        RecordingFile.Write(path, header, frames);
        return path;
    }

    [Fact]
    public void A_written_recording_reads_back_whole()
    {
        var (header, frames) = Sample();
        var read = RecordingFile.Read(Written());

        Assert.Equal((header.GameVersion, header.ContentId, header.Seed, header.Autoplayed, header.EndHash), (read.GameVersion, read.ContentId, read.Seed, read.Autoplayed, read.EndHash));
        Assert.Equal(header.SavedValues, read.SavedValues);
        Assert.Equal(header.Levels, read.Levels);
        Assert.Equal(header.Checkpoints, read.Checkpoints);
        Assert.Equal(header.Path, read.Path);
        Assert.Equal(frames.Count, read.FrameCount);
        for (int i = 0; i < 50; i++)
        {
            var expected = Frame(i < 20 ? 10f : 10f + i, i % 7 != 0);
            var got = read.Frames[i];
            Assert.Equal((expected.DeltaTime, expected.Width, expected.Height, expected.Raw.MousePosition, expected.Raw.MouseButtons, expected.Raw.Pad),
                (got.DeltaTime, got.Width, got.Height, got.Raw.MousePosition, got.Raw.MouseButtons, got.Raw.Pad));
            // Touches and keys are compared outside the tuple because Assert.Equal goes through a
            // sequence element by element, while a tuple's equality would compare arrays by
            // reference.
            Assert.Equal(expected.Raw.Touches, got.Raw.Touches);
            Assert.Equal(expected.Raw.KeysDown, got.Raw.KeysDown);
        }
    }

    [Fact]
    public void Runs_of_identical_frames_are_stored_once()
    {
        var one = new FrameLog();
        var many = new FrameLog();
        one.Add(Frame(1f, true));
        for (int i = 0; i < 10_000; i++) many.Add(Frame(1f, true));
        // The allowance of 8 bytes lets a repeat count take more room as it grows, but would be
        // broken at once by any cost per frame.
        Assert.True(Size(many) - Size(one) < 8, $"10,000 identical frames took {Size(many) - Size(one)} bytes more than one");

        static long Size(FrameLog log)
        {
            var stream = new MemoryStream();
            log.WriteTo(new BinaryWriter(stream));
            return stream.Length;
        }
    }

    [Fact]
    public void Every_flipped_byte_and_every_truncation_is_a_one_line_error_naming_the_file()
    {
        string path = Written();
        byte[] good = File.ReadAllBytes(path);
        // For a file of n bytes this collects 2n + 1 cases: n single-byte changes, n shorter
        // lengths from empty to one byte short, and one with a byte too many.
        var damaged = new List<(string What, byte[] Bytes)>();
        for (int i = 0; i < good.Length; i++)
        {
            var flipped = (byte[])good.Clone();
            // XOR with a non-zero value changes the byte whatever it held, so no case equals the
            // good file.
            flipped[i] ^= 0x5a;
            damaged.Add(($"byte {i} flipped", flipped));
        }
        for (int length = 0; length < good.Length; length++) damaged.Add(($"cut to {length} bytes", good[..length]));
        damaged.Add(("a byte added", [.. good, 0]));

        foreach (var (what, bytes) in damaged)
        {
            var e = Assert.Throws<RecordingException>(() => RecordingFile.Parse(path, bytes));
            Assert.True(e.Message.StartsWith($"recording {path} ", StringComparison.Ordinal) && !e.Message.Contains('\n'), $"{what}: {e.Message}");
        }
        // Beyond the common form, the message tells the kinds of damage apart: a missing tail, a
        // changed byte in the middle, and a changed first byte.
        Assert.Contains("cut short", Assert.Throws<RecordingException>(() => RecordingFile.Parse(path, good[..^3])).Message);
        Assert.Contains("damaged", Assert.Throws<RecordingException>(() => RecordingFile.Parse(path, Flip(good, good.Length / 2))).Message);
        Assert.Contains("not a recording", Assert.Throws<RecordingException>(() => RecordingFile.Parse(path, Flip(good, 0))).Message);
    }

    [Fact]
    public void A_missing_file_or_a_newer_format_says_so()
    {
        // Neither this file nor its folder exists, and the caller still gets a RecordingException
        // rather than an IO exception.
        string missing = Path.Combine(_dir, "none.hrec");
        Assert.Contains("cannot be read", Assert.Throws<RecordingException>(() => RecordingFile.Read(missing)).Message);
        var newer = File.ReadAllBytes(Written());
        // Byte 8 holds the format version. Nothing else is adjusted to match, so the parser has to
        // judge the version before it reports the bytes as damaged.
        newer[8] = RecordingFile.Version + 1;
        Assert.Contains("newer than this game reads", Assert.Throws<RecordingException>(() => RecordingFile.Parse("r", newer)).Message);
    }

    /// <summary>
    /// Works on a copy, so the good bytes can be used again for the next case.
    /// </summary>
    static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0xff;
        return copy;
    }
}
