/*
 * Checks that RagdollHandler switches a doll between animated and physical as a unit, and that it
 * reports a missing root body by object name. The first test builds a two-bone doll, activates it
 * to read the starting state, then enables the ragdoll and expects the opposite flags. The tests
 * run inside a GameHost that xunit creates anew for each test and disposes afterwards.
 */
using Engine;
using Engine.Animation;
using Engine.Physics;
using Vesk.Helpers;

namespace Game.Tests.helpers;

public class RagdollHandlerTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_ragdoll_switches_colliders_bodies_and_the_animator_together()
    {
        var root = new SceneObject("Doll");
        // The root stays inactive while the handler's lists and animator are filled in, so the
        // handler finds them assigned when activation starts it.
        root.SetActive(false);
        var bones = Enumerable.Range(0, 2).Select(i => new SceneObject($"Bone{i}", root)).ToArray();
        var bodies = bones.Select(b => b.AddComponent<PhysicsBody>()).ToList();
        var shapes = bones.Select(b => (PhysicsShape)b.AddComponent<SphereShape>()).ToList();
        var animator = root.AddComponent<Animator>();
        var handler = root.AddComponent<RagdollHandler>();
        handler.ragdollPhysicsBodies = bodies;
        handler.ragdollColliders = shapes;
        handler.animatorToDisable = animator;
        root.SetActive(true);
        Assert.All(shapes, s => Assert.False(s.Enabled));
        Assert.All(bodies, b => Assert.True(b.IsKinematic));
        Assert.True(animator.Enabled);

        handler.EnableRagdoll(true);
        Assert.All(shapes, s => Assert.True(s.Enabled));
        Assert.All(bodies, b => Assert.False(b.IsKinematic));
        Assert.False(animator.Enabled);
    }

    [Fact]
    public void Forces_on_a_handler_without_bones_warn_with_its_name()
    {
        var handler = new SceneObject("Empty Doll").AddComponent<RagdollHandler>();
        handler.AddForceToRoot(Vec3.UnitY, ForceMode.Impulse);
        handler.AddTorqueToAll(Vec3.UnitY, ForceMode.Impulse);
        // Two calls but one entry: a handler with no bodies logs this text once, not per call.
        Assert.Single(_game.Log, e => e.Level == LogLevel.Warning && e.Message == "Root rigidbody is not exists : Empty Doll");
    }
}
