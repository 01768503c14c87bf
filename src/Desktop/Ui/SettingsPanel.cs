/*
 * Draws the host's settings panel with raylib and turns a press and release on it into changes of
 * the player's settings. Layout works out every rectangle afresh from the screen size, and Update,
 * Draw and the pointing helpers share it, so what is drawn and what is hit stay in step. While the
 * panel is open, the host calls Update and then Draw each frame; Update leaves the pressed control
 * and the pointer position for Draw to show the Back button held. Back and full screen are handed
 * to the caller as choices, because the window and the closing of the panel are the caller's
 * affair.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using Vesk;

namespace Herdline.Desktop.Ui;

/// <summary>The rows of the settings panel, top to bottom.</summary>
internal enum SettingsControl { Music, Effects, Mute, FullScreen, Quality, Shadows, Ghost, Back }

/// <summary>What the settings panel asks of the host this frame; every other change it writes to the settings itself.</summary>
internal enum SettingsChoice { None, Back, FullScreen }

/// <summary>
/// The host's settings panel over a frozen game, opened from the main menu or the pause panel:
/// music and effects volume, mute, full screen, graphics quality and shadows. Each change goes
/// straight into <see cref="PlayerSettings"/>, so the store keeps it and the host applies it on
/// the next frame. Sliders follow a press that began on them; the other controls act when
/// released over the control pressed.
/// </summary>
internal sealed class SettingsPanel(PanelPainter painter)
{
    /// <summary>
    /// Volumes land on multiples of this. The right end of a slider reaches MaxVolume exactly only
    /// while that is itself a multiple of it.
    /// </summary>
    const int VolumeStep = 5;
    /// <summary>
    /// Indexed by SettingsControl, so the order must match the enum, with Back last.
    /// </summary>
    static readonly string[] Captions = ["Music", "Effects", "Mute", "Full screen", "Quality", "Shadows", "Ghost", "Back"];
    /// <summary>
    /// Left to right as drawn; a Target's Choice is an index into this array.
    /// </summary>
    static readonly (GraphicsQuality Quality, string Caption)[] Qualities =
        [(GraphicsQuality.Low, "Low"), (GraphicsQuality.Medium, "Medium"), (GraphicsQuality.High, "High")];

    static readonly Color On = new(46, 190, 96, 255);
    static readonly Color Off = new(196, 200, 214, 255);
    static readonly Color Chosen = new(60, 120, 220, 255);

    /// <summary>A control, and for the quality row which of its choices.</summary>
    readonly record struct Target(SettingsControl Control, int Choice = 0);

    /// <summary>
    /// The control the current press began on, or null when there is no press or it began off the
    /// controls.
    /// </summary>
    Target? _pressed;
    /// <summary>
    /// Where the last Update saw the pointer; Draw gets no pointer of its own.
    /// </summary>
    Vector2 _pointer;

    public bool IsOpen { get; private set; }

    /// <summary>
    /// Forgetting the press means a pointer already held down when the panel appears picks nothing
    /// until it is pressed again.
    /// </summary>
    public void Open()
    {
        IsOpen = true;
        _pressed = null;
    }

    public void Close()
    {
        IsOpen = false;
        _pressed = null;
    }

    /// <summary>Follows the pointer over a screen of this size; says when the host has something to do.</summary>
    public SettingsChoice Update(Pointer pointer, float screenWidth, float screenHeight)
    {
        if (!IsOpen) return SettingsChoice.None;
        var layout = Layout(screenWidth, screenHeight);
        // Null when the pointer is over no control, which also makes a release there do nothing.
        var over = HitTest(layout, pointer.Position);
        _pointer = pointer.Position;
        if (pointer.Down)
        {
            // Only the frame a press begins can choose a control, so dragging onto one with the
            // pointer already down does not take it.
            if (_pressed is null && pointer.PressedNow) _pressed = over;
            // Goes by the control pressed, not the one under the pointer, so a drag keeps moving
            // its slider after leaving the row.
            if (_pressed is { Control: SettingsControl.Music or SettingsControl.Effects } slider)
                SetVolume(slider.Control, layout.Slider(slider.Control), pointer.Position.X);
            return SettingsChoice.None;
        }
        // Cleared before anything is decided, so one press acts at most once.
        var released = _pressed;
        _pressed = null;
        // The comparison covers the quality index too: pressing Low and releasing over High
        // changes nothing.
        if (released is not { } target || target != over) return SettingsChoice.None;
        // Sliders have no case here, since their volume was already set while the pointer was
        // down.
        switch (target.Control)
        {
            case SettingsControl.Mute: PlayerSettings.Muted = !PlayerSettings.Muted; break;
            case SettingsControl.Shadows: PlayerSettings.Shadows = !PlayerSettings.Shadows; break;
            case SettingsControl.Ghost: PlayerSettings.Ghost = !PlayerSettings.Ghost; break;
            case SettingsControl.Quality: PlayerSettings.Quality = Qualities[target.Choice].Quality; break;
            // The window is the host's to switch, and the host records the setting once it has
            // done so.
            case SettingsControl.FullScreen: return SettingsChoice.FullScreen;
            case SettingsControl.Back: return SettingsChoice.Back;
        }
        return SettingsChoice.None;
    }

    static void SetVolume(SettingsControl slider, Rectangle track, float x)
    {
        // The control is wider than its track, so a press in the margin to the left gives 0 and
        // one on the number to the right gives the maximum.
        float fraction = Math.Clamp((x - track.X) / track.Width, 0f, 1f);
        // Rounds to the nearest step: a raw 37.4 is 7.48 steps and becomes 35, while 37.6 is 7.52
        // steps and becomes 40.
        int volume = (int)MathF.Round(fraction * PlayerSettings.MaxVolume / VolumeStep) * VolumeStep;
        if (slider == SettingsControl.Music) PlayerSettings.MusicVolume = volume;
        else PlayerSettings.EffectsVolume = volume;
    }

    /// <summary>
    /// Tests the whole control area, not just the track or pill drawn in it. The quality row is the
    /// exception: only its choices count, so the gaps between them hit nothing.
    /// </summary>
    static Target? HitTest(PanelLayout layout, Vector2 at)
    {
        for (int i = 0; i < layout.Controls.Length; i++)
        {
            var control = (SettingsControl)i;
            if (control == SettingsControl.Quality)
            {
                for (int q = 0; q < Qualities.Length; q++)
                    if (Raylib.CheckCollisionPointRec(at, layout.Choice(q))) return new Target(control, q);
            }
            else if (Raylib.CheckCollisionPointRec(at, layout.Controls[i]))
            {
                return new Target(control);
            }
        }
        return null;
    }

    /// <summary>Centre of a control on a screen of this size (for the quality row, of one choice), for pointing at it.</summary>
    public static Vector2 Centre(SettingsControl control, float screenWidth, float screenHeight, GraphicsQuality quality = default)
    {
        var layout = Layout(screenWidth, screenHeight);
        // The quality asked for must be listed in Qualities. For a slider this is the centre of
        // the control, not of the track: 127 units in, about 65% of the way along, so use
        // SliderPoint to aim at a volume.
        var r = control == SettingsControl.Quality ? layout.Choice(Array.FindIndex(Qualities, q => q.Quality == quality)) : layout.Controls[(int)control];
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    /// <summary>A point along a volume slider's track, 0 at its left end and 1 at its right.</summary>
    public static Vector2 SliderPoint(SettingsControl slider, float fraction, float screenWidth, float screenHeight)
    {
        // The reverse of SetVolume's reckoning, before its rounding to steps.
        var track = Layout(screenWidth, screenHeight).Slider(slider);
        return new Vector2(track.X + track.Width * fraction, track.Y + track.Height * 0.5f);
    }

    /// <param name="fullscreen">Whether the window is full screen now.</param>
    public void Draw(bool fullscreen)
    {
        if (!IsOpen) return;
        var layout = Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        float u = layout.Unit;
        painter.Card(layout.Panel, "Settings", u);
        // Stops before Back, whose caption is drawn on its button.
        for (int i = 0; i < (int)SettingsControl.Back; i++)
        {
            var row = layout.Rows[i];
            painter.Text.Draw(Captions[i], row with { X = row.X + 40f * u, Width = LabelWidth * u }, TextAlignment.MiddleLeft, 28f * u, bold: true, PanelPainter.Ink);
        }
        // Muting greys the filled part but leaves the stored volume and its number showing.
        Slider(layout, SettingsControl.Music, PlayerSettings.MusicVolume, !PlayerSettings.Muted);
        Slider(layout, SettingsControl.Effects, PlayerSettings.EffectsVolume, !PlayerSettings.Muted);
        Switch(layout, SettingsControl.Mute, PlayerSettings.Muted);
        // Shows the window's real state as passed in, not the stored setting.
        Switch(layout, SettingsControl.FullScreen, fullscreen);
        Switch(layout, SettingsControl.Shadows, PlayerSettings.Shadows);
        Switch(layout, SettingsControl.Ghost, PlayerSettings.Ghost);
        var quality = PlayerSettings.Quality;
        for (int q = 0; q < Qualities.Length; q++)
        {
            var r = layout.Choice(q);
            bool chosen = Qualities[q].Quality == quality;
            Raylib.DrawRectangleRounded(r, 0.45f, 0, chosen ? Chosen : Off);
            painter.Text.Draw(Qualities[q].Caption, r, TextAlignment.MiddleCenter, 21f * u, bold: false, chosen ? Color.White : PanelPainter.Ink);
        }
        var back = layout.Controls[(int)SettingsControl.Back];
        painter.Button(back, Captions[^1], On, IsHeld(new Target(SettingsControl.Back), back), u);
    }

    /// <summary>
    /// Dragging off the button raises it again, matching Update, where a release outside does
    /// nothing.
    /// </summary>
    bool IsHeld(Target target, Rectangle r) => _pressed == target && Raylib.CheckCollisionPointRec(_pointer, r);

    void Slider(PanelLayout layout, SettingsControl control, int volume, bool audible)
    {
        float u = layout.Unit;
        var track = layout.Slider(control);
        float fraction = volume / (float)PlayerSettings.MaxVolume;
        Raylib.DrawRectangleRounded(track, 1f, 0, Off);
        // The fill is never narrower than the track is high, so its round ends keep their shape at
        // low volumes; at zero it is left out.
        if (fraction > 0f) Raylib.DrawRectangleRounded(track with { Width = MathF.Max(track.Height, track.Width * fraction) }, 1f, 0, audible ? On : PanelPainter.Shade(Off, 0.8f));
        var knob = new Vector2(track.X + track.Width * fraction, track.Y + track.Height * 0.5f);
        Raylib.DrawCircleV(knob + new Vector2(0f, 2f * u), 15f * u, new Color(0, 0, 0, 50));
        Raylib.DrawCircleV(knob, 15f * u, Color.White);
        // A thin grey rim keeps the white knob visible against the pale card.
        Raylib.DrawRing(knob, 13f * u, 15f * u, 0f, 360f, 24, PanelPainter.Shade(Off, 0.8f));
        var row = layout.Rows[(int)control];
        var value = row with { X = track.X + track.Width + 14f * u, Width = ValueWidth * u };
        painter.Text.Draw(volume.ToString(System.Globalization.CultureInfo.InvariantCulture), value, TextAlignment.MiddleRight, 24f * u, bold: false, PanelPainter.Ink);
    }

    void Switch(PanelLayout layout, SettingsControl control, bool on)
    {
        float u = layout.Unit;
        var r = layout.Controls[(int)control];
        // Set against the right edge of the control and centred in its height.
        var pill = new Rectangle(r.X + r.Width - SwitchWidth * u, r.Y + (r.Height - SwitchHeight * u) * 0.5f, SwitchWidth * u, SwitchHeight * u);
        Raylib.DrawRectangleRounded(pill, 1f, 0, on ? On : Off);
        float radius = pill.Height * 0.5f - 4f * u;
        // The knob's centre lies half the pill's height from the end it rests at, which leaves the
        // same 4 unit margin on three sides.
        var knob = new Vector2(on ? pill.X + pill.Width - pill.Height * 0.5f : pill.X + pill.Height * 0.5f, pill.Y + pill.Height * 0.5f);
        Raylib.DrawCircleV(knob, radius, Color.White);
        painter.Text.Draw(on ? "On" : "Off", r with { Width = r.Width - (SwitchWidth + 12f) * u }, TextAlignment.MiddleRight, 22f * u, bold: false, PanelPainter.Ink);
    }

    /// <summary>
    /// In design units, multiplied by the layout's Unit before use.
    /// </summary>
    const float PanelWidth = 480f, RowHeight = 66f, LabelWidth = 150f, ValueWidth = 50f, SwitchWidth = 84f, SwitchHeight = 42f;

    /// <summary>
    /// Rows holds the full-width strips for the labels and has no entry for Back; Controls holds
    /// the areas that take the pointer and does. Both are indexed by SettingsControl.
    /// </summary>
    sealed record PanelLayout(float Unit, Rectangle Panel, Rectangle[] Rows, Rectangle[] Controls)
    {
        /// <summary>The thin track of a volume slider, inside its control.</summary>
        public Rectangle Slider(SettingsControl control)
        {
            var c = Controls[(int)control];
            float trackHeight = 12f * Unit;
            // The 16 units at the left leave room for the knob's radius of 15 at zero. At a unit
            // of 1 the control is 254 wide and the track 172, with the rest for the right margin
            // and the number.
            return new Rectangle(c.X + 16f * Unit, c.Y + (c.Height - trackHeight) * 0.5f, c.Width - (32f + ValueWidth) * Unit, trackHeight);
        }

        /// <summary>One of the quality choices, side by side across its control.</summary>
        public Rectangle Choice(int index)
        {
            var c = Controls[(int)SettingsControl.Quality];
            // At a unit of 1, two gaps of 8 out of 254 leave each of three choices about 79 wide.
            float gap = 8f * Unit, w = (c.Width - gap * (Qualities.Length - 1)) / Qualities.Length, h = 46f * Unit;
            return new Rectangle(c.X + index * (w + gap), c.Y + (c.Height - h) * 0.5f, w, h);
        }
    }

    static PanelLayout Layout(float w, float h)
    {
        float u = PanelPainter.Unit(w, h);
        float pw = PanelWidth * u, rh = RowHeight * u, top = 100f * u, bh = 68f * u;
        // Back's value is the number of rows above it, so a new row must go before Back in the
        // enum.
        int rows = (int)SettingsControl.Back;
        // At a unit of 1 this is 100 + 7 × 66 + 24 + 68 + 28 = 682, so on 540 by 960 the panel
        // starts at (30, 139).
        float ph = top + rows * rh + 24f * u + bh + 28f * u;
        var panel = new Rectangle((w - pw) * 0.5f, (h - ph) * 0.5f, pw, ph);
        var rowRects = new Rectangle[rows];
        var controls = new Rectangle[rows + 1];
        // The controls begin where the label column ends, 190 units into the panel.
        float left = panel.X + (40f + LabelWidth) * u, right = panel.X + pw - 36f * u;
        for (int i = 0; i < rows; i++)
        {
            rowRects[i] = new Rectangle(panel.X, panel.Y + top + i * rh, pw, rh);
            controls[i] = new Rectangle(left, rowRects[i].Y, right - left, rh);
        }
        controls[rows] = new Rectangle(panel.X + 40f * u, panel.Y + top + rows * rh + 24f * u, pw - 80f * u, bh);
        return new PanelLayout(u, panel, rowRects, controls);
    }
}
