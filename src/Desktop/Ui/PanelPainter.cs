using Engine.UI;
using Herdline.Desktop.Fonts;
using Raylib_cs;

namespace Herdline.Desktop.Ui;

/// <summary>
/// The look the host's own panels share: the dimmed game behind, a white card with its title, and
/// raised buttons that sink when pressed. Sizes are for the default portrait window, scaled by
/// <see cref="Unit"/>.
/// </summary>
internal sealed class PanelPainter(TextPainter text)
{
    public const float TitleHeight = 96f;

    public static readonly Color Ink = new(30, 36, 60, 255);

    public TextPainter Text => text;

    /// <summary>Pixels per design unit on a screen of this size: the smaller side's scale of 540 by 960.</summary>
    public static float Unit(float w, float h) => MathF.Max(0.4f, MathF.Min(w / 540f, h / 960f));

    public void Card(Rectangle panel, string title, float u)
    {
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(8, 10, 24, 140));
        var shadow = panel with { X = panel.X + 4f * u, Y = panel.Y + 6f * u };
        Raylib.DrawRectangleRounded(shadow, 0.12f, 0, new Color(0, 0, 0, 70));
        Raylib.DrawRectangleRounded(panel, 0.12f, 0, new Color(250, 250, 255, 245));
        text.Draw(title, panel with { Height = TitleHeight * u }, TextAlignment.MiddleCenter, 44f * u, bold: true, Ink);
    }

    /// <summary>A raised button; pressed, it sinks and darkens.</summary>
    public void Button(Rectangle r, string caption, Color color, bool pressed, float u)
    {
        if (pressed)
        {
            r = Shrink(r, 0.95f);
            color = Shade(color, 0.8f);
        }
        else
        {
            Raylib.DrawRectangleRounded(r with { Y = r.Y + 5f * u }, 0.45f, 0, Shade(color, 0.6f));
        }
        Raylib.DrawRectangleRounded(r, 0.45f, 0, color);
        text.Draw(caption, r, TextAlignment.MiddleCenter, 30f * u, bold: true, Color.White);
    }

    public static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);

    public static Rectangle Shrink(Rectangle r, float s) =>
        new(r.X + r.Width * (1f - s) * 0.5f, r.Y + r.Height * (1f - s) * 0.5f, r.Width * s, r.Height * s);
}
