/*
 * Records autoplayed levels through Program.Run, then replays the files and compares output, exit
 * code and messages. The failure tests first make a good recording and then alter it, either as
 * raw bytes or by reading it, changing fields and writing it back through RecordingFile. Another
 * test looks at the recordings a plain run leaves in its data folder. Runs share the static data
 * folder and settings, which Dispose resets.
 */
using Engine;
using Herdline.Desktop;
using Vesk.Replay;

namespace Desktop.Tests;

/// <summary>Recorded runs played again: the same lines and end state, a clear error for a bad file, the frame and reason where a replay parts.</summary>
public sealed class ReplayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-replay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Created up front because the recordings are written straight into it.
    /// </summary>
    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        DataDirectory.Override = null;
        SettingsStore.Reload();
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Checks that the recording run itself succeeded, so a later failure belongs to the replay and
    /// not to the setup.
    /// </summary>
    string Recorded(string level = "5")
    {
        string path = Path.Combine(_dir, "R.hrec");
        var (code, _, err) = Run("--headless", "--autoplay", "--level", level, "--record", path);
        Assert.True(code == Program.ExitOk, err);
        return path;
    }

    [Fact]
    public void A_recorded_autoplay_level_replays_headless_to_the_same_lines_and_state()
    {
        string path = Path.Combine(_dir, "R.hrec");
        var played = Run("--headless", "--autoplay", "--level", "5", "--record", path);
        var replayed = Run("--headless", "--replay", path);

        Assert.True(played.Code == Program.ExitOk, played.Err);
        Assert.True(replayed.Code == Program.ExitOk, replayed.Err);
        // The flag takes an index counted from zero while the printed line counts from one, so 5
        // shows as level 6.
        Assert.StartsWith("level 6 ", played.Out);
        Assert.Contains("\nstate ", played.Out);
        // The whole output is compared, including the line with the end state, so a run that
        // drifts without changing its result would still fail.
        Assert.Equal(played.Out, replayed.Out);
    }

    [Theory]
    [InlineData("flipped")]
    [InlineData("truncated")]
    public void A_damaged_recording_is_refused_in_one_line(string damage)
    {
        string path = Recorded();
        var bytes = File.ReadAllBytes(path);
        // Flipping one bit keeps the length, so only the check can catch it. The other case keeps
        // the first two thirds of the bytes and must be told apart as cut short.
        if (damage == "flipped") bytes[bytes.Length / 2] ^= 0x10;
        else bytes = bytes[..(bytes.Length * 2 / 3)];
        File.WriteAllBytes(path, bytes);

        var (code, output, err) = Run("--headless", "--replay", path);

        Assert.Equal(Program.ExitFailure, code);
        // Nothing may be printed on stdout, which shows that the file is refused before any level
        // is reported.
        Assert.Equal("", output);
        Assert.Equal($"herdline: recording {path} {(damage == "flipped" ? "is damaged (its check does not match)" : "is cut short")}", err.TrimEnd());
    }

    [Theory]
    [InlineData("content", "recorded on different content")]
    [InlineData("version", "recorded by another version of the game (0.0-old")]
    [InlineData("play", "the game played differently")]
    public void A_replay_that_parts_from_its_recording_says_at_which_frame_and_why(string change, string why)
    {
        string path = Recorded();
        var recording = RecordingFile.Read(path);
        // The fourth checkpoint, so the replay has to get past three matching ones before it
        // parts.
        var checkpoint = recording.Checkpoints[3];
        // Flips the lowest bit of the value stored for that frame. The game itself plays as
        // before; the recording now expects something else there.
        var changed = recording with { Checkpoints = [.. recording.Checkpoints.Select(c => c.Key == checkpoint.Key ? new(c.Key, c.Value ^ 1) : c)] };
        // The checkpoint stays altered in this case and the next, so the frame is the same and
        // only the reason given differs: changed content or version is named in preference to
        // different play.
        if (change == "content") changed = changed with { ContentId = "0000000000000000" };
        if (change == "version") changed = changed with { GameVersion = "0.0-old" };
        var frames = new Vesk.Replay.FrameLog();
        // The recorded frames are copied over unchanged, so the replay is fed the same input as
        // the first run.
        foreach (var f in recording.Frames) frames.Add(f);
        RecordingFile.Write(path, changed, frames);

        var (code, _, err) = Run("--headless", "--replay", path);

        Assert.Equal(Program.ExitFailure, code);
        Assert.StartsWith($"herdline: the replay diverged at frame {checkpoint.Key} of {recording.FrameCount}: ", err);
        Assert.Contains(why, err);
    }

    [Fact]
    public void Every_level_played_is_recorded_in_the_data_folder_with_the_best_won_run_beside_it()
    {
        string data = Path.Combine(_dir, "data");
        // No --record here: the recordings come from playing with a data folder alone.
        var (code, output, err) = Run("--headless", "--autoplay", "--levels", "2", "--data-dir", data, "--seed", "3");
        Assert.True(code == Program.ExitOk, err);

        var store = new RecordingStore(Path.Combine(data, RecordingStore.FolderName));
        var runs = store.Runs();
        Assert.Equal(2, runs.Count);
        var levels = runs.Select(RecordingFile.Read).Select(r => r.Level!).ToArray();
        // Runs are listed in the order played, with level indexes counted from zero.
        Assert.Equal([0, 1], levels.Select(l => l.Index));
        Assert.All(levels, l => Assert.True(l.Won, $"{l.Name} lost: {output}"));
        Assert.True(File.Exists(store.BestPath(0)) && File.Exists(store.BestPath(1)));
        Assert.NotEmpty(RecordingFile.Read(store.BestPath(1)).Path);

        // A level's own recording replays to its end as well.
        var replayed = Run("--headless", "--replay", runs[1]);
        Assert.True(replayed.Code == Program.ExitOk, replayed.Err);
        // Only the first two lines are compared; anything printed after them is left out of the
        // check.
        Assert.Equal(output.Split('\n')[..2], replayed.Out.Split('\n')[..2]);
    }

    /// <summary>
    /// Recording without a headless autoplay run is refused, and so is a replay combined with
    /// --autoplay or --seed.
    /// </summary>
    [Theory]
    [InlineData("--record", "x.hrec")]
    [InlineData("--replay", "x.hrec", "--autoplay", "--headless")]
    [InlineData("--replay", "x.hrec", "--seed", "3")]
    public void Record_and_replay_refuse_the_flags_they_cannot_go_with(params string[] args)
    {
        var (code, _, err) = Run(args);
        // No x.hrec is created here, and the expected code is the one for wrong usage: the
        // complaint is about the flags, not the file.
        Assert.Equal(Program.ExitUsage, code);
        // "--re" is the common start of --record and --replay, so one check serves all the cases.
        Assert.StartsWith("herdline: --re", err);
    }
}
