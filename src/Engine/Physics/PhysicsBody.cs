using Engine.Content;
using Engine.Physics.Jitter;

namespace Engine.Physics;

/// <summary>
/// A rigid body: the physics world moves its object (and the shapes on it and its children) each
/// step and writes the pose back. A kinematic body is moved only by code writing its transform and
/// is never pushed by contacts. Transforms written by code reach the world at the next step.
/// </summary>
[ContentType]
public sealed class PhysicsBody : Component
{
    [ContentRange(0, 1e6, AboveMin = true)]
    public float mass = 1f;
    public bool useGravity = true;
    public bool isKinematic;
    public RotationLocks freezeRotation;
    /// <summary>Linear drag per second (0 = none).</summary>
    [ContentRange(0, 1e4)]
    public float drag;
    /// <summary>Angular drag per second.</summary>
    [ContentRange(0, 1e4)]
    public float angularDrag = 0.05f;
    /// <summary>Friction against other shapes (the larger of two bodies' values counts; static shapes add none).</summary>
    [ContentRange(0, 1e4)]
    public float friction;

    internal BodyHandle? Handle;
    Vec3 _velocity, _angularVelocity;
    internal Vec3 LastPosition;
    internal Quat LastRotation = Quat.Identity;

    /// <summary>Linear velocity in world units per second. A kinematic body keeps it but is not moved by it.</summary>
    public Vec3 Velocity
    {
        get => Handle is { } h ? h.GetVelocity() : _velocity;
        set
        {
            if (Handle is { } h) h.SetVelocity(value);
            else _velocity = value;
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vec3 AngularVelocity
    {
        get => Handle is { } h ? h.GetAngularVelocity() : _angularVelocity;
        set
        {
            if (Handle is { } h) h.SetAngularVelocity(value);
            else _angularVelocity = value;
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set { isKinematic = value; Handle?.SyncProperties(); }
    }

    public float Mass
    {
        get => mass;
        set { mass = value; Handle?.SyncProperties(); }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; Handle?.SyncProperties(); }
    }

    public RotationLocks FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; Handle?.SyncProperties(); }
    }

    public float Drag { get => drag; set => drag = value; }
    public float AngularDrag { get => angularDrag; set => angularDrag = value; }

    /// <summary>World position as of the last step (the object's own position before the first one).</summary>
    public Vec3 Position => Handle is not null ? LastPosition : SceneObject.Position;

    /// <summary>World rotation as of the last step.</summary>
    public Quat Rotation => Handle is not null ? LastRotation : SceneObject.Rotation;

    /// <summary>Whether the world has put the body to sleep (it wakes when pushed, moved or given a velocity).</summary>
    public bool IsSleeping => Handle?.IsSleeping ?? false;

    public void AddForce(Vec3 force, ForceMode mode = ForceMode.Force)
    {
        if (Handle is { } h) h.AddForce(force, mode);
        else if (mode == ForceMode.VelocityChange) _velocity += force;
        else if (mode == ForceMode.Impulse && mass > 0f) _velocity += force / mass;
    }

    public void AddTorque(Vec3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Handle is { } h) h.AddTorque(torque, mode);
        else if (mode == ForceMode.VelocityChange) _angularVelocity += torque;
    }

    /// <summary>
    /// Starts loading one link of the chain from this component to its velocity in the world (0, 1,
    /// 2: from the component out), for a loop that writes many bodies' velocities in an order the
    /// memory does not follow: called for a body a few steps ahead, one link per step, each link is
    /// in the cache by the time the next is asked for. Only a hint to the processor; it changes nothing.
    /// </summary>
    public void PrefetchWorldSide(int link) => Handle?.Prefetch(link);

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp() => Handle?.WakeUp();

    internal Vec3 StoredVelocity { get => _velocity; set => _velocity = value; }
    internal Vec3 StoredAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    protected override void OnEnable() => PhysicsSystem.Current?.AddBody(this);
    protected override void OnDisable() => PhysicsSystem.Current?.RemoveBody(this);
}
