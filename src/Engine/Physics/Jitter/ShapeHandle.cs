using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics.Jitter;

/// <summary>The physics world's side of one registered <see cref="PhysicsShape"/>.</summary>
internal sealed class ShapeHandle(PhysicsShape owner, int id)
{
    public readonly PhysicsShape Owner = owner;
    public readonly int Id = id;
    public int Index = -1;

    /// <summary>The world shape; null until built and after removal.</summary>
    public TaggedShape? Native;
    /// <summary>The body carrying <see cref="Native"/>: the attached body's, or a static one of its own.</summary>
    public RigidBody? Holder;
    public BodyHandle? Body;

    public long Signature = long.MinValue;
    public ShapeGeometry Geometry;
    public Vec3 GeometryScale = Vec3.One;
    public Vec3 Center;
    public Vec3 LocalPosition;
    public Quat LocalRotation = Quat.Identity;
    /// <summary>The trigger flag the world currently uses.</summary>
    public bool Trigger;
    public bool MovedThisStep;
    public bool IsSource;

    public readonly List<ContactPair> Pairs = new();

    public SceneObject? BodyOwnerObject => Body?.Owner.SceneObjectOrNull;

    public int Layer => Owner.SceneObjectOrNull?.Layer ?? 0;

    public override string ToString() => $"shape {Id} ({Owner})";
}

/// <summary>A world shape that knows its engine shape, so filters and queries map hits back without a lookup.</summary>
internal sealed class TaggedShape(RigidBodyShape inner, in JVector translation, in JMatrix transform, ShapeHandle handle)
    : TransformedShape(inner, translation, transform)
{
    public readonly ShapeHandle Handle = handle;
}
