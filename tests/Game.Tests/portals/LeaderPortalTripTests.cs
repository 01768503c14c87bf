/*
 * Runs the leader, and in one test a crowd, through linked portal pairs in a headless game and
 * checks the state on entry, on landing and after a trip is broken off. The constructor places the
 * leader's start and gives it a camera target. Each test then links two portals with Pair, calls
 * Begin, puts a finger down with Touch and steps the host until Traveller.UsingPortal turns true.
 * What changes between steps is sampled in Host.Draw handlers, because the assertions see only the
 * moment at which StepUntil stopped.
 */
using BoidScripts;
using CharacterScripts;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Tweening;
using Game.Tests.Character;
using Game.Tests.crowd;
using PortalScripts;
using Vesk;

namespace Game.Tests.portals;

public class LeaderPortalTripTests : IDisposable
{
    readonly LeaderLevel _level = new();
    readonly CameraTarget _camera;
    public void Dispose() => _level.Dispose();

    CharacterScripts.Character Leader => _level.Leader;
    CharacterPortalUser Traveller => Leader.CharacterPortalUser!;
    HeadlessHost Host => _level.Game.Host;

    public LeaderPortalTripTests()
    {
        Host.Runtime.FixedDeltaTime = 0.02f;
        _level.Start.Position = new Vec3(0, 0.25f, 0);
        var camera = new SceneObject("Camera Target");
        // Kept inactive until objectToFollow is set, so the component first becomes active with an
        // object to follow.
        camera.SetActive(false);
        _camera = camera.AddComponent<CameraTarget>();
        _camera.objectToFollow = Leader.SceneObject;
        camera.SetActive(true);
        Traveller.cameraTarget = _camera;
    }

    static Portal MakePortal(string name, Vec3 position, PortalType type, float yaw = 0f)
    {
        var o = new SceneObject(name) { Position = position, Rotation = Quat.Euler(0, yaw, 0), Layer = GameLayers.Portal };
        var box = o.AddComponent<BoxShape>();
        box.isTrigger = true;
        // With its centre 1.5 up, the box stands on the ground and reaches 0.6 before and behind
        // the portal: an entrance at z 8 catches from 7.4 to 8.6.
        box.size = new Vec3(3, 3, 1.2f);
        box.center = new Vec3(0, 1.5f, 0);
        var p = o.AddComponent<Portal>();
        p.portalType = type;
        // The landing is placed in the portal's own space, so it turns with the portal's yaw and
        // stays 2.5 in front of it.
        p.leaverTarget = new SceneObject("Landing", o) { LocalPosition = new Vec3(0, 0, 2.5f) };
        return p;
    }

    static (Portal entrance, Portal exit) Pair(Vec3 a, Vec3 b, PortalType type, float exitYaw = 0f)
    {
        var entrance = MakePortal("Entrance", a, type);
        // A two-way pair has the same type at both ends; any other type gets a plain exit at the
        // far end. The targets are linked both ways in either case, so only the type tells the
        // ends apart.
        var exit = MakePortal("Exit", b, type == PortalType.TwoWay ? type : PortalType.Exit, exitYaw);
        entrance.target = exit;
        exit.target = entrance;
        return (entrance, exit);
    }

    /// <summary>The game's flocking content on the level's brain, so the crowd steers for real.</summary>
    void SteerTheCrowd(IEnumerable<Follower> followers)
    {
        var settings = _level.SteerWithTheGamesFlock();
        foreach (var f in followers) f.Boid!.settings = settings;
    }

