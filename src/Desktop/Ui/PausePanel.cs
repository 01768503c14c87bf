using System.Numerics;
using Raylib_cs;

namespace Herdline.Desktop.Ui;

/// <summary>What the player picked on the pause panel this frame.</summary>
internal enum PauseChoice { None, Resume, Settings, Restart, Quit }

/// <summary>
/// The host's own pause panel over a frozen game: resume, settings, restart, quit. It reads the
/// pointer itself (the game gets no input while paused); a button acts when released over it.
/// </summary>
internal sealed class PausePanel(PanelPainter painter)
{
    static readonly (string Caption, PauseChoice Choice, Color Color)[] Buttons =
    [
        ("Resume", PauseChoice.Resume, new Color(46, 190, 96, 255)),
        ("Settings", PauseChoice.Settings, new Color(60, 120, 220, 255)),
        ("Restart", PauseChoice.Restart, new Color(245, 160, 40, 255)),
        ("Quit", PauseChoice.Quit, new Color(230, 70, 70, 255)),
    ];

    int _pressed = -1;
    Vector2 _pointer;

    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
        _pressed = -1;
    }

    public void Close()
    {
        IsOpen = false;
        _pressed = -1;
    }

    /// <summary>Follows the pointer over a screen of this size; returns the button released over, if any.</summary>
    public PauseChoice Update(Pointer pointer, float screenWidth, float screenHeight)
    {
        if (!IsOpen) return PauseChoice.None;
        var layout = Layout(screenWidth, screenHeight);
        int over = Array.FindIndex(layout.Buttons, b => Raylib.CheckCollisionPointRec(pointer.Position, b));
        _pointer = pointer.Position;
        if (pointer.Down)
        {
            if (_pressed < 0 && pointer.PressedNow) _pressed = over;
            return PauseChoice.None;
        }
        var choice = _pressed >= 0 && over == _pressed ? Buttons[_pressed].Choice : PauseChoice.None;
        _pressed = -1;
        return choice;
    }

    /// <summary>Centre of a button on a screen of this size, for pointing at it.</summary>
    public static Vector2 ButtonCentre(PauseChoice choice, float screenWidth, float screenHeight)
    {
        var r = Layout(screenWidth, screenHeight).Buttons[Array.FindIndex(Buttons, b => b.Choice == choice)];
        return new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
    }

    public void Draw()
    {
        if (!IsOpen) return;
        var layout = Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        painter.Card(layout.Panel, "Paused", layout.Unit);
        for (int i = 0; i < Buttons.Length; i++)
        {
            var (caption, _, color) = Buttons[i];
            var r = layout.Buttons[i];
            painter.Button(r, caption, color, _pressed == i && Raylib.CheckCollisionPointRec(_pointer, r), layout.Unit);
        }
    }

    readonly record struct PanelLayout(float Unit, Rectangle Panel, Rectangle[] Buttons);

    static PanelLayout Layout(float w, float h)
    {
        float u = PanelPainter.Unit(w, h);
        float pw = 380f * u, bh = 68f * u, gap = 20f * u, top = 100f * u;
        float ph = top + Buttons.Length * (bh + gap) + 16f * u;
        var panel = new Rectangle((w - pw) * 0.5f, (h - ph) * 0.5f, pw, ph);
        var buttons = new Rectangle[Buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
            buttons[i] = new Rectangle(panel.X + 40f * u, panel.Y + top + i * (bh + gap), pw - 80f * u, bh);
        return new PanelLayout(u, panel, buttons);
    }
}
