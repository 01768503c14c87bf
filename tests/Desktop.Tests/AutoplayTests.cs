/*
 * Plays whole levels with the autoplayer and reads the outcome from the printed lines. One test
 * calls Program.Run inside the test process with text writers, the others start the built game as
 * a child process. A run of two levels prints four lines: one for each level, a state hash and a
 * tally. The in-process run touches static settings, so Dispose resets them before it removes the
 * folder.
 */
using System.Text.RegularExpressions;
using Engine;
using Herdline.Desktop;

namespace Desktop.Tests;

/// <summary>The headless autoplay mode: levels played through the real game flow, one line each, on a save of its own.</summary>
public sealed partial class AutoplayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-autoplay-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Group 1 is the level number and group 2 the outcome; [^,]* lets more words follow the
    /// outcome up to the comma. A match would be: level 1 "A": won, crowd 5, peak 9, joined 8, lost
    /// 3, spent 0, coins 10, balance 10, 12.3 s
    /// </summary>
    [GeneratedRegex("""^level (\d+) "[^"]+": (won|lost)[^,]*, crowd \d+, peak \d+, joined \d+, lost \d+, spent \d+, coins \d+, balance \d+, \d+\.\d s$""")]
    private static partial Regex LevelLine();

    [Fact]
    public void Two_levels_are_played_in_order_and_each_ends_with_no_error_logged()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(["--headless", "--autoplay", "--levels", "2", "--data-dir", _dir, "--seed", "3"], stdout, stderr);

        Assert.True(code == Program.ExitOk, stderr.ToString());
        // TrimEnd on each line drops the carriage return that Windows line ends leave after the
        // split.
        var lines = stdout.ToString().TrimEnd().Split('\n').Select(l => l.TrimEnd()).ToArray();
        Assert.Equal(4, lines.Length);
        var levels = lines[..2].Select(l => LevelLine().Match(l)).ToArray();
        Assert.All(levels, m => Assert.True(m.Success, $"not a level line: {m.Value}"));
        Assert.Equal(["1", "2"], levels.Select(m => m.Groups[1].Value));
        // Winning is not required; the tally only has to agree with the level lines, such as "2
        // levels: 1 won, 1 lost".
        int won = levels.Count(m => m.Groups[2].Value == "won");
        Assert.Matches(StateLine(), lines[2]);
        Assert.Equal($"2 levels: {won} won, {2 - won} lost", lines[3]);
        Assert.DoesNotContain("error", stderr.ToString());
    }

    [GeneratedRegex("^state [0-9a-f]{16}$")]
    private static partial Regex StateLine();

    // Separate processes, as a player's two runs would be: nothing carried over in memory can make them agree.
    [Fact]
    public void Two_runs_with_one_seed_end_with_the_same_lines_and_the_same_state_hash()
    {
        var runs = Enumerable.Range(0, 2)
            .Select(_ => GameProcess.Run(new Dictionary<string, string?>(), "--headless", "--autoplay", "--levels", "2", "--seed", "5"))
            .ToArray();

        Assert.All(runs, r => Assert.True(r.ExitCode == Program.ExitOk, r.Stderr));
        var lines = runs[0].Stdout.TrimEnd().Split('\n');
        Assert.Equal(4, lines.Length);
        Assert.Matches(StateLine(), lines[2]);
        // The whole text is compared, so the seconds printed for each level must agree too.
        Assert.Equal(runs[0].Stdout, runs[1].Stdout);
        // Redirected, the output is the plain lines: no progress bar drawn over them.
        Assert.DoesNotContain('\r', runs[0].Stdout);
        Assert.DoesNotContain('\u001b', runs[0].Stdout);
    }

    [Fact]
    public void Without_a_data_folder_the_players_own_save_is_left_alone()
    {
        Directory.CreateDirectory(_dir);
        string store = Path.Combine(_dir, SettingsStore.FileName);
        // This save stands at level 2, so a run that picked it up would not open with level 1.
        const string saved = """{"Level": 2, "coinAmount": 50}""";
        File.WriteAllText(store, saved);

        var result = GameProcess.Run(new Dictionary<string, string?> { [DataDirectory.OverrideVariable] = _dir }, "--headless", "--autoplay");

        Assert.True(result.ExitCode == Program.ExitOk, result.Stderr);
        Assert.StartsWith("level 1 ", result.Stdout);
        Assert.Equal(saved, File.ReadAllText(store));
        // No other file may appear beside the save either.
        Assert.Equal([SettingsStore.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    public void Dispose()
    {
        // The override is cleared before the reload, so the settings are not read again from the
        // folder about to be deleted.
        DataDirectory.Override = null;
        SettingsStore.Reload();
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
