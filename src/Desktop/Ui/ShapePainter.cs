/*
 * Paints one image shape per call with raylib primitives. Draw is the way in: it skips what would
 * be invisible, finds the centre and radius of the fitting circle, and hands them to the painter
 * for the shape. One-colour shapes get the tint already converted, while the coin, gem and hand
 * get the raw tint to mix several colours from. Those painters layer their parts from back to
 * front, so the order of their calls matters.
 */
using System.Numerics;
using Engine.UI;
using Raylib_cs;
using EngineColor = Engine.Color;

namespace Herdline.Desktop.Ui;

/// <summary>
/// Draws the shapes an image can have inside its rectangle (screen pixels, y from the top). Round
/// and pictured shapes fit the largest centred square; their own colours are multiplied by the tint.
/// </summary>
internal static class ShapePainter
{
    public static void Draw(ImageShape shape, Rectangle r, float cornerRadius, EngineColor tint)
    {
        // Past this point the radius is positive, which the painters rely on.
        if (r.Width <= 0f || r.Height <= 0f || tint.A <= 0f) return;
        var flat = Colors.ToRaylib(tint);
        float side = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f);
        float radius = side * 0.5f;
        switch (shape)
        {
            case ImageShape.RoundedRectangle:
                // The corner radius is a fraction of the shorter side, up to half; raylib's
                // roundness runs to 1 for the same range. On 100 by 40, 0.25 becomes a roundness
                // of 0.5 and corners of 10 pixels.
                Raylib.DrawRectangleRounded(r, Math.Clamp(cornerRadius, 0f, 0.5f) * 2f, 0, flat);
                break;
            case ImageShape.Circle: Raylib.DrawCircleSector(c, radius, 0f, 360f, Segments(radius), flat); break;
            case ImageShape.Ring: Raylib.DrawRing(c, radius * 0.78f, radius, 0f, 360f, Segments(radius), flat); break;
            case ImageShape.Star: Star(c, radius, flat); break;
            case ImageShape.Coin: Coin(c, radius, tint); break;
            case ImageShape.Gem: Gem(c, radius, tint); break;
            case ImageShape.Arrow: Arrow(c, radius, flat); break;
            case ImageShape.Hand: Hand(c, radius, tint); break;
            case ImageShape.Gear: Gear(c, radius, flat); break;
            // Any other shape fills the whole rectangle, not just the centred square.
            default: Raylib.DrawRectangleRec(r, flat); break;
        }
    }

    /// <summary>
    /// Grows with size so large circles stay smooth: 24 up to a radius of 30, 80 at 100, and 96
    /// from 120 on.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius * 0.8f), 24, 96);

    /// <summary>A filled triangle in whichever winding the library draws.</summary>
    static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y running down, a positive cross product means clockwise on screen, which raylib
        // culls, so two corners are swapped.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    /// <summary>
    /// Closes the ring by joining the last point to the first. The centre must see every edge
    /// directly, or the triangles would spill outside the outline.
    /// </summary>
    static void Fan(Vector2 center, ReadOnlySpan<Vector2> ring, Color color)
    {
        for (int i = 0; i < ring.Length; i++) Triangle(center, ring[i], ring[(i + 1) % ring.Length], color);
    }

    static void Star(Vector2 c, float radius, Color color)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Starts straight up, as y runs down, and steps 36 degrees; even points are tips and
            // odd ones the notches between.
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? radius : radius * 0.45f;
            points[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        Fan(c, points, color);
    }

    static void Coin(Vector2 c, float radius, EngineColor tint)
    {
        int n = Segments(radius);
        Raylib.DrawCircleSector(c, radius, 0f, 360f, n, Colors.Tinted(0.86f, 0.55f, 0.08f, tint));
        // The smaller face covers all but the outer 16% of the darker disc, which remains as the
        // rim.
        Raylib.DrawCircleSector(c, radius * 0.84f, 0f, 360f, n, Colors.Tinted(1f, 0.80f, 0.18f, tint));
        Raylib.DrawRing(c, radius * 0.56f, radius * 0.66f, 0f, 360f, n, Colors.Tinted(0.93f, 0.64f, 0.10f, tint));
        // Angles run clockwise from the right, so 200 to 250 degrees puts the glint at the upper
        // left.
        Raylib.DrawRing(c, radius * 0.68f, radius * 0.78f, 200f, 250f, n / 4, Colors.Tinted(1f, 0.95f, 0.7f, tint));
    }

    static void Gem(Vector2 c, float radius, EngineColor tint)
    {
        // Points are given in radii from the centre, with negative y upwards.
        Vector2 P(float x, float y) => c + new Vector2(x, y) * radius;
        Vector2 tl = P(-0.5f, -0.75f), tr = P(0.5f, -0.75f), gl = P(-0.95f, -0.25f), gr = P(0.95f, -0.25f), bottom = P(0f, 0.9f);
        Vector2 ml = P(-0.3f, -0.25f), mr = P(0.3f, -0.25f);
        var light = Colors.Tinted(0.62f, 0.95f, 1f, tint);
        var mid = Colors.Tinted(0.25f, 0.78f, 0.98f, tint);
        var dark = Colors.Tinted(0.12f, 0.52f, 0.86f, tint);
        // Neighbouring facets share their corners, so no gap shows between them; when moving a
        // point, change it in its declaration.
        Triangle(tl, tr, mr, light);
        Triangle(tl, mr, ml, light);
        Triangle(tl, ml, gl, mid);
        Triangle(tr, gr, mr, mid);
        Triangle(gl, ml, bottom, mid);
        Triangle(ml, mr, bottom, light);
        Triangle(mr, gr, bottom, dark);
    }

    static void Arrow(Vector2 c, float radius, Color color)
    {
        // The shaft ends at 0.10 radii, a little inside the head that starts at 0.05, so no seam
        // opens between them.
        Raylib.DrawRectangleRec(new Rectangle(c.X - radius * 0.85f, c.Y - radius * 0.2f, radius * 0.95f, radius * 0.4f), color);
        Triangle(c + new Vector2(0.05f, -0.62f) * radius, c + new Vector2(0.9f, 0f) * radius, c + new Vector2(0.05f, 0.62f) * radius, color);
    }

    // A pointing hand: a rounded palm with a raised index finger and a thumb, outlined so it reads on any background.
    static void Hand(Vector2 c, float radius, EngineColor tint)
    {
        Rectangle R(float x, float y, float w, float h) => new(c.X + x * radius, c.Y + y * radius, w * radius, h * radius);
        Rectangle[] parts = [R(-0.5f, -0.1f, 1f, 1f), R(-0.22f, -0.95f, 0.34f, 1.1f), R(-0.78f, 0.05f, 0.42f, 0.3f)];
        // Only the tint's alpha is used here, so the outline stays dark whatever the tint's
        // colour.
        var outline = Colors.Rgb(0.1f, 0.12f, 0.2f, tint.A * 0.85f);
        float o = MathF.Max(1.5f, radius * 0.07f);
        // All outlines go down before any skin; otherwise the outline of one part would cut across
        // the part it joins.
        foreach (var p in parts) Raylib.DrawRectangleRounded(new Rectangle(p.X - o, p.Y - o, p.Width + 2f * o, p.Height + 2f * o), 0.9f, 0, outline);
        var skin = Colors.ToRaylib(tint);
        foreach (var p in parts) Raylib.DrawRectangleRounded(p, 0.9f, 0, skin);
    }

    // Eight square teeth round a wheel with a hole, the hole cut by drawing a ring.
    static void Gear(Vector2 c, float radius, Color color)
    {
        const int Teeth = 8;
        // Each tooth spans 0.64 to 1 radii, so its inner end sinks into the wheel, which reaches
        // 0.74.
        float tooth = radius * 0.36f;
        for (int i = 0; i < Teeth; i++)
        {
            float angle = i * 360f / Teeth;
            var at = c + new Vector2(MathF.Cos(angle * MathF.PI / 180f), MathF.Sin(angle * MathF.PI / 180f)) * (radius - tooth * 0.5f);
            // The origin is the tooth's middle, so it is placed by its centre and turns about it
            // to face outwards.
            Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, tooth, tooth), new Vector2(tooth * 0.5f), angle, color);
        }
        Raylib.DrawRing(c, radius * 0.3f, radius * 0.74f, 0f, 360f, Segments(radius), color);
    }
}
