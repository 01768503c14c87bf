/*
 * Drives a pair of linked portals and a runner carrying a PortalUser, and checks when a portal
 * moves the runner and when the trip ends. Two tests call OnRunnerInside and OnRunnerLeft by hand,
 * so the order of those calls is the scenario. The last builds trigger shapes and a moving body
 * and lets the physics steps make the calls. The state that links them is PortalInUse, which names
 * the entrance taken and is null between trips.
 */
using Engine;
using Engine.Physics;
using PortalScripts;

namespace Game.Tests.portals;

public class PortalUserTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The portals stand 6 apart in x at the same z, so x alone tells which one the runner is at. A
    /// two-way type goes to both; with another type the partner becomes an Exit, so
    /// Pair(PortalType.Enter) gives an entrance and an exit.
    /// </summary>
    static (Portal a, Portal b) Pair(PortalType type)
    {
        var a = new SceneObject("A") { Position = new Vec3(-3, 0, 10) }.AddComponent<Portal>();
        var b = new SceneObject("B") { Position = new Vec3(3, 0, 10) }.AddComponent<Portal>();
        a.target = b;
        b.target = a;
        a.portalType = type;
        b.portalType = type == PortalType.TwoWay ? type : PortalType.Exit;
        a.isActive = b.isActive = true;
        return (a, b);
    }

    [Fact]
    public void A_two_way_pair_does_not_send_the_runner_straight_back_until_it_has_left_the_partner()
    {
        var (a, b) = Pair(PortalType.TwoWay);
        var user = new SceneObject("Runner") { Position = a.Position }.AddComponent<PortalUser>();

        a.OnRunnerInside(user.SceneObject);
        Assert.Equal(b.Position, user.SceneObject.Position);
        Assert.Same(a, user.PortalInUse);
        Assert.False(user.UsingPortal);

        // Inside the partner's volume: both portals of the pair are ignored.
        b.OnRunnerInside(user.SceneObject);
        a.OnRunnerInside(user.SceneObject);
        Assert.Equal(b.Position, user.SceneObject.Position);

        // Leaving the entrance is not the end of the trip; leaving the exit is.
        a.OnRunnerLeft(user.SceneObject);
        Assert.Same(a, user.PortalInUse);
        b.OnRunnerLeft(user.SceneObject);
        Assert.Null(user.PortalInUse);

        // With the trip over, the partner works as an entrance itself, and PortalInUse now names
        // b.
        b.OnRunnerInside(user.SceneObject);
        Assert.Equal(a.Position, user.SceneObject.Position);
        Assert.Same(b, user.PortalInUse);
    }

    [Fact]
    public void A_one_way_entrance_is_taken_again_even_before_the_exit_was_left()
    {
        var (a, b) = Pair(PortalType.Enter);
        var user = new SceneObject("Runner") { Position = a.Position }.AddComponent<PortalUser>();
        a.OnRunnerInside(user.SceneObject);
        // The exit must leave the runner where it is.
        b.OnRunnerInside(user.SceneObject);
        Assert.Equal(b.Position, user.SceneObject.Position);
        // Put back by hand without b.OnRunnerLeft, so the first trip has not been closed when the
        // entrance is met again.
        user.SceneObject.Position = a.Position;
        a.OnRunnerInside(user.SceneObject);
        Assert.Equal(b.Position, user.SceneObject.Position);
    }

    [Fact]
    public void A_runner_running_through_a_two_way_pair_is_carried_across_once()
    {
        _game.Host.Runtime.FixedDeltaTime = 0.02f;
        _game.Host.FrameTime = 0.02f;
        var (a, b) = Pair(PortalType.TwoWay);
        foreach (var p in new[] { a, b })
        {
            var box = p.SceneObject.AddComponent<BoxShape>();
            box.isTrigger = true;
            box.size = new Vec3(2, 3, 1.2f);
        }
        var runner = new SceneObject("Runner") { Position = new Vec3(-3, 0, 7) };
        var body = runner.AddComponent<PhysicsBody>();
        // Without gravity or rotation the body keeps the velocity given below, so only a portal
        // can change its x.
        body.useGravity = false;
        body.freezeRotation = RotationLocks.All;
        var capsule = runner.AddComponent<CapsuleShape>();
        capsule.isTrigger = true;
        capsule.radius = 0.25f;
        capsule.height = 1f;
        var user = runner.AddComponent<PortalUser>();
        _game.Step();
        body.Velocity = new Vec3(0, 0, 5);

        // At 5 a second, 0.6 s covers 3 units, the distance from z = 7 to the portals at z = 10,
        // so the entrance has been met by now.
        _game.StepSeconds(0.6f);
        Assert.Equal(3f, runner.Position.X, 3);
        Assert.Same(a, user.PortalInUse);

        // Another 7 units carry the runner out of the exit's box, which ends the trip; x still at
        // 3 shows that it was not sent back.
        _game.StepSeconds(1.4f);
        Assert.Equal(3f, runner.Position.X, 3);
        Assert.True(runner.Position.Z > 12f);
        Assert.Null(user.PortalInUse);
    }
}
