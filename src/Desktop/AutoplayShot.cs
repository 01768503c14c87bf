using Engine;
using Herdline.Desktop.Fonts;
using Herdline.Desktop.Rendering;
using Herdline.Desktop.Ui;
using Raylib_cs;
using Vesk.Autoplay;

namespace Herdline.Desktop;

/// <summary>
/// The autoplayer plays on its own save, as in the headless mode, while a hidden window waits to
/// draw the one frame wanted: the moment of play asked for, or the last of a number of frames. Only
/// that frame is drawn, so getting there costs what a headless run costs.
/// </summary>
internal static class AutoplayShot
{
    public static int Run(LaunchOptions options, TextWriter stdout, TextWriter stderr)
    {
        string? dataDirectory = options.DataDirectory is string dir ? Path.GetFullPath(dir) : null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!GameWindow.Open(options.Width, options.Height, WindowLoop.Title, ConfigFlags.HiddenWindow))
        {
            stderr.WriteLine("herdline: could not open a window");
            return Program.ExitFailure;
        }
        var fonts = new FontBook();
        SceneRenderer? renderer = null;
        Screenshot? shot = null;
        try
        {
            renderer = new SceneRenderer(fonts);
            shot = new Screenshot(options.Width, options.Height);
            return Play(options, dataDirectory, new CanvasPainter(new TextPainter(fonts)), renderer, shot, stdout, stderr);
        }
        finally
        {
            shot?.Dispose();
            renderer?.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    static int Play(LaunchOptions options, string? dataDirectory, CanvasPainter canvas, SceneRenderer renderer, Screenshot shot, TextWriter stdout, TextWriter stderr)
    {
        // The game sees the off-screen picture's size as its screen, as a windowed screenshot does.
        Screen.Width = shot.Width * shot.Factor;
        Screen.Height = shot.Height * shot.Factor;
        using var quit = new QuitSignal();
        var watch = options.ScreenshotAt is { } moment ? new MomentWatch(moment) : null;
        bool taken = false, saved = true;
        int frames = 0, shots = 0, wanted = options.Shots ?? 1;
        AutoplaySummary summary;
        using (var host = new HeadlessHost(dataDirectory, options.Seed ?? GameHost.AutoplaySeed, echoLog: true))
        {
            Log.ConsoleLevel = LogLevel.Warning;
            GameStart.ApplyStartLevel(options);
            if (!GameHost.TryBegin(options with { Seed = options.Seed ?? GameHost.AutoplaySeed }, stderr)) return Program.ExitFailure;
            host.BeforeFrame += _ =>
            {
                if (quit.Raised) Application.Quit();
            };
            host.Draw += _ =>
            {
                frames++;
                if (taken || (shots == 0 && !(watch?.Due() ?? frames >= options.Frames))) return;
                shots++;
                taken = shots >= wanted;
                Raylib.BeginTextureMode(shot.Target);
                renderer.Graphics = GraphicsChoice.FromSettings();
                renderer.Draw();
                canvas.Draw();
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                saved &= shot.Save(options.ShotPath(shots), stderr);
            };
            var session = new AutoplaySession
            {
                Levels = options.Levels ?? 1,
                Output = stdout,
                StopWhen = () => taken,
                // Result screens stay up until a moment on them has settled.
                ReactionTime = watch is null ? null : MathF.Max(0.5f, watch.Moment.Settle + 0.5f),
                // A moment on the last level's result screen may still be settling when it ends.
                Linger = watch is null ? 1f : MathF.Max(1f, watch.Moment.Settle + 0.5f),
            };
            try
            {
                summary = session.Run(host);
            }
            catch (Exception e)
            {
                stderr.WriteLine($"herdline: the autoplay run stopped on an exception: {e}");
                return Program.ExitFailure;
            }
            SettingsStore.Save();
        }
        if (summary.Errors > 0) stderr.WriteLine($"herdline: {summary.Errors} error(s) were logged during the autoplay run");
        if (!taken)
        {
            int levels = options.Levels ?? 1;
            stderr.WriteLine(watch is not null
                ? $"herdline: --screenshot-at {watch.Moment} did not come in {levels} level(s) of autoplay; no screenshot taken"
                : $"herdline: the autoplay run ended before frame {options.Frames}; no screenshot taken");
            return Program.ExitFailure;
        }
        return saved && summary.Clean ? Program.ExitOk : Program.ExitFailure;
    }
}
