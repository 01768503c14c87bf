using Engine;
using Herdline.Desktop.Audio;
using Herdline.Desktop.Fonts;
using Herdline.Desktop.Input;
using Herdline.Desktop.Rendering;
using Herdline.Desktop.Ui;
using Raylib_cs;
using Vesk;
using Vesk.Replay;
using Vesk.UI;

namespace Herdline.Desktop;

/// <summary>
/// The windowed game: one window for the whole process, and a fresh engine runtime for each run of
/// the game in it (a restart from the pause panel starts another). Each frame applies the player's
/// settings, hands the screen size and time to the engine, runs its frame, draws the scene and the
/// overlays, then ends the frame. The pause and settings panels freeze the game while they show.
/// Closing the window disposes the runtime, which raises the quit signal, and saves the store.
/// </summary>
internal static partial class WindowLoop
{
    public const string Title = "Herdline";
    const float ScreenshotFrameTime = 1f / 60f;

    enum Outcome { Finished, Restart, Failed, Replay, ReplayEnded }

    public static int Run(LaunchOptions options, QuitSignal quit, TextWriter stderr)
    {
        RunRecording? replay = null;
        if (options.ReplayPath is string path)
        {
            replay = GameHost.TryLoadRecording(path, stderr);
            if (replay is null) return Program.ExitFailure;
            // The recorded screen, so the panels stand where they stood.
            if (replay.Frames.Count > 0) options = options with { Width = replay.Frames[0].Width, Height = replay.Frames[0].Height };
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool screenshot = options.ScreenshotPath is not null;
        if (!GameWindow.Open(options.Width, options.Height, Title, screenshot ? ConfigFlags.HiddenWindow : ConfigFlags.ResizableWindow))
        {
            stderr.WriteLine("herdline: could not open a window");
            return Program.ExitFailure;
        }
        // Escape belongs to the pause panel, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(240, 320);
        WindowIcon.Apply();
        // The stored choice is the player's window; a screenshot keeps the size it was asked for.
        if (options.Fullscreen || (!screenshot && PlayerSettings.Fullscreen)) Raylib.ToggleBorderlessWindowed();

        var fonts = new FontBook();
        var sound = new SoundOutput();
        SceneRenderer? renderer = null;
        View? view = null;
        try
        {
            renderer = new SceneRenderer(fonts);
            var text = new TextPainter(fonts);
            var shot = screenshot ? new Screenshot(options.Width, options.Height) : null;
            var panels = new PanelPainter(text);
            view = new View(renderer, new CanvasPainter(text), new PausePanel(panels), new SettingsPanel(panels), new PointerReader(), new NoticeBanner(text), new InputBridge(), sound, fonts, shot);
            while (true)
            {
                var outcome = replay is null ? RunGame(options, view, quit, stderr) : RunReplay(options, replay, view, quit, stderr);
                if (outcome == Outcome.Failed) return Program.ExitFailure;
                if (outcome == Outcome.Finished) return Program.ExitOk;
                // A replay asked for from a panel goes back to the game; one asked for on the command line ends there.
                if (outcome == Outcome.ReplayEnded && options.ReplayPath is not null) return Program.ExitOk;
                replay = outcome == Outcome.Replay && s_replayAsked is string run ? GameHost.TryLoadRecording(run, stderr) : null;
            }
        }
        catch (InvalidOperationException e) when (e.Source == typeof(WindowLoop).Assembly.GetName().Name)
        {
            stderr.WriteLine($"herdline: {Log.Escape(e.Message)}");
            return Program.ExitFailure;
        }
        finally
        {
            view?.Shot?.Dispose();
            view?.Input.Dispose();
            renderer?.Dispose();
            sound.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
        }
    }

    /// <summary>What draws a frame: the scene, then the canvases over it.</summary>
    sealed record View(SceneRenderer Scene, CanvasPainter Canvas, PausePanel Pause, SettingsPanel Settings, PointerReader Pointer,
        NoticeBanner Notice, InputBridge Input, SoundOutput Sound, FontBook Fonts, Screenshot? Shot);

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
        PlayerSettings.Fullscreen = IsFullscreen;
    }

    static Outcome RunGame(LaunchOptions options, View view, QuitSignal quit, TextWriter stderr)
    {
        bool screenshot = options.ScreenshotPath is not null;
        // The real clock moves with the frame times given to the engine (screenshots step a fixed
        // time), so the same flags give the same picture and a recording replays the same waits.
        var runtime = new Runtime(new SimulatedClock());
        try
        {
            if (!GameHost.TryBegin(options, stderr)) return Outcome.Failed;
            return Frames(options, runtime, view, quit, stderr);
        }
        finally
        {
            runtime.Dispose();
            SettingsStore.Save();
        }
    }

