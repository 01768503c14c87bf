using Engine;
using Engine.Content;

namespace Herdline.Desktop;

/// <summary>Runs the engine loop, in a window or headless, until the game quits or the frame budget ends.</summary>
public static class GameHost
{
    public static int Run(LaunchOptions options, TextWriter stderr)
    {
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
            stderr.WriteLine($"herdline: {e.Message}");
            return false;
        }
    }
}
