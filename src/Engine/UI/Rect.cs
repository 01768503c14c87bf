namespace Engine.UI;

/// <summary>
/// An axis-aligned rectangle: (X, Y) is the corner with the smallest coordinates. Screen rectangles
/// are in pixels with y from the BOTTOM (like touch positions); use <see cref="FlipY"/> for
/// drawing APIs that count y from the top.
/// </summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vec2 Min => new(X, Y);
    public Vec2 Max => new(XMax, YMax);
    public Vec2 Size => new(Width, Height);
    public Vec2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    public static Rect FromMinMax(Vec2 a, Vec2 b)
    {
        var min = Vec2.Min(a, b);
        var max = Vec2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>Edges included, so a point on a shared border goes to the element drawn on top.</summary>
    public bool Contains(Vec2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    /// <summary>The same rectangle with Y measured from the top edge of a screen this high.</summary>
    public Rect FlipY(float screenHeight) => this with { Y = screenHeight - YMax };

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})";
}
