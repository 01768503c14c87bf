using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Vesk.Autoplay;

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
        var flat = new Vec3(end.X - start.X, 0f, end.Z - start.Z);
        Length = flat.Length();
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

    /// <summary>The outlines of the enabled shapes among these, turned as they are.</summary>
    public OrientedBox[] Outlines(IReadOnlyList<PhysicsShape> shapes)
    {
        var boxes = new List<OrientedBox>(shapes.Count);
        foreach (var shape in shapes)
            if (shape.Alive() && shape.IsActiveAndEnabled) boxes.Add(Outline(shape));
        return boxes.ToArray();
    }

    public OrientedBox Outline(PhysicsShape shape)
    {
        var o = shape.SceneObject;
        var centre = o.TransformPoint(shape.center);
        var scale = o.LossyScale;
        float along = Along(centre), lateral = Lateral(centre);
        if (shape is BoxShape box)
        {
            var axis = o.TransformDirection(Vec3.UnitX);
            float a = Vec3.Dot(axis, Forward), l = Vec3.Dot(axis, Right);
            float length = MathF.Sqrt(a * a + l * l);
            if (length > 1e-4f)
                return new OrientedBox(along, lateral, MathF.Abs(box.size.X * scale.X) * 0.5f, MathF.Abs(box.size.Z * scale.Z) * 0.5f, a / length, l / length);
        }
        float r = shape switch
        {
            SphereShape sphere => sphere.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
            CapsuleShape capsule => capsule.radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z)),
            BoxShape b => MathF.Max(MathF.Abs(b.size.X * scale.X), MathF.Abs(b.size.Z * scale.Z)) * 0.5f,
            _ => 0.5f,
        };
        return new OrientedBox(along, lateral, r, r, 1f, 0f);
    }

    public static Bounds WorldBounds(PhysicsShape shape)
    {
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
