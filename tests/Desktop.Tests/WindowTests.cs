/*
 * Starts the built game as a separate process and judges it by its exit code, output, saved files
 * and screenshots. Most picture tests go through Screenshot, which runs the game to its end; the
 * two window tests start it themselves, act on its window with xdotool and end it with a
 * termination signal. The X server comes from a fixture shared by the class, while each test has
 * its own temporary directory for pictures, sound configuration and game data.
 */
using Herdline.Desktop;
using Herdline.Desktop.Audio;

namespace Desktop.Tests;

/// <summary>
/// The game in a real window under a private X server: screenshots of rendered frames, and sound
/// with and without a device. Skipped, saying why, only where no X server can be started.
/// </summary>
public sealed class WindowTests : IClassFixture<XServer>, IDisposable
{
    /// <summary>
    /// Display is null when no server could be started, and Problem then gives the reason for
    /// skipping. Tests have to check this before they use the display.
    /// </summary>
    readonly XServer _x;
    /// <summary>
    /// The random part keeps tests and parallel runs out of each other's files. Dispose deletes the
    /// whole directory.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-window-" + Guid.NewGuid().ToString("N"));

    public WindowTests(XServer x)
    {
        _x = x;
        Directory.CreateDirectory(_dir);
    }

    static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    // The virtual frame buffer has no direct rendering: the game must know before its window opens,
    // or it asks for a multisampled window that the rasteriser pays for on every pixel.
    [SkippableFact]
    public void A_virtual_frame_buffer_is_known_to_draw_in_software_and_no_display_is_not()
    {
        Skip.If(_x.Display is null, _x.Problem);
        // Without Xvfb the display may belong to a session with real hardware, where the answer to
        // the question below could differ.
        Skip.If(GameProcess.FindOnPath("Xvfb") is null, "the display is the session's, not a virtual frame buffer");
        Assert.True(DisplayCheck.RendersInSoftware(_x.Display), $"{_x.Display} is a virtual frame buffer");
        Assert.False(DisplayCheck.RendersInSoftware(""));
    }

    [SkippableFact]
    public void MarkerAtWorldPlusX_IsDrawnInTheRightHalf()
    {
        var (shot, result) = Screenshot("marker.png", NoSoundDevice(), "--content", Fixture("marker"), "--frames", "3");
        Assert.True(result.ExitCode == Program.ExitOk, result.Stderr);

        var picture = Picture.Load(shot);
        Assert.Equal((LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight), (picture.Width, picture.Height));
        Assert.True(picture.Busy() > 0.05f, "the picture is blank");
        // Strict limits on the other two channels keep white, grey and mixed colours out of the
        // count, so the mean x follows the marker itself.
        var red = picture.Find(c => c.R > 200 && c.G < 90 && c.B < 90);
        var blue = picture.Find(c => c.B > 200 && c.R < 90 && c.G < 90);
        Assert.True(red.Count > 400, $"the marker covers only {red.Count} pixels");
        Assert.True(blue.Count > 200, $"the left object covers only {blue.Count} pixels");
        // The means must lie beyond 60% and before 40% of the width, so a mirrored picture fails
        // on both and an object in the middle cannot pass by chance.
        Assert.True(red.MeanX > picture.Width * 0.6f, $"the +x marker is centred at x = {red.MeanX} of {picture.Width}");
        Assert.True(blue.MeanX < picture.Width * 0.4f, $"the -x object is centred at x = {blue.MeanX} of {picture.Width}");
    }

    [SkippableFact]
    public void WithoutASoundDevice_TheGameRunsSilently_SayingSoOnce()
    {
        var (_, result) = Screenshot("silent.png", NoSoundDevice(), "--content", Fixture("marker"), "--frames", "2");
        Assert.True(result.ExitCode == Program.ExitOk, result.Stderr);
        // Whole lines are compared, and Assert.Single fails on a second match as well as on none.
        Assert.Single(Lines(result.Stdout), l => l == SoundOutput.NoDeviceMessage);
    }

    [SkippableFact]
    public void TheGameScene_RendersAPicture_WithSoundThroughADevice()
    {
        string nullDevice = Path.Combine(_dir, "asound-null.conf");
        // ALSA's null device opens normally and discards what it is given, so the game takes its
        // path with sound on a machine that has none. The PulseAudio address leads nowhere, which
        // leaves ALSA as the way out.
        File.WriteAllText(nullDevice, "pcm.!default { type null }\n");
        var env = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = nullDevice, ["PULSE_SERVER"] = "unix:/nonexistent" };

