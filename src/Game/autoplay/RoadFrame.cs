using Engine;
using Engine.Physics;
using Engine.Rendering;
using Vesk.Roads;

namespace Vesk.Autoplay;

/// <summary>
/// Road coordinates of a level: distance along its road from the start, and offset to the right of
/// the centre line, measured level with the road.
/// </summary>
public sealed class RoadFrame
{
    readonly RoadPath _road;
    readonly float _height;

    public RoadFrame(RoadPath road, float height)
    {
        _road = road;
        _height = height;
    }

    /// <summary>The straight road from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public RoadFrame(Vec3 start, Vec3 end) : this(RoadPath.Line(start with { Y = 0f }, end with { Y = 0f }), 0f) { }

    public float Length => _road.Length;

    /// <summary>The road's stretches narrower than the whole.</summary>
    public IReadOnlyList<RoadLane> Lanes => _road.Lanes;

    public RoadPoint Locate(Vec3 p) => _road.Locate(p with { Y = _height });

    public float Along(Vec3 p) => Locate(p).Along;

    public float Lateral(Vec3 p) => Locate(p).Lateral;

    /// <summary>The road's heading where <paramref name="p"/> is.</summary>
    public Vec3 ForwardAt(Vec3 p) => Locate(p).Forward;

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
            if (shape.Alive() && shape.IsActiveAndEnabled) f = f.Union(shape is BoxShape box ? Of(box) : Of(WorldBounds(shape)));
        return f;
    }

    // A box's own corners: where the road turns under a box, its world-axis bounds would claim too much of it.
    Footprint Of(BoxShape box)
    {
        var f = Footprint.Empty;
        var o = box.SceneObject;
        foreach (float x in (ReadOnlySpan<float>)[-0.5f, 0.5f])
            foreach (float z in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                foreach (float y in (ReadOnlySpan<float>)[-0.5f, 0.5f])
                {
                    var p = o.TransformPoint(box.center + box.size * new Vec3(x, y, z));
                    var at = Locate(p);
                    f = f.Include(at.Along, at.Lateral);
                }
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
        var at = Locate(centre);
        float along = at.Along, lateral = at.Lateral;
        if (shape is BoxShape box)
        {
            var axis = o.TransformDirection(Vec3.UnitX);
            float a = Vec3.Dot(axis, at.Forward), l = Vec3.Dot(axis, at.Right);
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
