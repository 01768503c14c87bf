/*
 * Runs the leader, its crowd, the camera and a coin pickup over a raised stretch of road, and
 * checks that heights follow the surface while steering stays as on the flat. Tests with followers
 * call SteeringBrain first, because it fills the Settings that Crowd and the idle runners hand to
 * each boid. They then call Begin, put a finger down and step frame by frame, keeping the worst
 * deviation for the assertions. RampSteeringTests uses a RampRunTests instance as its fixture and
 * compares a single steering pass on a raised and a level road.
 */
using BoidScripts;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Tests.Character;
using Game.Tests.crowd;
using Vesk.Roads;

namespace Game.Tests.road;

/// <summary>The leader and its crowd running over a hill: up a ramp, along a raised deck, down again.</summary>
public class RampRunTests : IDisposable
{
    /// <summary>
    /// Internal because RampSteeringTests drives the same level through it.
    /// </summary>
    internal readonly LeaderLevel _level = new();
    public void Dispose() => _level.Dispose();

    // The deck of RoadPathTests.Hill: 2.5 up, from 38 to 60 along the road when it turns first, 28 to 50 when not.
    static float DeckMiddle(bool afterTurn) => afterTurn ? 10f + MathF.PI * 10f + 18f + 11f : 10f + 18f + 11f;

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.8f, false)]
    [InlineData(0.2f, true)]
    public void At_a_constant_finger_the_leader_keeps_its_offset_and_runs_on_the_road_s_surface(float finger, bool afterTurn)
    {
        var road = RoadPathTests.Hill(out var end, afterTurn);
        _level.End.Position = end;
        _level.Begin(road);
        _level.Touch(finger);
        var movement = _level.Movement;
        var leader = _level.Leader.SceneObject;

        // Lets the leader reach the finger's side before its offset is measured, so the crossing
        // does not count as straying.
        _level.Game.StepSeconds(2f);
        float wanted = movement.TargetHorizontalDistance;
        float progress = road.Progress(leader.Position), across = 0f, off = 0f, highest = 0f;
        int frames = 0;
        while (road.Locate(leader.Position).Along < road.Length - 3f && frames++ < 60 * 30)
        {
            _level.Game.Step();
            float now = road.Progress(leader.Position);
            Assert.True(now >= progress, $"progress fell from {progress} to {now} at {leader.Position}");
            progress = now;
            across = MathF.Max(across, MathF.Abs(road.Locate(leader.Position).Lateral - wanted));
            // Compared with the surface under the leader on each frame, so both sinking into the
            // ramp and floating above it count.
            off = MathF.Max(off, MathF.Abs(leader.Position.Y - road.HeightUnder(leader.Position)));
            highest = MathF.Max(highest, leader.Position.Y);
            // The leader must stay upright on the slopes: its facing has no vertical part even
            // while it climbs.
            Assert.True(MathF.Abs(leader.Forward.Y) < 1e-4f, $"the leader leans, facing {leader.Forward}");
        }
        Assert.True(progress > 0.95f, $"the leader got {progress:P0} of the way in {frames} frames");
        Assert.True(across < 0.1f, $"the leader strayed {across:0.000} from its offset of {wanted}");
        Assert.True(off < 0.02f, $"the leader was {off:0.000} off the road's surface");
        // The deck is 2.5 up; without this check a road that came out flat would pass all the
        // others.
        Assert.True(highest > 2.45f, $"the leader never got higher than {highest:0.00}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_crowd_runs_over_the_hill_on_its_surface_and_steers_as_on_level_road(bool afterTurn)
    {
        // Has to come before Crowd, which copies Settings into each member; until this call the
        // array is empty.
        var brain = SteeringBrain();
        var road = RoadPathTests.Hill(out var end, afterTurn);
        _level.End.Position = end;
        _level.Begin(road);
        var crowd = Crowd(30);
        _level.Touch(0.5f);

        var leader = _level.Leader.SceneObject;
        float off = 0f, wide = 0f;
        string worst = "";
        for (int frame = 0; frame < 60 * 30 && road.Locate(leader.Position).Along < road.Length - 5f; frame++)
        {
            _level.Game.Step();
            foreach (var member in crowd)
            {
                var p = member.SceneObject.Position;
                float o = MathF.Abs(p.Y - road.HeightUnder(p));
                // Remembers who was furthest off and where, so a failure names the member and the
                // place on the road.
                if (o > off) (off, worst) = (o, $"{member.Name} at {p}, {road.Locate(p).Along:0.0} along");
                wide = MathF.Max(wide, MathF.Abs(road.Locate(p).Lateral));
                Assert.True(MathF.Abs(member.SceneObject.Forward.Y) < 1e-3f, $"{member.Name} leans, facing {member.SceneObject.Forward}");
            }
        }

        float leaderAlong = road.Locate(leader.Position).Along;
        Assert.True(leaderAlong > road.Length - 6f, $"the leader is {leaderAlong:0.0} along a road of {road.Length:0.0}");
        Assert.True(off < 0.03f, $"a member was {off:0.000} off the road's surface: {worst}");
        // Half the road's width of 10, less a body of 0.3, leaves 4.7.
        Assert.True(wide <= 5f - 0.3f, $"a member ran {wide:0.00} off the centre line");
        var behind = crowd.Select(m => leaderAlong - road.Locate(m.SceneObject.Position).Along).ToList();
        // The window is the one the crowd is held to on the road without a hill, so the climb may
        // not string it out further.
        Assert.True(behind.All(b => b is > -1f and < 10f), $"behind the leader along the road: {string.Join(", ", behind.Select(b => b.ToString("0.0")))}");
    }

    [Fact]
    public void The_camera_rises_and_falls_with_the_road_under_the_leader_without_a_jolt()
    {
        var road = RoadPathTests.Hill(out var end, afterTurn: true);
        _level.End.Position = end;
        var target = new SceneObject("Camera Target").AddComponent<CameraTarget>();
        target.objectToFollow = _level.Leader.SceneObject;
        var rig = new SceneObject("Camera").AddComponent<Engine.Rendering.CameraFollow>();
        // The rig follows the target and the target follows the leader, so the height passes
        // through both before it is measured.
        rig.target = target.SceneObject;
        _level.Begin(road);
        _level.Touch(0.7f);

        var leader = _level.Leader.SceneObject;
        float startY = rig.SceneObject.Position.Y, highest = float.MinValue, off = 0f, jolt = 0f;
        float previous = startY, previousStep = 0f;
        for (int frame = 0; frame < 60 * 30 && road.Locate(leader.Position).Along < road.Length - 3f; frame++)
        {
            _level.Game.Step();
            var at = road.Locate(leader.Position);
            // Measured against the road's height at the leader's distance along it, not at the
            // camera's own place.
            off = MathF.Max(off, MathF.Abs(target.SceneObject.Position.Y - road.HeightAt(at.Along)));
            float y = rig.SceneObject.Position.Y, step = y - previous;
            // Compares this frame's climb with the last one's: steps of 0.010 and then 0.013 make
            // a jolt of 0.003, within the limit of 0.004. The first frame has no earlier step to
            // compare with.
            if (frame > 0) jolt = MathF.Max(jolt, MathF.Abs(step - previousStep));
            (previous, previousStep) = (y, step);
            highest = MathF.Max(highest, y);
        }
        Assert.True(off < 0.01f, $"the camera's target was {off:0.000} off the road's height under the leader");
        // The camera must rise by the deck's 2.5, neither lagging below it nor overshooting.
        Assert.InRange(highest - startY, 2.4f, 2.6f);
        // The road is level again near its end, so the camera must be back at its starting height.
        Assert.True(MathF.Abs(rig.SceneObject.Position.Y - startY) < 0.05f, $"the camera ended {rig.SceneObject.Position.Y - startY:0.00} above where it began");
        Assert.True(jolt < 0.004f, $"the camera's climb changed by {jolt:0.0000} from one frame to the next");
    }

    // A coin's trigger is a ball above its root: where the road is raised it must stand on the deck, not on the ground below.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_coin_on_the_deck_is_picked_up_by_the_crowd_and_idle_runners_there_join_it(bool onTheDeck, bool picked)
    {
        // Called for its effect on Settings, which the idle runners and Crowd read below.
        SteeringBrain();
        var road = RoadPathTests.Hill(out var end);
        _level.End.Position = end;
        // This is 39, the middle of the deck that runs from 28 to 50. The road does not turn here,
        // so the distance along it also serves as z.
        float deck = DeckMiddle(false);
        var coin = new SceneObject("Coin") { Position = new Vec3(0f, onTheDeck ? road.HeightAt(deck) : 0f, deck) };
        // The ball covers 0.2 to 1.4 above the coin's root. Rooted on the deck it spans 2.7 to
        // 3.9, in reach of runners there; rooted at 0 it ends 1.1 below the deck, and the crowd
        // passes over it.
        var ball = coin.AddComponent<SphereShape>();
        (ball.isTrigger, ball.center, ball.radius) = (true, new Vec3(0f, 0.8f, 0f), 0.6f);
        var pickup = coin.AddComponent<Collectible>();
        // They stand on the deck 4 past the coin and are never told to follow, so they can only
        // join as the others run by.
        var idle = new[] { -0.8f, 0.8f }.Select(x => _level.AddRunner(new Vec3(x, road.HeightAt(deck + 4f), deck + 4f), $"Idle {x}")).ToList();
        foreach (var runner in idle) runner.Boid!.settings = Settings;
        _level.Begin(road);
        var crowd = Crowd(12);
        _level.Touch(0.5f);

        var leader = _level.Leader.SceneObject;
        // Stops at 51, just past the deck's end, when the leader has passed both the coin and the
        // idle runners.
        for (int frame = 0; frame < 60 * 30 && road.Locate(leader.Position).Along < deck + 12f; frame++) _level.Game.Step();

        Assert.True(road.Locate(leader.Position).Along >= deck + 12f, "the leader did not get past the deck's middle");
        Assert.Equal(picked, pickup.Collected);
        Assert.All(idle, runner => Assert.True(runner.Following, $"{runner.Name} on the deck did not join"));
        Assert.All(idle, runner => Assert.True(MathF.Abs(runner.SceneObject.Position.Y - road.HeightUnder(runner.SceneObject.Position)) < 0.03f, $"{runner.Name} is off the surface at {runner.SceneObject.Position}"));
    }

    /// <summary>
    /// Empty until SteeringBrain has run; boids given it earlier would keep the empty array.
    /// </summary>
    internal BoidSettings[] Settings { get; private set; } = [];

    internal BoidsBrain SteeringBrain()
    {
        Settings = _level.SteerWithTheGamesFlock();
        return _level.Brain;
    }

    /// <summary>
    /// Call after SteeringBrain. The fixed seed gives each test the same start: x within 1.5 of the
    /// middle and 1 to 5 behind the origin, at ground height.
    /// </summary>
    List<Follower> Crowd(int count)
    {
        var random = new Random(5);
        return Enumerable.Range(0, count).Select(i =>
        {
            var member = _level.AddFollower(new Vec3((random.NextSingle() - 0.5f) * 3f, 0f, -1f - random.NextSingle() * 4f), $"Member {i}");
            member.Boid!.settings = Settings;
            return member;
        }).ToList();
    }
}

/// <summary>Steering on a ramp, compared with the same crowd on level road.</summary>
public class RampSteeringTests
{
    // A crowd on the climb and the same crowd on the same road laid level: one steering pass turns
    // their ground velocities alike, however fast each was rising.
    [Fact]
    public void Steering_on_a_ramp_is_steering_on_level_road()
    {
        var (raised, rises) = SteerOnce(height: 2.5f);
        var (level, _) = SteerOnce(height: 0f);
        // Guards the comparison: if no member were rising, the two runs would be alike for the
        // wrong reason.
        Assert.True(rises, "no member was rising on the ramp");
        Assert.Equal(level.Count, raised.Count);
        for (int i = 0; i < level.Count; i++)
        {
            // Compared exactly, with no tolerance, so any influence of height on the ground
            // velocity fails. Y is left out because it is meant to differ.
            Assert.Equal(level[i].X, raised[i].X);
            Assert.Equal(level[i].Z, raised[i].Z);
        }
    }

    static (List<Vec3> Velocities, bool Rises) SteerOnce(float height)
    {
        // Disposes the level on return; the velocities are copied into a list before that.
        using var run = new RampRunTests();
        var level = run._level;
        var brain = run.SteeringBrain();
        var settings = run.Settings;
        var road = RoadPathTests.Hill(out var end, afterTurn: true, height);
        level.End.Position = end;
        level.Begin(road);
        float climb = 10f + MathF.PI * 10f + 9f;
        // Both calls draw the same numbers in the same order, so member i has the same place along
        // and across the road in each and the lists can be compared by index.
        var random = new Random(11);
        var crowd = Enumerable.Range(0, 25).Select(i =>
        {
            var at = road.At(climb - random.NextSingle() * 6f);
            var p = at.Centre + at.Right * ((random.NextSingle() - 0.5f) * 6f);
            var member = level.AddFollower(p with { Y = road.HeightUnder(p) }, $"Member {i}");
            member.Boid!.settings = settings;
            return member;
        }).ToList();
        var leaderAt = road.At(climb + 2f);
        // The leader is put 2 beyond the foremost place a member can get, so the whole crowd is
        // behind it.
        level.Leader.SceneObject.Position = leaderAt.Centre;
        level.Game.Step();
        foreach (var member in crowd)
        {
            var at = road.Locate(member.SceneObject.Position);
            // Rebuilt from the distance along and across, which puts the member on the road's
            // surface whatever height the step left it at.
            member.SceneObject.Position = at.Centre + at.Right * at.Lateral;
            // Replaces what the game step left, so all members start the pass at 4 along the road.
            // A height of 2.5 adds a rise of 0.25, above the 0.1 that counts as rising; a height
            // of 0 adds none.
            member.PhysicsBody!.Velocity = at.Forward * 4f + Vec3.UnitY * (height * 0.1f);
        }
        // Called directly with no game step after it, so the velocities read next come straight
        // from this one pass.
        brain.SimulateBoids(0.02f);
        return (crowd.Select(m => m.PhysicsBody!.Velocity).ToList(), crowd.Any(m => m.PhysicsBody!.Velocity.Y > 0.1f));
    }

}
