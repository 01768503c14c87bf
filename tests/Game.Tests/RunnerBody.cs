using Engine;
using Engine.Physics;

namespace Game.Tests;

/// <summary>The body tests give a leader or crowd member they build in code: a runner-sized capsule that neither falls nor tips.</summary>
static class RunnerBody
{
    /// <summary>Adds the body and its capsule; a crowd member's capsule is a trigger, the leader's is solid.</summary>
    public static PhysicsBody AddTo(SceneObject o, bool trigger)
    {
        var body = o.AddComponent<PhysicsBody>();
        body.UseGravity = false;
        body.FreezeRotation = RotationLocks.All;
        var capsule = o.AddComponent<CapsuleShape>();
        capsule.radius = 0.3f;
        capsule.height = 1.4f;
        capsule.Center = new Vec3(0f, 0.72f, 0f);
        capsule.IsTrigger = trigger;
        return body;
    }
}
