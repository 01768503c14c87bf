/*
 * Builds a flat frame from a level's start and end, then measures points and boxes in it. Shapes
 * become world boxes first, whose corners are projected and merged into one footprint.
 */
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Vesk.Debugging;

/// <summary>Road coordinates of a level: distance along the line from its start to its end, and offset to the right of it.</summary>
public readonly struct RoadFrame
{
    public Vec3 Start { get; }
    public Vec3 Forward { get; }
    public Vec3 Right { get; }
    public float Length { get; }

    public RoadFrame(Vec3 start, Vec3 end)
    {
        Start = start;
        // Dropping Y keeps both axes horizontal, so height never affects Along or Lateral.
        var flat = new Vec3(end.X - start.X, 0f, end.Z - start.Z);
        Length = flat.Length();
        // When start and end nearly coincide there is no direction to normalise, so +Z stands in,
        // which makes Right +X.
        Forward = Length > 1e-5f ? flat / Length : Vec3.UnitZ;
        Right = Vec3.Cross(Vec3.UnitY, Forward);
    }

    public float Along(Vec3 p) => Vec3.Dot(p - Start, Forward);

    public float Lateral(Vec3 p) => Vec3.Dot(p - Start, Right);

    public Footprint Of(in Bounds b)
    {
        var f = Footprint.Empty;
        var min = b.Min;
        var max = b.Max;
        // Four corners are enough because height does not count; on a slanted road the footprint
        // encloses the box.
        foreach (var p in (ReadOnlySpan<Vec3>)[new(min.X, 0f, min.Z), new(min.X, 0f, max.Z), new(max.X, 0f, min.Z), new(max.X, 0f, max.Z)])
            f = f.Include(Along(p), Lateral(p));
        return f;
    }

    /// <summary>The footprint of the enabled shapes among these; empty when none is.</summary>
    public Footprint Of(IReadOnlyList<PhysicsShape> shapes)
    {
        var f = Footprint.Empty;
        foreach (var shape in shapes)
            if (shape.Alive() && shape.IsActiveAndEnabled) f = f.Union(Of(WorldBounds(shape)));
        return f;
    }

    public static Bounds WorldBounds(PhysicsShape shape)
    {
        // Half sizes in the shape's own space; a capsule is never shorter than its sphere, so
        // radius 0.5 with height 0.6 gives 0.5 upward, not 0.3.
        var extents = shape switch
        {
            BoxShape box => box.size * 0.5f,
            SphereShape sphere => new Vec3(sphere.radius),
            CapsuleShape capsule => new Vec3(capsule.radius, MathF.Max(capsule.radius, capsule.height * 0.5f), capsule.radius),
            _ => new Vec3(0.5f),
        };
        return new Bounds(shape.center, extents).Transformed(shape.SceneObject.LocalToWorld);
    }
}
