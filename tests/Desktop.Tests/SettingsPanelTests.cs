/*
 * Feeds a SettingsPanel one pointer sample per Update call and then reads PlayerSettings and
 * SettingsStore to see what was written. Tap and Drag build whole gestures out of those samples,
 * while Centre and SliderPoint, imported statically from the panel, say where to aim for the same
 * W and H. The test runner builds a new instance for each test, so each starts with its own host
 * and a freshly opened panel.
 */
using System.Numerics;
using Engine;
using Herdline.Desktop.Fonts;
using Herdline.Desktop.Ui;
using Vesk;
using static Herdline.Desktop.Ui.SettingsPanel;

namespace Desktop.Tests;

/// <summary>The settings panel driven by a pointer: every change lands in the stored settings at once.</summary>
public sealed class SettingsPanelTests : IDisposable
{
    const float W = 540f, H = 960f;

    /// <summary>
    /// Field initialisers run in textual order, so the host exists before the panel is built.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly SettingsPanel _panel = new(new PanelPainter(new TextPainter(new FontBook(null, null))));

    public SettingsPanelTests() => _panel.Open();

    public void Dispose() => _host.Dispose();

    SettingsChoice Tap(Vector2 at)
    {
        // The choice returned for the press is dropped; the one that counts comes back on release.
        _panel.Update(new Pointer(at, Down: true, PressedNow: true), W, H);
        return _panel.Update(new Pointer(at, Down: false, PressedNow: false), W, H);
    }

    void Drag(Vector2 from, Vector2 to)
    {
        _panel.Update(new Pointer(from, true, true), W, H);
        // Only the first sample has PressedNow set; the next two are the same press held while
        // moving, and the last lifts at the end point.
        _panel.Update(new Pointer(Vector2.Lerp(from, to, 0.5f), true, false), W, H);
        _panel.Update(new Pointer(to, true, false), W, H);
        _panel.Update(new Pointer(to, false, false), W, H);
    }

    [Fact]
    public void Tapping_the_switches_and_the_quality_choices_changes_the_stored_settings()
    {
        Assert.Equal((false, true, GraphicsQuality.Medium), (PlayerSettings.Muted, PlayerSettings.Shadows, PlayerSettings.Quality));

        Assert.Equal(SettingsChoice.None, Tap(Centre(SettingsControl.Mute, W, H)));
        Tap(Centre(SettingsControl.Shadows, W, H));
        Tap(Centre(SettingsControl.Quality, W, H, GraphicsQuality.Low));
        Assert.Equal((true, false, GraphicsQuality.Low), (PlayerSettings.Muted, PlayerSettings.Shadows, PlayerSettings.Quality));
        // Reads the raw store as well: a true setting is kept as the integer 1.
        Assert.Equal(1, SettingsStore.GetInt(SettingsKeys.Muted));

        Tap(Centre(SettingsControl.Quality, W, H, GraphicsQuality.High));
        Tap(Centre(SettingsControl.Mute, W, H));
        Assert.Equal((false, GraphicsQuality.High), (PlayerSettings.Muted, PlayerSettings.Quality));

        // The window is the host's: the panel asks for it, and for going back, and writes neither.
        Assert.Equal(SettingsChoice.FullScreen, Tap(Centre(SettingsControl.FullScreen, W, H)));
        Assert.False(SettingsStore.HasKey(SettingsKeys.Fullscreen));
        Assert.Equal(SettingsChoice.Back, Tap(Centre(SettingsControl.Back, W, H)));
    }

    [Fact]
    public void A_volume_follows_a_drag_along_its_slider_in_steps_of_five()
    {
        // 0.42 of the track is 42, which lands on the nearest step of five, 40.
        Drag(SliderPoint(SettingsControl.Music, 1f, W, H), SliderPoint(SettingsControl.Music, 0.42f, W, H));
        Assert.Equal(40, PlayerSettings.MusicVolume);
        Assert.Equal(PlayerSettings.DefaultVolume, PlayerSettings.EffectsVolume);

        // Past the ends it stops at them; the other slider is not touched by a drag that slides over it.
        Drag(SliderPoint(SettingsControl.Effects, 0.5f, W, H), SliderPoint(SettingsControl.Music, -0.5f, W, H));
        Assert.Equal((40, 0), (PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume));

        // A tap on the track jumps there.
        Tap(SliderPoint(SettingsControl.Music, 0.9f, W, H));
        Assert.Equal(90, PlayerSettings.MusicVolume);
    }

    [Fact]
    public void A_press_that_began_elsewhere_or_slid_off_changes_nothing_and_a_closed_panel_takes_no_input()
    {
        var mute = Centre(SettingsControl.Mute, W, H);
        // Down without PressedNow is a press that began before it reached the switch, so its
        // release there must not toggle.
        _panel.Update(new Pointer(mute, true, false), W, H);
        _panel.Update(new Pointer(mute, false, false), W, H);
        // Pressed on Mute but released over Shadows: neither may change.
        _panel.Update(new Pointer(mute, true, true), W, H);
        _panel.Update(new Pointer(Centre(SettingsControl.Shadows, W, H), false, false), W, H);
        // Starts off the slider, so crossing it later does not take hold of it.
        Drag(new Vector2(5f, 5f), SliderPoint(SettingsControl.Music, 0.2f, W, H));
        Assert.Equal((false, true, 100), (PlayerSettings.Muted, PlayerSettings.Shadows, PlayerSettings.MusicVolume));

        _panel.Close();
        Assert.Equal(SettingsChoice.None, Tap(Centre(SettingsControl.Back, W, H)));
        Tap(mute);
        Assert.False(PlayerSettings.Muted);
    }
}
