using Engine.Content;

namespace Engine.Physics;

/// <summary>A box collider of the given size, centred on <see cref="PhysicsShape.center"/>.</summary>
[ContentType]
public sealed class BoxShape : PhysicsShape
{
    [ContentRange(0, 10000, AboveMin = true)]
    public Vec3 size = Vec3.One;

    public Vec3 Size { get => size; set => size = value; }

    internal override ShapeGeometry GetGeometry(Vec3 scale) => ShapeGeometry.Box(size * scale);
}
