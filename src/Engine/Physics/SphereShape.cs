using Engine.Content;

namespace Engine.Physics;

/// <summary>A sphere collider; the largest axis of the object's scale scales the radius.</summary>
[ContentType]
public sealed class SphereShape : PhysicsShape
{
    [ContentRange(0, 1000, AboveMin = true)]
    public float radius = 0.5f;

    public float Radius { get => radius; set => radius = value; }

    internal override ShapeGeometry GetGeometry(Vec3 scale)
    {
        Vec3 s = Vec3.Abs(scale);
        return ShapeGeometry.Sphere(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
