using System.Numerics;
using Engine.UI;
using Herdline.Desktop.Fonts;
using Raylib_cs;

namespace Herdline.Desktop.Ui;

/// <summary>What the player picked on the pause panel this frame.</summary>
internal enum PauseChoice { None, Resume, Restart, Quit }

/// <summary>
/// The host's own pause panel over a frozen game: resume, restart, quit. It reads the pointer
/// itself (the game gets no input while paused); a button acts when released over it.
/// </summary>
internal sealed class PausePanel(TextPainter text)
{
    static readonly (string Caption, PauseChoice Choice, Color Color)[] Buttons =
    [
        ("Resume", PauseChoice.Resume, new Color(46, 190, 96, 255)),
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

    /// <summary>Where the pointer is this frame (pixels, y from the top), whether it is down, and whether it went down just now.</summary>
    public readonly record struct Pointer(Vector2 Position, bool Down, bool PressedNow);

    bool _wasDown;

    /// <summary>The window's pointer: the first touch, else the mouse. Call once per frame.</summary>
    public Pointer ReadPointer()
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        var at = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        bool pressedNow = Raylib.IsMouseButtonPressed(MouseButton.Left) || (down && !_wasDown);
        _wasDown = down;
        return new Pointer(at, down, pressedNow);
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
        float u = layout.Unit;
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(8, 10, 24, 140));
        var shadow = layout.Panel with { X = layout.Panel.X + 4f * u, Y = layout.Panel.Y + 6f * u };
        Raylib.DrawRectangleRounded(shadow, 0.12f, 0, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(layout.Panel, 0.12f, 0, new Color(250, 250, 255, 245));
        var title = layout.Panel with { Height = 96f * u };
        text.Draw("Paused", title, TextAlignment.MiddleCenter, 44f * u, bold: true, new Color(30, 36, 60, 255));

        for (int i = 0; i < Buttons.Length; i++)
        {
            var (caption, _, color) = Buttons[i];
            var r = layout.Buttons[i];
            bool pressed = _pressed == i && Raylib.CheckCollisionPointRec(_pointer, r);
            if (pressed)
            {
                r = Shrink(r, 0.95f);
                color = new Color((byte)(color.R * 0.8f), (byte)(color.G * 0.8f), (byte)(color.B * 0.8f), color.A);
            }
            else
            {
                Raylib.DrawRectangleRounded(r with { Y = r.Y + 5f * u }, 0.45f, 0, new Color((byte)(color.R * 0.6f), (byte)(color.G * 0.6f), (byte)(color.B * 0.6f), color.A));
            }
            Raylib.DrawRectangleRounded(r, 0.45f, 0, color);
            text.Draw(caption, r, TextAlignment.MiddleCenter, 30f * u, bold: true, Color.White);
        }
    }

    readonly record struct PanelLayout(float Unit, Rectangle Panel, Rectangle[] Buttons);

    // Sized for the default portrait window and scaled with the smaller side of the actual one.
    static PanelLayout Layout(float w, float h)
    {
        float u = MathF.Max(0.4f, MathF.Min(w / 540f, h / 960f));
        float pw = 380f * u, bh = 68f * u, gap = 20f * u, top = 100f * u;
        float ph = top + Buttons.Length * (bh + gap) + 16f * u;
        var panel = new Rectangle((w - pw) * 0.5f, (h - ph) * 0.5f, pw, ph);
        var buttons = new Rectangle[Buttons.Length];
        for (int i = 0; i < buttons.Length; i++)
            buttons[i] = new Rectangle(panel.X + 40f * u, panel.Y + top + i * (bh + gap), pw - 80f * u, bh);
        return new PanelLayout(u, panel, buttons);
    }

    static Rectangle Shrink(Rectangle r, float s) =>
        new(r.X + r.Width * (1f - s) * 0.5f, r.Y + r.Height * (1f - s) * 0.5f, r.Width * s, r.Height * s);
}
