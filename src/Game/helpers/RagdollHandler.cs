/*
 * Keeps three things in step: bone colliders, bone bodies and the animator. EnableRagdoll switches
 * them together, and Awake calls it with the serialized flag to set the starting pose mode. The
 * force and torque methods act on the first body or on all live ones, and do not switch the
 * ragdoll on themselves.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Vesk.Helpers;

/// <summary>Switches a model between animated and physics-driven posing and pushes its bones around.</summary>
[ContentType]
public sealed class RagdollHandler : Component
{
    /// <summary>
    /// Read only in Awake; later EnableRagdoll calls do not update it, so it gives the starting
    /// state and not the current one.
    /// </summary>
    public bool ragdollIsActive;
    public List<PhysicsBody> ragdollPhysicsBodies = new();
    public List<PhysicsShape> ragdollColliders = new();
    public Animator? animatorToDisable;

    protected override void Awake() => EnableRagdoll(ragdollIsActive);

    public void EnableRagdoll(bool value)
    {
        EnableColliders(value);
        EnablePhysicsBodies(value);
        // Inverted because the animator and the physics bodies would otherwise both drive the same
        // bones.
        EnableAnimator(!value);
    }

    public void EnableColliders(bool value)
    {
        foreach (var c in ragdollColliders)
            if (c.Alive()) c.Enabled = value;
    }

    public void EnablePhysicsBodies(bool value)
    {
        // A kinematic body is not moved by forces, so value true must clear the flag to let
        // physics take over.
        foreach (var b in ragdollPhysicsBodies)
            if (b.Alive()) b.IsKinematic = !value;
    }

    public void EnableAnimator(bool value)
    {
        if (animatorToDisable.Alive()) animatorToDisable.Enabled = value;
    }

    public void AddForceToRoot(Vec3 forceVector, ForceMode mode)
    {
        if (Root() is { } root) root.AddForce(forceVector, mode);
    }

    public void AddTorqueToRoot(Vec3 torqueVector, ForceMode mode)
    {
        if (Root() is { } root) root.AddTorque(torqueVector, mode);
    }

    public void AddForceToAll(Vec3 forceVector, ForceMode mode)
    {
        foreach (var b in ragdollPhysicsBodies)
            if (b.Alive()) b.AddForce(forceVector, mode);
    }

    public void AddTorqueToAll(Vec3 forceVector, ForceMode mode)
    {
        foreach (var b in ragdollPhysicsBodies)
            if (b.Alive()) b.AddTorque(forceVector, mode);
    }

    PhysicsBody? Root()
    {
        // The root is whichever body is listed first, so list order matters. A null or empty list
        // gives null, which ends in the warning below, and callers then skip their push.
        var root = ragdollPhysicsBodies is { Count: > 0 } ? ragdollPhysicsBodies[0] : null;
        if (root.Alive()) return root;
        Log.Warning("Root rigidbody is not exists : " + SceneObject.Name);
        return null;
    }
}
