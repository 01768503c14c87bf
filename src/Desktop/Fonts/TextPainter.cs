/*
 * Splits text at newlines to measure it or to draw it line by line inside a box. Both methods take
 * font and letter spacing from the FontBook and use the same height formula, so a measured block
 * matches the drawn one.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;

namespace Herdline.Desktop.Fonts;

/// <summary>Lines of text placed in a rectangle (screen pixels, y from the top) by an alignment.</summary>
internal sealed class TextPainter(FontBook fonts)
{
    public const float LineHeight = 1.18f;

    public FontBook Fonts { get; } = fonts;

    public Vector2 Measure(string text, float pixels, bool bold)
    {
        var font = Fonts.Get(bold, pixels);
        float spacing = Fonts.Spacing(pixels);
        float width = 0f;
        int lines = 0;
        foreach (var line in text.Split('\n'))
        {
            width = MathF.Max(width, Raylib.MeasureTextEx(font, line, pixels, spacing).X);
            lines++;
        }
        // Two lines at 20 pixels give 20 * 2.18 = 43.6; empty text still counts as one line.
        return new Vector2(width, pixels * (1f + (lines - 1) * LineHeight));
    }

    public void Draw(string text, Rectangle box, TextAlignment alignment, float pixels, bool bold, Color color)
    {
        if (string.IsNullOrEmpty(text) || pixels < 1f || color.A == 0) return;
        var font = Fonts.Get(bold, pixels);
        float spacing = Fonts.Spacing(pixels);
        var lines = text.Split('\n');
        float blockHeight = pixels * (1f + (lines.Length - 1) * LineHeight);
        // Alignment values run three to a row: 5 gives column 2 and row 1, right-aligned and
        // vertically centred.
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - blockHeight) * 0.5f,
            _ => box.Y + box.Height - blockHeight,
        };
        foreach (var line in lines)
        {
            float width = Raylib.MeasureTextEx(font, line, pixels, spacing).X;
            float x = column switch
            {
                0 => box.X,
                1 => box.X + (box.Width - width) * 0.5f,
                _ => box.X + box.Width - width,
            };
            // Only the drawn position is rounded; y keeps its fraction, so rounding errors do not
            // add up over the lines.
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(x), MathF.Round(y)), pixels, spacing, color);
            y += pixels * LineHeight;
        }
    }
}
