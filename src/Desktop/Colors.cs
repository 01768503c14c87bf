using EngineColor = Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Herdline.Desktop;

/// <summary>Engine colours (floats in [0, 1]) as the graphics library's bytes.</summary>
internal static class Colors
{
    public static RlColor ToRaylib(EngineColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RlColor Rgb(float r, float g, float b, float a = 1f) => new(Byte(r), Byte(g), Byte(b), Byte(a));

    /// <summary>A palette colour multiplied by a tint (the graphic's colour, carrying its fade and pressed state).</summary>
    public static RlColor Tinted(float r, float g, float b, EngineColor tint) => Rgb(r * tint.R, g * tint.G, b * tint.B, tint.A);

    static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
