/*
 * Picks the first candidate font file that loads as valid and prepares it for drawing at many
 * sizes, or borrows raylib's built-in font. Construct and dispose it while the window is open,
 * since its atlas is a GPU texture.
 */
using Raylib_cs;

namespace Herdline.Desktop.Rendering;

/// <summary>The bold face used for text in the world, with the built-in font as a fallback.</summary>
internal sealed class LabelFont : IDisposable
{
    public const int AtlasSize = 64;

    static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/local/share/fonts/DejaVuSans-Bold.ttf",
    ];

    /// <summary>
    /// True only for a font loaded from a file; the built-in one belongs to raylib, so Dispose
    /// leaves it alone.
    /// </summary>
    readonly bool _owned;

    public Font Font { get; }

    public LabelFont()
    {
        // Printable ASCII plus the multiplication sign of gate labels.
        var codepoints = Enumerable.Range(32, 95).Append(0xD7).ToArray();
        foreach (var path in Candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font)) continue;
            // Trilinear filtering blends between mipmap levels, so they are generated first.
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
            _owned = true;
            return;
        }
        Engine.Log.Warning("No DejaVu Sans Bold font found; world labels use the built-in font.");
        Font = Raylib.GetFontDefault();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
