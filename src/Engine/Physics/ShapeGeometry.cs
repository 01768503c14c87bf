namespace Engine.Physics;

internal enum ShapeKind { Box, Sphere, Capsule }

/// <summary>A shape's dimensions in world units (its object's scale applied), compared to see whether it must be rebuilt.</summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vec3 Size, float Radius, float Height)
{
    const float MinExtent = 1e-4f;

    public static ShapeGeometry Box(Vec3 size) =>
        new(ShapeKind.Box, Vec3.Max(Vec3.Abs(size), new Vec3(MinExtent)), 0f, 0f);

    public static ShapeGeometry Sphere(float radius) =>
        new(ShapeKind.Sphere, default, MathF.Max(MathF.Abs(radius), MinExtent), 0f);

    /// <summary>Total height along local y; the straight part is what is left after the two caps.</summary>
    public static ShapeGeometry Capsule(float radius, float height)
    {
        float r = MathF.Max(MathF.Abs(radius), MinExtent);
        return new(ShapeKind.Capsule, default, r, MathF.Max(MathF.Abs(height), 2f * r));
    }
}
