/*
 * Calls Program.Run inside the test process, with string writers in place of the console, and
 * judges each run by its exit code and by what it wrote to each stream. The headless tests also
 * work on disk: one reads back the saved settings, the others build a content folder that must be
 * refused. Runs share static state through DataDirectory and SettingsStore, so Dispose resets both
 * after every test.
 */
using System.Text.Json;
using Engine;
using Herdline.Desktop;

namespace Desktop.Tests;

/// <summary>The entry point in this process: flags, help and headless runs (no window is opened).</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random part gives each its own folder.
    /// Nothing is created here.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "herdline-desktop-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void BadFlag_PrintsTheProblemAndTheUsage_AndExitsWithTwo()
    {
        var (code, stdout, stderr) = Run("--width", "huge");
        Assert.Equal(Program.ExitUsage, code);
        Assert.Equal("", stdout);
        var lines = stderr.Split('\n');
        // Splitting on '\n' leaves a '\r' behind where lines end in "\r\n"; TrimEnd drops it.
        Assert.Equal("herdline: --width expects a whole number from 100 to 16384, got 'huge'", lines[0].TrimEnd());
        Assert.Contains(LaunchOptions.Usage, stderr);
    }

    [Fact]
    public void Help_PrintsTheUsage()
    {
        var (code, stdout, stderr) = Run("--help");
        Assert.Equal(Program.ExitOk, code);
        Assert.Contains("--screenshot FILE", stdout);
        Assert.Equal("", stderr);
    }

    [Fact]
    public void Headless_RunsTheFramesAsked_ThenSavesTheStore_WithTheStartLevel()
    {
        var (code, _, stderr) = Run("--headless", "--frames", "20", "--level", "3", "--seed", "5", "--data-dir", _dataDir);
        Assert.True(code == Program.ExitOk, stderr);
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(_dataDir, SettingsStore.FileName)));
        Assert.Equal(3, saved![GameStart.LevelKey]);
    }

    [Theory]
    [InlineData("missing", "content folder does not exist")]
    [InlineData("broken", "scenes/start.json")]
    [InlineData("empty", "has no scene with build index 0")]
    public void Headless_WithBadContent_FailsInOneLineNamingIt(string fixture, string expected)
    {
        string content = Path.Combine(_dataDir, "content-" + fixture);
        // The "missing" case must leave the folder uncreated, because its absence is what the run
        // has to report.
        if (fixture != "missing") Directory.CreateDirectory(Path.Combine(content, "scenes"));
        if (fixture == "broken") File.WriteAllText(Path.Combine(content, "scenes", "start.json"), "{ \"kind\": \"scene\", \"name\": ");
        // This scene parses, but its build index is 4, so no scene has index 0 to start from.
        if (fixture == "empty") File.WriteAllText(Path.Combine(content, "scenes", "later.json"), "{ \"kind\": \"scene\", \"name\": \"Later\", \"buildIndex\": 4, \"objects\": [] }");

        var (code, _, stderr) = Run("--headless", "--frames", "2", "--content", content, "--data-dir", _dataDir);

        Assert.Equal(Program.ExitFailure, code);
        Assert.StartsWith("herdline: ", stderr);
        Assert.Contains(expected, stderr);
        // Without the final newline a one-line message splits into exactly one piece; a stack
        // trace would give more.
        Assert.Single(stderr.TrimEnd().Split('\n'));
    }

    (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    public void Dispose()
    {
        DataDirectory.Override = null;
        SettingsStore.Reload();
        // The tests for bad flags and help never create the folder, so its absence is no error.
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
