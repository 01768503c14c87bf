using Engine;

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
        return options.Headless ? RunHeadless(options) : WindowLoop.Run(options, stderr);
    }

    static int RunHeadless(LaunchOptions options)
    {
        using var host = new HeadlessHost(DataDirectory.Path, options.Seed ?? Environment.TickCount, echoLog: true);
        Application.TargetFrameRate = 60;
        SceneBootstrap.Load(options);
        for (int frame = 0; !Application.QuitRequested && (options.Frames is not int limit || frame < limit); frame++)
            host.Step();
        return Program.ExitOk;
    }
}
