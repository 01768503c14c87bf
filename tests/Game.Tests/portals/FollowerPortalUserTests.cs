/*
 * Sends followers through a one-way portal pair and checks what a trip switches off, where it
 * lands, what it restores, how long it takes and what is left if the follower is destroyed.
 * OneWayPair links two portals that are already active, so no leader has to open them.
 * MakeFollower puts a runner before or inside the entrance, and the tests step the host and watch
 * UsingPortal turn on and off. Frame and physics step are both 0.02 s, so a count of steps gives a
 * known time.
 */
using BoidScripts;
using Engine;
using Engine.Physics;
using PortalScripts;

namespace Game.Tests.portals;

public class FollowerPortalUserTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Landing is the exit plus the 2.5 units at which MakePortal puts the leaver target: 30 + 2.5
    /// = 32.5.
    /// </summary>
    static readonly Vec3 Entrance = new(0, 0, 10), Exit = new(2, 0, 30), Landing = new(2, 0, 32.5f);

    public FollowerPortalUserTests()
    {
        _game.Host.Runtime.FixedDeltaTime = 0.02f;
        _game.Host.FrameTime = 0.02f;
    }

    static Portal MakePortal(string name, Vec3 position, PortalType type)
    {
        var o = new SceneObject(name) { Position = position };
        var box = o.AddComponent<BoxShape>();
        box.isTrigger = true;
        // With a depth of 1.2 the entrance at z 10 spans 9.4 to 10.6, so a follower placed at 9.5
        // starts inside it.
        box.size = new Vec3(3, 3, 1.2f);
        var p = o.AddComponent<Portal>();
        p.portalType = type;
        p.isActive = true;
        p.leaverTarget = new SceneObject("Landing", o) { LocalPosition = new Vec3(0, 0, 2.5f) };
        return p;
    }

    static (Portal, Portal) OneWayPair()
    {
        var a = MakePortal("In", Entrance, PortalType.Enter);
        var b = MakePortal("Out", Exit, PortalType.Exit);
        a.target = b;
        b.target = a;
        return (a, b);
    }

    sealed record Runner(SceneObject Object, PhysicsBody Body, CapsuleShape Shape, Boid Boid, FollowerPortalUser User);

    static Runner MakeFollower(string name, Vec3 position)
    {
        var o = new SceneObject(name) { Position = position };
        // Kept inactive until the body and shape are set up and all components are present, so
        // none starts on a half-built runner.
        o.SetActive(false);
        var body = o.AddComponent<PhysicsBody>();
        body.useGravity = false;
        body.freezeRotation = RotationLocks.All;
        var shape = o.AddComponent<CapsuleShape>();
        shape.isTrigger = true;
        shape.radius = 0.25f;
        shape.height = 1f;
        var boid = o.AddComponent<Boid>();
        o.AddComponent<Follower>();
        o.AddComponent<FollowerAnimations>();
        var user = o.AddComponent<FollowerPortalUser>();
        o.SetActive(true);
        // The boid must be on before the trip, or the checks that it goes off and comes back would
        // prove nothing.
        boid.Enabled = true;
        return new Runner(o, body, shape, boid, user);
    }

    [Fact]
    public void Followers_jump_through_a_one_way_pair_and_land_scattered_behind_its_landing_point()
    {
        var (entrance, _) = OneWayPair();
        var runners = new[] { MakeFollower("F1", new Vec3(-0.5f, 0.3f, 8)), MakeFollower("F2", new Vec3(0.5f, 0.3f, 8)) };
        var velocity = new Vec3(0, 0, 4);
        foreach (var r in runners)
        {
            // The entrance is queued ahead of a far target. Take-off drops the entrance, so z 50
            // is next in the queue and is the one target left after landing.
            r.Boid.AddTarget(Entrance);
            r.Boid.AddTarget(new Vec3(0, 0, 50));
        }
        _game.Step();
        foreach (var r in runners) r.Body.Velocity = velocity;

        Assert.True(_game.Host.StepUntil(() => runners.All(r => r.User.UsingPortal), 1f));
        foreach (var r in runners)
        {
            Assert.Same(entrance, r.User.PortalInUse);
            // During the hop the body is kinematic and the shape and boid are off, so physics,
            // contacts and steering don't compete with the movement.
            Assert.True(r.Body.IsKinematic);
            Assert.False(r.Shape.Enabled);
            Assert.False(r.Boid.Enabled);
            Assert.Equal(new Vec3(0, 0, 50), r.Boid.Targets.Peek());
        }

        Assert.True(_game.Host.StepUntil(() => runners.All(r => !r.User.UsingPortal), 1.2f));
        var landings = runners.Select(r => r.Object.Position).ToArray();
        foreach (var r in runners)
        {
            var p = r.Object.Position;
            Assert.Equal(0.3f, p.Y, 3);
            // Landings scatter up to 1 unit to either side of the landing point and up to 2 units
            // short of it, never beyond; height stays at the 0.3 of the start.
            Assert.InRange(p.X - Landing.X, -1f, 1f);
            Assert.InRange(p.Z - Landing.Z, -2f, 0f);
            Assert.False(r.Body.IsKinematic);
            Assert.True(r.Shape.Enabled);
            Assert.True(r.Boid.Enabled);
            // The velocity from before the trip is given back, although the body was kinematic in
            // between.
            Assert.Equal(velocity, r.Body.Velocity);
            Assert.Single(r.Boid.Targets);
        }
        Assert.True(Vec3.Distance(landings[0], landings[1]) > 0.01f);
        Assert.DoesNotContain(_game.Log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_trip_takes_its_jump_duration_half_in_and_half_out()
    {
        OneWayPair();
        var r = MakeFollower("F", new Vec3(0, 0, 9.5f));
        _game.Step(2);
        Assert.True(r.User.UsingPortal);
        // Read after two steps, so it can be slightly later than the real take-off; the ranges
        // around 0.5 s and 1 s leave room for that.
        var takeOff = Time.GameTime;
        // Passing z 20 marks the switch from the entrance at 10 to the exit at 30, the middle of
        // the trip.
        Assert.True(_game.Host.StepUntil(() => r.Object.Position.Z > 20f, 1f));
        Assert.InRange(Time.GameTime - takeOff, 0.45f, 0.56f);
        Assert.True(_game.Host.StepUntil(() => !r.User.UsingPortal, 1f));
        Assert.InRange(Time.GameTime - takeOff, 0.95f, 1.06f);
    }

    [Fact]
    public void A_destroyed_follower_leaves_no_hop_running()
    {
        OneWayPair();
        var r = MakeFollower("F", new Vec3(0, 0, 9.5f));
        _game.Step(2);
        Assert.True(r.User.UsingPortal);
        EngineObject.Destroy(r.Object);
        // 60 steps are 1.2 s, longer than a trip, so a hop still running would have had time to
        // act on the destroyed object and log a warning.
        _game.Step(60);
        Assert.Equal(0, Engine.Tweening.Tween.ActiveCount);
        Assert.DoesNotContain(_game.Log, e => e.Level >= LogLevel.Warning);
    }
}