    [Fact]
    public void Through_a_one_way_pair_the_leader_lands_as_it_took_off_and_the_crowd_follows_scattered()
    {
        var (entrance, exit) = Pair(new Vec3(0, 0, 8), new Vec3(1.5f, 0, 30), PortalType.Enter, exitYaw: 20f);
        // The four start at x -0.9, -0.3, 0.3 and 0.9, each 0.4 further back than the last, all
        // within the width of the entrance's box.
        var followers = Enumerable.Range(0, 4).Select(i => _level.AddRunner(new Vec3(-0.9f + 0.6f * i, 0, -1.5f - 0.4f * i), $"F{i}")).ToList();
        SteerTheCrowd(followers);
        _level.Begin();
        foreach (var f in followers) f.StartFollow(_level.Brain, Leader);

        var entranceChange = new SceneObject("entered");
        var exitChange = new SceneObject("came out");
        // Both start switched off, so finding one active later shows that the portal's change was
        // applied.
        entranceChange.SetActive(false);
        exitChange.SetActive(false);
        entrance.portalEnterChange = new ChangeData { objectsToEnable = [entranceChange] };
        exit.portalExitChange = new ChangeData { objectsToEnable = [exitChange] };

        Vec3 velocityBefore = default;
        var landed = new Dictionary<Follower, Vec3>();
        var travelling = new HashSet<Follower>();
        Host.Draw += _ =>
        {
            // Refreshed only outside a trip, so when the leader is taken it still holds the
            // running velocity from before the body was made kinematic.
            if (!Traveller.UsingPortal) velocityBefore = _level.Body.Velocity;
            foreach (var f in followers)
            {
                // Remove succeeds only on the first draw after a follower's trip, so its position
                // is recorded where it came out, before it runs on.
                if (f.FollowerPortalUser!.UsingPortal) travelling.Add(f);
                else if (travelling.Remove(f)) landed[f] = f.SceneObject.Position;
            }
        };

        _level.Touch(0.5f);
        Assert.True(Host.StepUntil(() => Traveller.UsingPortal, 3f));
        Assert.True(entrance.isActive);
        Assert.True(exit.isActive);
        Assert.True(entranceChange.ActiveSelf);
        Assert.False(_camera.follow);
        Assert.False(Leader.CharacterMovement!.Enabled);
        Assert.True(_level.Body.IsKinematic);
        Assert.False(Leader.PhysicsShape!.Enabled);
        // With the leader gone from the road, each member's next target must be the entrance, or
        // the crowd would not run into it.
        Assert.All(followers, f => Assert.Equal(entrance.Position, f.Boid!.Targets.Peek()));
        Assert.InRange(velocityBefore.Z, 4f, 5.01f);

        Assert.True(Host.StepUntil(() => !Traveller.UsingPortal, 1.2f));
        // The landing point lies on the ground, while the leader keeps the height of 0.25 it was
        // started with.
        Vec3 landing = exit.LeaverPosition with { Y = 0.25f };
        Assert.True(Vec3.Distance(landing, Leader.SceneObject.Position) < 1e-3f, $"landed at {Leader.SceneObject.Position}");
        Assert.True(Vec3.Distance(velocityBefore, _level.Body.Velocity) < 1e-3f);
        // The landing lies 2.5 along the exit's forward, so this holds only if the leader has
        // taken on the exit's yaw of 20 degrees.
        Assert.True(Vec3.Distance(exit.LeaverPosition - exit.Position, Leader.SceneObject.Forward * 2.5f) < 1e-3f);
        // An offset of 5 to either side makes an input of 1. The yawed landing is at x 1.5 + 2.5
        // sin 20°, about 2.36, which gives about 0.47, so the leader steers for where it stands.
        Assert.Equal(2f * landing.X / 10f, _level.Movement.HorizontalInput, 3);
        Assert.True(exitChange.ActiveSelf);
        Assert.True(_camera.follow);
        Assert.True(Leader.CharacterMovement.Enabled);
        Assert.False(_level.Body.IsKinematic);
        Assert.True(Leader.PhysicsShape.Enabled);

        Assert.True(Host.StepUntil(() => landed.Count == followers.Count, 6f), $"{landed.Count} of {followers.Count} came through");
        foreach (var (f, at) in landed)
        {
            Assert.Equal(0f, at.Y, 3);
            // Members may come out up to 1 to either side of the landing point and up to 2 short
            // of it, but not beyond it.
            Assert.InRange(at.X - exit.LeaverPosition.X, -1f, 1f);
            Assert.InRange(at.Z - exit.LeaverPosition.Z, -2f, 0f);
            Assert.True(f.Boid!.Enabled);
            Assert.False(f.Boid.HasTarget);
        }
        // Rounded to three decimals, no two members may share a landing spot.
        Assert.Equal(landed.Count, landed.Values.Select(p => (MathF.Round(p.X, 3), MathF.Round(p.Z, 3))).Distinct().Count());
        Assert.Equal(followers.Count, Leader.FollowerCount);
        Assert.DoesNotContain(_level.Game.Log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_two_way_pair_does_not_send_the_leader_straight_back()
    {
        var (left, right) = Pair(new Vec3(0, 0, 6), new Vec3(4, 0, 6), PortalType.TwoWay);
        // The landing is moved to z 6.3, inside the right portal's own box, which runs from 5.4 to
        // 6.6.
        right.leaverTarget!.LocalPosition = new Vec3(0, 0, 0.3f);
        left.isActive = right.isActive = true;
        _level.Begin();
        _level.Touch(0.5f);
        Assert.True(Host.StepUntil(() => Traveller.UsingPortal, 3f));
        Assert.True(Host.StepUntil(() => !Traveller.UsingPortal, 1.2f));
        // PortalInUse outlasts UsingPortal: it still names the portal entered after the landing,
        // and is expected to be null only once the leader has run clear.
        Assert.Same(left, Traveller.PortalInUse);

        Assert.Equal(4f, Leader.SceneObject.Position.X, 3);

        // Landed inside the partner's volume: offered it every step, ignores it, runs on and out.
        int trips = 0;
        bool wasTravelling = false;
        Host.Draw += _ =>
        {
            if (Traveller.UsingPortal && !wasTravelling) trips++;
            wasTravelling = Traveller.UsingPortal;
        };
        Host.Step(60);
        Assert.Equal(0, trips);
        Assert.Null(Traveller.PortalInUse);
        // The box ends at z 6.6, so beyond 7 the leader has left it.
        Assert.True(Leader.SceneObject.Position.Z > 7f);
    }

    [Fact]
    public void A_level_closed_mid_trip_cancels_both_hops()
    {
        var (entrance, _) = Pair(new Vec3(0, 0, 4), new Vec3(0, 0, 30), PortalType.Enter);
        entrance.isActive = true;
        _level.Begin();
        _level.Touch(0.5f);
        Assert.True(Host.StepUntil(() => Traveller.UsingPortal, 3f));
        Host.Step(5);
        var stoppedAt = Leader.SceneObject.Position;
        VeskBehaviour.TriggerLevelClosed();
        Assert.False(Traveller.UsingPortal);
        Assert.Null(Traveller.PortalInUse);
        Assert.False(Tween.IsTweening(Leader.SceneObject));
        Host.Step(90);
        // The exit's landing is at z 32.5, so a hop that went on after the close would carry the
        // leader far past 10.
        Assert.True(Leader.SceneObject.Position.Z < 10f);
        Assert.Equal(stoppedAt, Leader.SceneObject.Position);
        // The camera was sent to the exit; it follows the leader again instead of staying there.
        Assert.True(_camera.follow);
        Assert.Equal(Leader.SceneObject.Position.Z, _camera.SceneObject.Position.Z, 3);
    }
}
