using BoidScripts;
using Engine;
using Engine.Content;
using Game.Tests.Character;
using Game.Tests.crowd;
using Vesk.Roads;

namespace Game.Tests.road;

/// <summary>
/// The leader and a crowd running a straight road that narrows: a bridge reached by a funnel, or
/// lanes side by side split by a barrier. Whatever the finger asks, both stay on what they run on.
/// </summary>
public class NarrowRoadRunTests : IDisposable
{
    readonly LeaderLevel _level = new();
    public void Dispose() => _level.Dispose();

    const float From = 25f, To = 50f;
    // A runner's body is 0.3 about its centre; the crowd keeps half a metre further in than the leader.
    const float Body = 0.3f, CrowdInset = 0.5f;

    public static TheoryData<string, float, float, float> Cases => new()
    {
        // lanes, finger (0 left edge, 1 right edge), the lane the leader must end up in
        { "bridge", 0.95f, -2.4f, 2.4f },
        { "bridge", 0.05f, -2.4f, 2.4f },
        { "bridge", 0.5f, -2.4f, 2.4f },
        { "split", 0.9f, 0.7f, 5f },
        { "split", 0.15f, -5f, -0.7f },
        { "split", 0.6f, 0.7f, 5f },
    };

    static RoadLane[] LanesOf(string kind) => kind == "bridge"
        ? [new RoadLane { from = From, to = To, min = -2.4f, max = 2.4f, taper = 6f }]
        : [new RoadLane { from = From, to = To, min = -5f, max = -0.7f }, new RoadLane { from = From, to = To, min = 0.7f, max = 5f }];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Leader_and_crowd_keep_to_the_narrower_stretch(string kind, float finger, float laneMin, float laneMax)
    {
        var settings = _level.SteerWithTheGamesFlock();
        var road = RoadPath.Line(Vec3.Zero, new Vec3(0f, 0f, 80f)).WithLanes(LanesOf(kind));
        _level.End.Position = new Vec3(0f, 0f, 80f);
        _level.Begin(road);
        var random = new Random(3);
        var crowd = Enumerable.Range(0, 40).Select(i =>
        {
            // Spread across the road the way the finger sends the leader, as a crowd that has run a while.
            float x = Math.Clamp((finger - 0.5f) * 10f + (random.NextSingle() - 0.5f) * 5f, -4.4f, 4.4f);
            var member = _level.AddFollower(new Vec3(x, 0f, 8f - random.NextSingle() * 6f), $"Member {i}");
            member.Boid!.settings = settings;
            return member.Boid;
        }).ToList();
        _level.Touch(finger);

        var leader = _level.Leader.SceneObject;
        float leaderOut = 0f, crowdOut = 0f;
        string worstMember = "";
        for (int frame = 0; frame < 60 * 25 && road.Locate(leader.Position).Along < To - 1f; frame++)
        {
            _level.Game.Step();
            var at = road.Locate(leader.Position);
            if (at.Along >= From) leaderOut = MathF.Max(leaderOut, Outside(at.Lateral, laneMin, laneMax));
            foreach (var member in crowd)
            {
                var m = road.Locate(member.Position);
                // Lanes split at once; a member still squeezing over in the first metres is what
                // the block the pieces stand before a split is for.
                if (m.Along < From + 2f || m.Along > To) continue;
                float off = Outside(m.Lateral, laneMin + (laneMin > -5f ? CrowdInset : 0f) - Body, laneMax - (laneMax < 5f ? CrowdInset : 0f) + Body);
                if (off > crowdOut) (crowdOut, worstMember) = (off, $"{member.Name} at {m.Lateral:0.00}, {m.Along:0.0} along");
            }
        }

        Assert.True(road.Locate(leader.Position).Along >= To - 1f, $"the leader got {road.Locate(leader.Position).Along:0.0} along");
        Assert.True(leaderOut < 0.05f, $"the leader ran {leaderOut:0.00} off the lane [{laneMin}, {laneMax}]");
        Assert.True(crowdOut < 0.15f, $"a member ran {crowdOut:0.00} off the lane: {worstMember}");
        int onIt = crowd.Count(m => road.Locate(m.Position).Along > From);
        Assert.True(onIt >= crowd.Count * 3 / 4, $"only {onIt} of {crowd.Count} members came onto the lane");
    }

    static float Outside(float lateral, float min, float max) => lateral < min ? min - lateral : lateral > max ? lateral - max : 0f;
}
