using Engine;
using Herdline.Desktop.Rendering;
using Raylib_cs;

namespace Herdline.Desktop;

/// <summary>
/// The windowed frame: screen size and time in, the engine frame, the scene and the overlays drawn,
/// then the frame's end. Closing the window disposes the runtime, which raises the quit signal.
/// </summary>
internal static class WindowLoop
{
    const float ScreenshotFrameTime = 1f / 60f;

    public static int Run(LaunchOptions options, TextWriter stderr)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Herdline");
        if (!Raylib.IsWindowReady())
        {
            stderr.WriteLine("herdline: could not open a window");
            return Program.ExitFailure;
        }
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();

        var runtime = new Runtime();
        SceneRenderer? renderer = null;
        var layers = new List<IHostLayer>();
        try
        {
            if (options.Seed is int seed) Rng.Seed(seed);
            Application.TargetFrameRate = 60;
            renderer = new SceneRenderer();
            SceneBootstrap.Load(options);
            layers = SceneBootstrap.CreateLayers(options);
            return Loop(options, runtime, renderer, layers, stderr);
        }
        catch (InvalidOperationException e) when (e.Source == typeof(WindowLoop).Assembly.GetName().Name)
        {
            stderr.WriteLine($"herdline: {e.Message}");
            return Program.ExitFailure;
        }
        finally
        {
            runtime.Dispose();
            foreach (var layer in layers) layer.Dispose();
            renderer?.Dispose();
            Raylib.CloseWindow();
        }
    }

    static int Loop(LaunchOptions options, Runtime runtime, SceneRenderer renderer, List<IHostLayer> layers, TextWriter stderr)
    {
        bool screenshot = options.ScreenshotPath is not null;
        int appliedFps = int.MinValue;
        for (int frame = 1; !Raylib.WindowShouldClose() && !runtime.QuitRequested; frame++)
        {
            int fps = screenshot ? 0 : Math.Max(0, Application.TargetFrameRate);
            if (fps != appliedFps) Raylib.SetTargetFPS(appliedFps = fps);

            Screen.Width = Raylib.GetScreenWidth();
            Screen.Height = Raylib.GetScreenHeight();
            foreach (var layer in layers) layer.BeforeFrame();
            runtime.RunFrame(screenshot ? ScreenshotFrameTime : Raylib.GetFrameTime());

            Raylib.BeginDrawing();
            renderer.Draw();
            foreach (var layer in layers) layer.DrawOverlay();
            bool last = options.Frames is int limit && frame >= limit;
            if (last && screenshot && !SaveScreenshot(options.ScreenshotPath!, stderr))
            {
                Raylib.EndDrawing();
                return Program.ExitFailure;
            }
            Raylib.EndDrawing();

            foreach (var layer in layers) layer.AfterFrame();
            runtime.EndFrame();
            if (last) break;
        }
        return Program.ExitOk;
    }

    // Reads the back buffer before it is swapped away.
    static bool SaveScreenshot(string path, TextWriter stderr)
    {
        string full = Path.GetFullPath(path);
        try { Directory.CreateDirectory(Path.GetDirectoryName(full)!); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"herdline: cannot write screenshot '{path}': {e.Message}");
            return false;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) stderr.WriteLine($"herdline: cannot write screenshot '{path}'");
        return ok;
    }
}
