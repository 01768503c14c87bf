using System.Numerics;
using Engine.Rendering;
using Herdline.Desktop.Fonts;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Herdline.Desktop.Rendering;

/// <summary>Paints a world label's text, with its outline and badge, over the picture at a pixel size.</summary>
internal static class LabelPainter
{
    public static Vector2 Measure(FontBook fonts, string text, float pixels) =>
        Raylib.MeasureTextEx(fonts.Get(bold: true, pixels), text, pixels, fonts.Spacing(pixels));

    public static void Paint(FontBook fonts, WorldLabel label, Vector2 at, float pixels)
    {
        var font = fonts.Get(bold: true, pixels);
        float spacing = fonts.Spacing(pixels);
        Vector2 extent = Raylib.MeasureTextEx(font, label.text, pixels, spacing);
        if (label.backgroundColor.A > 0.004f) DrawBadge(at, extent, pixels, label.backgroundColor);
        float o = MathF.Max(1f, pixels / 16f);
        var outline = Colors.ToRaylib(label.outlineColor);
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
                if (dx != 0 || dy != 0) Raylib.DrawTextEx(font, label.text, at + new Vector2(dx * o, dy * o), pixels, spacing, outline);
        Raylib.DrawTextEx(font, label.text, at, pixels, spacing, Colors.ToRaylib(label.color));
    }

    // A pill as high as the letters' line and never narrower than it is high, so one digit sits in a disc.
    static void DrawBadge(Vector2 textAt, Vector2 extent, float pixels, EngineColor color)
    {
        float height = extent.Y + pixels * 0.3f;
        float width = MathF.Max(height, extent.X + pixels * 0.7f);
        var centre = textAt + extent * 0.5f;
        var rect = new Rectangle(centre.X - width * 0.5f, centre.Y - height * 0.5f, width, height);
        int segments = Math.Clamp((int)(height / 4f), 6, 24);
        var shade = new Rectangle(rect.X, rect.Y + MathF.Max(1f, pixels * 0.08f), rect.Width, rect.Height);
        Raylib.DrawRectangleRounded(shade, 1f, segments, Colors.Rgb(0f, 0f, 0f, 0.28f * color.A));
        Raylib.DrawRectangleRounded(rect, 1f, segments, Colors.ToRaylib(color));
    }
}