        // No content directory is passed, unlike in the marker tests, so this draws the game's own
        // scene.
        var (shot, result) = Screenshot("game.png", env, "--frames", "90");

        Assert.True(result.ExitCode == Program.ExitOk, result.Stderr);
        Assert.DoesNotContain(SoundOutput.NoDeviceMessage, result.Stdout);
        var picture = Picture.Load(shot);
        Assert.True(picture.Busy() > 0.3f, $"the picture is nearly blank ({picture.Busy():P0} busy)");
        // Counting colours catches a picture that is filled but flat, which the check on busy
        // pixels could let through.
        Assert.True(picture.DistinctColours() > 200, "the picture has hardly any shading");
    }

    [SkippableFact]
    public void The_autoplayer_plays_until_the_moment_asked_for_and_only_then_is_the_picture_taken()
    {
        var (shot, result) = Screenshot("crowd.png", NoSoundDevice(), "--autoplay", "--level", "0", "--screenshot-at", "crowd=3");
        Assert.True(result.ExitCode == Program.ExitOk, result.Stderr);
        var picture = Picture.Load(shot);
        Assert.Equal((LaunchOptions.DefaultWidth, LaunchOptions.DefaultHeight), (picture.Width, picture.Height));
        // The crowd wears blue and the leader orange: a run, not the menu's grey idle runners.
        Assert.True(picture.Find(c => c.B > 180 && c.R < 90 && c.G > 90 && c.G < 170).Count > 300, "no crowd in the picture");
        Assert.True(picture.Find(c => c.R > 200 && c.G > 80 && c.G < 150 && c.B < 60).Count > 30, "no leader in the picture");

        // The first level has no portal: the run ends without a picture, and says why.
        var (never, missed) = Screenshot("portal.png", NoSoundDevice(), "--autoplay", "--level", "0", "--screenshot-at", "portal");
        // A moment that never comes must show in three ways: a failing exit code, a message naming
        // the moment, and no picture file that could be taken for a good one.
        Assert.Equal(Program.ExitFailure, missed.ExitCode);
        Assert.Contains("--screenshot-at portal did not come in 1 level(s)", missed.Stderr);
        Assert.False(File.Exists(never));
    }

    [SkippableFact]
    public void A_click_whose_press_and_release_fall_between_two_frames_still_taps_to_play()
    {
        Skip.If(_x.Display is null, _x.Problem);
        Skip.If(GameProcess.FindOnPath("xdotool") is null, "xdotool is not installed");
        string data = Path.Combine(_dir, "click-data");
        // NoSoundDevice returns a new dictionary on each call, so adding the display here does not
        // affect another run.
        var env = NoSoundDevice();
        env["DISPLAY"] = _x.Display;
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Herdline"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--data-dir", data }) start.ArgumentList.Add(a);
        foreach (var (k, v) in env) start.Environment[k] = v;
        using var game = System.Diagnostics.Process.Start(start)!;
        // Both pipes have to be drained while the game runs. Otherwise it would block on writing
        // once a pipe's buffer was full.
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            // With --sync, xdotool waits until a matching window exists. It can print several ids,
            // one per line, and the first is used.
            string window = Xdotool("search --sync --onlyvisible --name Herdline").Split('\n')[0].Trim();
            Assert.NotEqual("", window);
            // The menu takes taps once its fade is over.
            Thread.Sleep(3000);
            // xdotool sends the press and the release at once: both land between two frames.
            Xdotool($"mousemove --window {window} 270 600 click 1");
            // The game records its events in a file in its data directory, which lets the test see
            // the level start without looking at the picture.
            string events = Path.Combine(data, Vesk.PublisherService.FileName);
            bool started = false;
            // Polls up to 50 times at 100 ms, about 5 seconds, and stops as soon as the event is
            // there.
            for (int i = 0; i < 50 && !started; i++)
            {
                Thread.Sleep(100);
                started = File.Exists(events) && File.ReadAllText(events).Contains("gameplay_started");
            }
            Assert.True(started, "the quick click did not start the level");
        }
        finally
        {
            // Runs after a failed assertion too, so no game is left behind on the shared display.
            // It is asked to end first and killed if it has not gone within 15 seconds.
            using (var kill = System.Diagnostics.Process.Start("kill", $"-TERM {game.Id}")!) kill.WaitForExit();
            if (!game.WaitForExit(TimeSpan.FromSeconds(15))) game.Kill();
        }
    }

    [SkippableFact]
    public void A_termination_request_while_the_window_is_minimised_quits_promptly_saving_first()
    {
        Skip.If(_x.Display is null, _x.Problem);
        Skip.If(GameProcess.FindOnPath("xdotool") is null, "xdotool is not installed");
        string data = Path.Combine(_dir, "minimised-data");
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Herdline"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Level 5 is chosen so that it can be looked for in the saved settings at the end.
        foreach (var a in new[] { "--data-dir", data, "--level", "5" }) start.ArgumentList.Add(a);
        foreach (var (k, v) in NoSoundDevice()) start.Environment[k] = v;
        start.Environment["DISPLAY"] = _x.Display;
        using var game = System.Diagnostics.Process.Start(start)!;
        game.BeginOutputReadLine();
        var stderr = new System.Text.StringBuilder();
        // The handler runs on another thread while the test may be reading, so both sides lock the
        // builder.
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        game.BeginErrorReadLine();
        try
        {
            string window = Xdotool("search --sync --onlyvisible --name Herdline").Split('\n')[0].Trim();
            Assert.NotEqual("", window);
            Thread.Sleep(1500);
            // The private server has no window manager: the test does a manager's part of minimising.
            XWindow.Minimise(_x.Display!, ulong.Parse(window, System.Globalization.CultureInfo.InvariantCulture));
            // A minimised window holds the loop inside the window library until it is restored.
            Thread.Sleep(1500);
            // Checked before the signal is sent, since a game that had already ended would make
            // the quick exit below meaningless.
            Assert.False(game.HasExited, "the game ended on being minimised");
            using (var kill = System.Diagnostics.Process.Start("kill", $"-TERM {game.Id}")!) kill.WaitForExit();
            bool quit = game.WaitForExit(TimeSpan.FromSeconds(15));
            Assert.True(quit, "the minimised game did not quit within 15 s of the termination request");
            // The wait with a time limit can return before the last error lines have been
            // delivered. This one without a limit also waits for the redirected output to end, so
            // the message is in the builder when it is searched.
            game.WaitForExit();
            Assert.Equal(Program.ExitOk, game.ExitCode);
            lock (stderr) Assert.Contains("quit on request", stderr.ToString());
            // The level given on the command line must have reached the settings file, which shows
            // that the game saved before it quit.
            Assert.Contains("\"Level\": 5", File.ReadAllText(Path.Combine(data, Engine.SettingsStore.FileName)));
        }
        finally
        {
            // Needed when an assertion fails early; after a normal run the game has already
            // exited.
            if (!game.HasExited) game.Kill();
        }
    }

    /// <summary>
    /// Runs one xdotool command on the fixture's display and returns what it printed. Commands sent
    /// for their effect ignore the result.
    /// </summary>
    string Xdotool(string args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool", args) { RedirectStandardOutput = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = _x.Display;
        using var p = System.Diagnostics.Process.Start(start)!;
        // Reading to the end comes before waiting, because a child with a full output pipe would
        // never exit.
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)), $"xdotool {args} did not finish");
        return output;
    }

    (string Path, GameProcess.Result Result) Screenshot(string name, Dictionary<string, string?> env, params string[] args)
    {
        // Skip.If throws, so a test without a display stops here and is reported as skipped, with
        // the reason.
        Skip.If(_x.Display is null, _x.Problem);
        // Writes into the caller's dictionary, so it must not be one that is shared.
        env["DISPLAY"] = _x.Display;
        string shot = Path.Combine(_dir, name);
        // Runs within one test share the data directory, so the second run in the autoplay test
        // starts with whatever the first one saved.
        var result = GameProcess.Run(env, [.. args, "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data")]);
        return (shot, result);
    }

    // No sound server and an empty sound configuration: no device can open.
    Dictionary<string, string?> NoSoundDevice()
    {
        string empty = Path.Combine(_dir, "asound-empty.conf");
        File.WriteAllText(empty, "");
        return new() { ["ALSA_CONFIG_PATH"] = empty, ["PULSE_SERVER"] = "unix:/nonexistent" };
    }

    /// <summary>
    /// Trimming the carriage return lets whole lines be compared with the message on either kind of
    /// line ending.
    /// </summary>
    static IEnumerable<string> Lines(string text) => text.Split('\n').Select(l => l.TrimEnd('\r'));

    public void Dispose()
    {
        // A file still in use must not fail a test that has passed, so an IOException leaves the
        // directory behind. Other exceptions still come through.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
