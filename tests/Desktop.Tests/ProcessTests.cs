/*
 * Starts the built game with chosen arguments and variables, then checks its exit code, its error
 * text and what it left on disk. Bad flags and unusable save folders end with ExitUsage, a missing
 * display or home with ExitFailure. GameProcess.Run serves where the game ends by itself; the
 * termination test handles its own process because it must signal a running game. Cases tied to
 * Linux return at once on other systems and check nothing there.
 */
using Engine;
using Herdline.Desktop;

namespace Desktop.Tests;

/// <summary>The built program as a process of its own: what a player or a script sees on the command line.</summary>
public class ProcessTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void BadFlag_ExitsWithTwo_NamingTheFlag_AndShowingTheUsage()
    {
        var result = GameProcess.Run(new Dictionary<string, string?>(), "--frames");
        Assert.Equal(Program.ExitUsage, result.ExitCode);
        Assert.StartsWith("herdline: --frames needs a value", result.Stderr);
        Assert.Contains("Usage: herdline [options]", result.Stderr);
    }

    [Fact]
    public void WithoutADisplay_TheWindowedGameSaysSo_InsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Null removes a variable, so the game finds neither an X nor a Wayland display, even when
        // the tests run on a desktop.
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(Program.ExitFailure, result.ExitCode);
        Assert.Contains("--headless", result.Stderr);
    }

    [Fact]
    public void ADisplayWithNoServer_ExitsWithOne_InOneLine_InsteadOfCrashing()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The display is named but no server is expected at that number. Removing WAYLAND_DISPLAY
        // keeps the game from using a real desktop instead.
        var result = GameProcess.Run(new Dictionary<string, string?> { ["DISPLAY"] = ":987", ["WAYLAND_DISPLAY"] = null }, "--frames", "1", "--data-dir", _dir);
        Assert.Equal(Program.ExitFailure, result.ExitCode);
        // The whole of stderr is compared, so any extra line, such as a library's own complaint,
        // fails the test.
        Assert.Equal("herdline: cannot open the display :987 (no X server answers there, or it refuses this program); run with --headless to play without a window", result.Stderr.TrimEnd());
    }

    public enum BadDataDir { AFile, DevNull, UnderAFile }

    [Theory]
    [InlineData(BadDataDir.AFile, "is a file, not a folder")]
    [InlineData(BadDataDir.DevNull, "is a file, not a folder")]
    [InlineData(BadDataDir.UnderAFile, "cannot be created")]
    public void ADataDirThatCannotHoldASave_ExitsWithTwo_AtFlagTime(BadDataDir kind, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(file, "x");
        // Three kinds of bad path: a plain file, a device that exists but is no folder, and a
        // folder whose parent is a file and so cannot be made.
        string dir = kind switch { BadDataDir.AFile => file, BadDataDir.DevNull => "/dev/null", _ => Path.Combine(file, "save") };
        var result = GameProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "1", "--data-dir", dir);
        Assert.Equal(Program.ExitUsage, result.ExitCode);
        Assert.StartsWith($"herdline: --data-dir: ", result.Stderr);
        Assert.Contains(expected, result.Stderr);
        Assert.Single(result.Stderr.TrimEnd().Split('\n'));
        // The refusal must leave the file that stood in the way as it was.
        Assert.Equal("x", File.ReadAllText(file));
    }

    [Fact]
    public void WithoutAHome_TheGameRefusesToSaveInTheCurrentFolder()
    {
        // With no HOME and a relative XDG_DATA_HOME there is no full path to save under. The
        // override is removed too, since one set on the tester's machine would supply a folder.
        var result = GameProcess.Run(new Dictionary<string, string?> { ["HOME"] = null, ["XDG_DATA_HOME"] = "relative/data", [DataDirectory.OverrideVariable] = null }, "--headless", "--frames", "1");
        Assert.Equal(Program.ExitFailure, result.ExitCode);
        Assert.Contains("HOME is not set", result.Stderr);
        // The child shares the tests' current folder, so a relative path put to use would show up
        // here.
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "relative")));
    }

    [Fact]
    public void ARelativeXdgDataHome_IsIgnored_ForTheHomeFolder()
    {
        Directory.CreateDirectory(_dir);
        // HOME points into the test's own folder, so falling back to it never touches the real
        // save.
        var result = GameProcess.Run(new Dictionary<string, string?> { ["HOME"] = _dir, ["XDG_DATA_HOME"] = "relative/data", [DataDirectory.OverrideVariable] = null }, "--headless", "--frames", "2", "--level", "2");
        Assert.True(result.ExitCode == Program.ExitOk, result.Stderr);
        Assert.True(File.Exists(Path.Combine(_dir, ".local", "share", "herdline", SettingsStore.FileName)));
        Assert.False(Directory.Exists(Path.Combine(Environment.CurrentDirectory, "relative")));
    }

    [Fact]
    public void ASecondGameOnTheSameSaveFolder_SaysSo_AndExitsWithTwo_LeavingTheSaveAlone()
    {
        Directory.CreateDirectory(_dir);
        string save = Path.Combine(_dir, SettingsStore.FileName);
        File.WriteAllText(save, "{ \"coinAmount\": 629 }");
        // The test itself holds the lock and plays the part of the first game. The end of the
        // using block frees it for the second run.
        using (var held = SaveFolderLock.TryTake(_dir, out string problem))
        {
            Assert.True(held is not null, problem);
            var result = GameProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "2", "--level", "4", "--data-dir", _dir);
            Assert.Equal(Program.ExitUsage, result.ExitCode);
            Assert.Contains("in use by another Herdline", result.Stderr);
        }
        Assert.Equal("{ \"coinAmount\": 629 }", File.ReadAllText(save));
        // The same command now succeeds, which shows that the lock caused the refusal and not the
        // arguments or the save.
        var free = GameProcess.Run(new Dictionary<string, string?>(), "--headless", "--frames", "2", "--level", "4", "--data-dir", _dir);
        Assert.True(free.ExitCode == Program.ExitOk, free.Stderr);
    }

    [Fact]
    public async Task ATerminationRequest_WhileStartUpIsBlocked_QuitsPromptly_SavingFirst()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A scene file that is a pipe nobody writes to holds start-up for good.
        string content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", Path.Combine(content, "scenes", "start.json"))!) mkfifo.WaitForExit();
        string data = Path.Combine(_dir, "data");
        // Started by hand, because GameProcess.Run returns only when the child has ended.
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Herdline"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--headless", "--content", content, "--data-dir", data, "--level", "5" }) start.ArgumentList.Add(a);
        using var game = System.Diagnostics.Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync();
        Thread.Sleep(1500);
        // A game that had already ended would make the signal and the checks after it meaningless.
        Assert.False(game.HasExited, "start-up should still be blocked");
        // Process.Kill sends a signal on Linux that a program cannot catch, so the kill tool is
        // used to send TERM.
        using (var kill = System.Diagnostics.Process.Start("kill", $"-TERM {game.Id}")!) kill.WaitForExit();
        bool quit = game.WaitForExit(TimeSpan.FromSeconds(15));
        // Stops a game that ignored the request before the assertion fails, so no blocked process
        // is left behind.
        if (!quit) game.Kill();
        Assert.True(quit, "the game did not quit within 15 s of the termination request");
        Assert.Equal(Program.ExitOk, game.ExitCode);
        Assert.Contains("quit on request", await stderr);
        // The level came from the command line and the start scene never loaded, yet it must be on
        // disk after the quit.
        Assert.Contains("\"Level\": 5", File.ReadAllText(Path.Combine(data, SettingsStore.FileName)));
    }
}
