using Engine;
using Engine.Content;
using Herdline.Desktop.Progress;
using Vesk.Autoplay;
using Vesk.Replay;

namespace Herdline.Desktop;

/// <summary>Runs the engine loop, in a window or headless, until the game quits or the frame budget ends.</summary>
public static class GameHost
{
    public const int AutoplaySeed = 1;

    public static int Run(LaunchOptions options, TextWriter stderr) => Run(options, Console.Out, stderr);

    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        using var hold = HoldSaveFolder(options, stderr, out bool refused);
        if (refused) return Program.ExitUsage;
        if (options.Autoplay && options.ScreenshotPath is not null) return AutoplayShot.Run(options, stdout, stderr);
        if (options.Autoplay) return RunAutoplay(options, stdout, stderr);
        if (options.ReplayPath is not null && options.Headless) return RunReplay(options, stdout, stderr);
        if (options.DataDirectory is not null) DataDirectory.Override = Path.GetFullPath(options.DataDirectory);
        SettingsStore.Reload();
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        GameStart.ApplyStartLevel(options);
        using var quit = new QuitSignal();
        return options.Headless ? RunHeadless(options, quit, stderr) : WindowLoop.Run(options, quit, stderr);
    }

    // Never touches the window or sound API, so it runs where no display exists.
    static int RunHeadless(LaunchOptions options, QuitSignal quit, TextWriter stderr)
    {
        using (var host = new HeadlessHost(DataDirectory.Path, options.Seed ?? Environment.TickCount, echoLog: true))
        {
            if (!TryBegin(options, stderr)) return Program.ExitFailure;
            for (int frame = 0; !Application.QuitRequested && (options.Frames is not int limit || frame < limit); frame++)
            {
                if (quit.Raised) Application.Quit();
                host.Step();
            }
        }
        SettingsStore.Save();
        return Program.ExitOk;
    }

    // The autoplayer's own save: the folder asked for, or a fresh one that is thrown away, so a run
    // never moves the player's progress or balance. A fixed seed makes runs repeatable by default.
    static int RunAutoplay(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        string? dataDirectory = options.DataDirectory is string dir ? Path.GetFullPath(dir) : null;
        Screen.Width = options.Width;
        Screen.Height = options.Height;
        using var quit = new QuitSignal();
        AutoplaySummary summary;
        using (var host = new HeadlessHost(dataDirectory, options.Seed ?? AutoplaySeed, echoLog: true))
        {
            Log.ConsoleLevel = LogLevel.Warning;
            GameStart.ApplyStartLevel(options);
            if (!TryBegin(options with { Seed = options.Seed ?? AutoplaySeed }, stderr)) return Program.ExitFailure;
            // On a terminal a progress bar sits under the lines; redirected output stays the plain lines.
            var bar = OnTerminal(stdout) ? new ProgressLine(stdout) : null;
            var session = new AutoplaySession { Levels = options.Levels ?? 1, Skill = options.Skill ?? AutoplaySkill.Full, Output = bar?.Around(stdout) ?? stdout };
            var progress = bar is null ? null : new AutoplayProgress(bar, session.Levels);
            host.BeforeFrame += _ =>
            {
                if (quit.Raised) Application.Quit();
                progress?.Update(session);
            };
            var console = (Out: Console.Out, Error: Console.Error);
            if (bar is not null)
            {
                // Warnings logged during the run go to the same terminal, clear of the bar.
                Console.SetOut(bar.Around(console.Out));
                Console.SetError(bar.Around(console.Error));
            }
            try
            {
                summary = session.Run(host);
                if (options.RecordPath is string record && !TryRecord(record, stderr)) return Program.ExitFailure;
            }
            catch (Exception e)
            {
                bar?.Hide();
                stderr.WriteLine($"herdline: the autoplay run stopped on an exception: {e}");
                return Program.ExitFailure;
            }
            finally
            {
                bar?.Hide();
                Console.SetOut(console.Out);
                Console.SetError(console.Error);
            }
            SettingsStore.Save();
        }
        if (summary.Errors > 0) stderr.WriteLine($"herdline: {summary.Errors} error(s) were logged during the autoplay run");
        return summary.Clean ? Program.ExitOk : Program.ExitFailure;
    }

    static bool TryRecord(string path, TextWriter stderr)
    {
        try
        {
            RunRecorder.Current?.WriteTo(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"herdline: could not write the recording {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a recording for --replay; a bad one is reported in one line.</summary>
    internal static RunRecording? TryLoadRecording(string path, TextWriter stderr)
    {
        try { return RecordingFile.Read(path); }
        catch (RecordingException e)
        {
            stderr.WriteLine($"herdline: {e.Message}");
            return null;
        }
    }

    // On a throwaway save holding the recorded values, so the player's progress is never touched.
    static int RunReplay(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        if (TryLoadRecording(options.ReplayPath!, stderr) is not { } recording) return Program.ExitFailure;
        ReplayResult result;
        using (var host = new HeadlessHost(null, recording.Seed, echoLog: true))
        {
            Log.ConsoleLevel = LogLevel.Warning;
            ReplaySession.Restore(recording);
            if (!TryBegin(options with { Seed = recording.Seed }, stderr)) return Program.ExitFailure;
            var session = new ReplaySession(recording) { Output = stdout, CurrentContentId = RunRecorder.Current?.ContentId ?? "" };
            result = session.Run(host);
        }
        if (result.Divergence is string why)
        {
            stderr.WriteLine($"herdline: {why}");
            return Program.ExitFailure;
        }
        return Program.ExitOk;
    }

    // One process per save folder: a second one would overwrite the first one's progress. The
    // autoplayer's throwaway folders are its own and need no lock.
    static SaveFolderLock? HoldSaveFolder(LaunchOptions options, TextWriter stderr, out bool refused)
    {
        refused = false;
        string? folder = options.DataDirectory is string dir ? Path.GetFullPath(dir)
            : options.Autoplay || options.ReplayPath is not null ? null
            : DataDirectory.Path;
        if (folder is null) return null;
        var held = SaveFolderLock.TryTake(folder, out string problem);
        if (held is null)
        {
            stderr.WriteLine($"herdline: {problem}");
            refused = true;
        }
        return held;
    }

    static bool OnTerminal(TextWriter stdout) => ReferenceEquals(stdout, Console.Out) && !Console.IsOutputRedirected;

    /// <summary>Starts the game in the current runtime; a broken content folder is reported in one line.</summary>
    internal static bool TryBegin(LaunchOptions options, TextWriter stderr)
    {
        try
        {
            GameStart.Begin(options);
            return true;
        }
        catch (ContentException e)
        {
            stderr.WriteLine($"herdline: {Log.Escape(e.Message)}");
            return false;
        }
    }
}
