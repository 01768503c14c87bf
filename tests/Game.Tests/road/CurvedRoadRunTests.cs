/*
 * Runs the leader alone, then with thirty followers, along a road from start to near its end, and
 * measures in the road's own terms. Locate turns a world position into a distance along the road
 * and an offset across it, so the same limits hold on straights and in turns. Each test calls
 * Begin with the road, puts a finger down, steps the game one frame at a time while keeping the
 * worst value seen, and asserts on that value after the loop.
 */
using BoidScripts;
using Engine;
using Engine.Content;
using Game.Tests.Character;
using Game.Tests.crowd;

namespace Game.Tests.road;

/// <summary>The leader and its crowd running a road that turns right, runs on, turns left and runs on.</summary>
public class CurvedRoadRunTests : IDisposable
{
    readonly LeaderLevel _level = new();
    public void Dispose() => _level.Dispose();

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    [InlineData(0.25f)]
    public void At_a_constant_finger_the_leader_keeps_its_offset_across_the_road_and_its_progress_rises(float finger)
    {
        var road = RoadPathTests.Winding(out var end);
        _level.End.Position = end;
        _level.Begin(road);
        _level.Touch(finger);
        var movement = _level.Movement;
        var leader = _level.Leader.SceneObject;

        // The leader needs time to cross from the middle to the finger's side; measured from the
        // first frame, that crossing would count as straying.
        _level.Game.StepSeconds(2f);
        float wanted = movement.TargetHorizontalDistance;
        float progress = road.Progress(leader.Position), worst = 0f;
        int frames = 0;
        // The frame limit ends the loop for a leader that gets stuck, and the progress check after
        // it then fails with a message.
        while (road.Locate(leader.Position).Along < road.Length - 3f && frames++ < 60 * 30)
        {
            _level.Game.Step();
            float now = road.Progress(leader.Position);
            // Progress may stand still for a frame but not fall, which would show up where one
            // piece of the road hands over to the next.
            Assert.True(now >= progress, $"progress fell from {progress} to {now} at {leader.Position}");
            progress = now;
            worst = MathF.Max(worst, MathF.Abs(road.Locate(leader.Position).Lateral - wanted));
        }
        Assert.True(progress > 0.95f, $"the leader got {progress:P0} of the way in {frames} frames");
        Assert.True(worst < 0.1f, $"the leader strayed {worst:0.000} from its offset of {wanted}");
        Assert.True(Vec3.Distance(leader.Forward, road.Locate(leader.Position).Forward) < 0.05f, "the leader does not face along the road");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_crowd_follows_the_leader_round_the_turns_on_the_road(bool winding)
    {
        var settings = _level.SteerWithTheGamesFlock();
        // The road is 10 wide; a runner's body is 0.3 about its centre.
        const float halfRoad = 5f - 0.3f;
        var road = RoadPathTests.Winding(out var end);
        // The straight case borrows the winding road's length before replacing it, so both cases
        // run the same distance and differ only in the turns.
        if (!winding) road = Vesk.Roads.RoadPath.Line(Vec3.Zero, end = new Vec3(0f, 0f, road.Length));
        _level.End.Position = end;
        _level.Begin(road);
        // The fixed seed gives the same crowd on every run: x from -1.5 to 1.5, and 1 to 5 behind
        // the origin.
        var random = new Random(5);
        var crowd = Enumerable.Range(0, 30).Select(i =>
        {
            var member = _level.AddFollower(new Vec3((random.NextSingle() - 0.5f) * 3f, 0f, -1f - random.NextSingle() * 4f), $"Member {i}");
            member.Boid!.settings = settings;
            return member.Boid;
        }).ToList();
        _level.Touch(0.5f);

        var leader = _level.Leader.SceneObject;
        float worst = 0f;
        for (int frame = 0; frame < 60 * 30 && road.Locate(leader.Position).Along < road.Length - 5f; frame++)
        {
            _level.Game.Step();
            // Taken over all members and frames, so one member leaving the road for a single frame
            // is enough to fail.
            foreach (var member in crowd) worst = MathF.Max(worst, MathF.Abs(road.Locate(member.Position).Lateral));
        }

        float leaderAlong = road.Locate(leader.Position).Along;
        // The loop stops 5 before the end; a leader short of the last 6 means the frames ran out
        // first.
        Assert.True(leaderAlong > road.Length - 6f, $"the leader is {leaderAlong:0.0} along a road of {road.Length:0.0}");
        Assert.True(worst <= halfRoad, $"a member ran {worst:0.00} off the centre line, beyond {halfRoad}");
        // Positive values trail the leader. A member may be up to 1 ahead of it, while 10 or more
        // behind counts as left behind.
        var behind = crowd.Select(m => leaderAlong - road.Locate(m.Position).Along).ToList();
        Assert.True(behind.All(b => b is > -1f and < 10f), $"behind the leader along the road: {string.Join(", ", behind.Select(b => b.ToString("0.0")))}");
    }
}