    static Outcome Frames(LaunchOptions options, Runtime runtime, View view, QuitSignal quit, TextWriter stderr, ReplaySession? replay = null)
    {
        bool screenshot = options.ScreenshotPath is not null;
        var pause = view.Pause;
        var settings = view.Settings;
        pause.Close();
        settings.Close();
        view.Sound.StopAll();
        // The main menu's settings button asks for the panel from inside the game's frame.
        VeskUI? menuWired = null;
        bool settingsAsked = false;
        void AskForSettings() => settingsAsked = true;
        bool replayAsked = false;
        void AskForReplay() => replayAsked = true;
        int lingered = 0;
        bool wasFocused = Raylib.IsWindowFocused();
        int appliedFps = int.MinValue;
        for (int ran = 0; ;)
        {
            if (Raylib.WindowShouldClose() || quit.Raised) runtime.RequestQuit();
            if (runtime.QuitRequested) return Outcome.Finished;

            int fps = screenshot ? 0 : Math.Max(0, Application.TargetFrameRate);
            if (fps != appliedFps) Raylib.SetTargetFPS(appliedFps = fps);

            if (VeskUI.Instance is { } ui && !ReferenceEquals(ui, menuWired))
            {
                ui.settingsButtonClicked.AddListener(AskForSettings);
                if (replay is null) ui.replayButtonClicked.AddListener(AskForReplay);
                menuWired = ui;
            }

            view.Input.PollTaps();
            // Screenshots are taken of the running game, whatever the window's focus.
            if (!screenshot)
            {
                bool focused = Raylib.IsWindowFocused();
                if (wasFocused && !focused) pause.Open();
                wasFocused = focused;
                if (settingsAsked) settings.Open();
                settingsAsked = false;
                if (replay is not null && (view.Input.Tapped.Contains(KeyboardKey.Escape) || view.Input.Tapped.Contains(KeyboardKey.Enter) || PadReader.StartPressed()))
                    return Outcome.ReplayEnded;
                if (view.Input.Tapped.Contains(KeyboardKey.Escape) || PadReader.StartPressed())
                {
                    if (settings.IsOpen) settings.Close();
                    else if (pause.IsOpen) pause.Close();
                    else pause.Open();
                }
                else if (pause.IsOpen && !settings.IsOpen && (view.Input.Tapped.Contains(KeyboardKey.Enter) || PadReader.SouthPressed())) pause.Close();
                var pointer = view.Pointer.Read(view.Input.QuickClick);
                float width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
                if (settings.IsOpen)
                {
                    switch (settings.Update(pointer, width, height))
                    {
                        case SettingsChoice.Back: settings.Close(); break;
                        case SettingsChoice.FullScreen: ToggleFullscreen(); break;
                    }
                }
                else
                {
                    switch (pause.Update(pointer, width, height))
                    {
                        case PauseChoice.Resume: pause.Close(); break;
                        case PauseChoice.Settings: settings.Open(); break;
                        case PauseChoice.Restart: return Outcome.Restart;
                        case PauseChoice.Quit: runtime.RequestQuit(); continue;
                    }
                }
            }
            bool running = !pause.IsOpen && !settings.IsOpen;
            view.Sound.SetPaused(!running);
            view.Sound.SetMix(SoundMix.FromSettings());
            view.Scene.Graphics = GraphicsChoice.FromSettings();

            // A screenshot is drawn off screen, larger: the game sees that size as its screen.
            Screen.Width = view.Shot is { } size ? size.Width * size.Factor : Raylib.GetScreenWidth();
            Screen.Height = view.Shot is { } sized ? sized.Height * sized.Factor : Raylib.GetScreenHeight();
            if (replay is not null && running) running = StepReplay(replay, runtime, Raylib.GetFrameTime(), ref lingered);
            else if (running)
            {
                ran++;
                view.Input.Feed();
                runtime.RunFrame(screenshot ? ScreenshotFrameTime : Raylib.GetFrameTime());
            }

            view.Notice.Update(Raylib.GetTime());
            bool last = running && options.Frames is int limit && ran >= limit;
            if (view.Shot is { } shot)
            {
                Raylib.BeginTextureMode(shot.Target);
                view.Scene.Draw();
                view.Canvas.Draw();
                view.Notice.Draw();
                Raylib.EndTextureMode();
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                if (last && !shot.Save(options.ScreenshotPath!, stderr)) return Outcome.Failed;
            }
            else
            {
                Raylib.BeginDrawing();
                view.Scene.Draw();
                view.Canvas.Draw();
                view.Notice.Draw();
                if (!settings.IsOpen) pause.Draw();
                settings.Draw(IsFullscreen);
                Raylib.EndDrawing();
            }
            view.Fonts.Trim();

            if (running)
            {
                view.Sound.Update();
                runtime.EndFrame();
            }
            if (last) return Outcome.Finished;
            if (replay is not null && lingered >= ReplayLingerFrames) return Outcome.ReplayEnded;
            if (replayAsked && RunRecorder.Current is { } recorder)
            {
                // Between frames, where a recording ends: the level just played is written first.
                recorder.Flush();
                s_replayAsked = recorder.LastRun;
                if (s_replayAsked is not null) return Outcome.Replay;
                replayAsked = false;
            }
        }
    }
}
