using Engine.Content;

namespace Engine.Physics;

/// <summary>A capsule collider along the object's local y; <see cref="height"/> is the total height, caps included.</summary>
[ContentType]
public sealed class CapsuleShape : PhysicsShape
{
    [ContentRange(0, 1000, AboveMin = true)]
    public float radius = 0.5f;
    [ContentRange(0, 2000)]
    public float height = 2f;

    public float Radius { get => radius; set => radius = value; }
    public float Height { get => height; set => height = value; }

    internal override ShapeGeometry GetGeometry(Vec3 scale)
    {
        Vec3 s = Vec3.Abs(scale);
        return ShapeGeometry.Capsule(radius * MathF.Max(s.X, s.Z), height * s.Y);
    }
}
