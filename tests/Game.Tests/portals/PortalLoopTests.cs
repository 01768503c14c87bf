using BoidScripts;
using Engine;
using Engine.Content;
using Game.Tests.Character;
using Game.Tests.crowd;
using PortalScripts;

namespace Game.Tests.portals;

/// <summary>
/// The catalogue's portal loop as a player meets it: one two-way pair on lanes split by a barrier.
/// Taking the long way round, the leader and its crowd are sent back by the right lane's portal
/// and carried on by the left lane's, so the pair is used both ways; taking the short way, only forward.
/// </summary>
public class PortalLoopTests : IDisposable
{
    readonly LeaderLevel _level = new();
    public void Dispose() => _level.Dispose();

    CharacterScripts.Character Leader => _level.Leader;

    // A player slow to read where the loop sent it back (a negative finger steers for each portal in
    // turn) keeps the finger on the right lane: held at the barrier's side of the left lane, the
    // leader must still be taken by that lane's portal, not run on into the wall closing the lane.
    [Theory]
    [InlineData(0.85f, new[] { "Right Portal", "Left Portal" }, -1f)]
    [InlineData(0.2f, new[] { "Left Portal" }, -1f)]
    [InlineData(0.85f, new[] { "Right Portal", "Left Portal" }, 0.9f)]
    public void The_loop_pair_carries_leader_and_crowd_the_way_of_the_lane_taken(float finger, string[] entrances, float afterFirstTrip)
    {
        var library = new ContentLibrary(ContentRoot.Locate());
        string file = Directory.GetFiles(Path.Combine(ContentRoot.Locate(), "levels"), "*.json")
            .OrderBy(f => f, StringComparer.Ordinal)
            .First(f => File.ReadAllText(f).Contains("\"Portal Loop\""));
        var level = SceneObject.Instantiate(library.LoadTemplate("levels/" + Path.GetFileName(file)), Vec3.Zero, Quat.Identity, null, active: true);
        var road = level.GetComponent<LevelData>()!.BuildRoad();
        var loop = level.GetSubtree().First(o => o.Name == "Portal Loop");
        float loopStart = road.Locate(loop.Position).Along;
        // Start the leader at the loop, already on the side the finger picks.
        var start = road.At(loopStart + 1f);
        _level.Start.Position = start.Centre + start.Right * ((finger - 0.5f) * 10f);
        _level.Start.Rotation = start.Rotation;
        _level.End.Position = road.At(road.Length).Centre;

        var settings = _level.SteerWithTheGamesFlock();
        _level.Begin(road);
        var at = road.At(loopStart);
        var crowd = Enumerable.Range(0, 8).Select(i =>
        {
            var member = _level.AddFollower(at.Centre + at.Right * ((finger - 0.5f) * 6f + (i % 4 - 1.5f) * 0.6f) - at.Forward * (i / 4), $"Member {i}");
            member.Boid!.settings = settings;
            return member;
        }).ToList();

        var leaderUsed = new List<string>();
        var crowdUsed = new HashSet<string>();
        Portal? last = null;
        // The finger goes where the player would send the leader next: into the lane's portal, then on.
        var portals = loop.GetComponentsInChildren<Portal>();
        _level.Game.Host.Draw += _ =>
        {
            var now = Leader.CharacterPortalUser!.PortalInUse;
            if (now is not null && now != last)
            {
                leaderUsed.Add(now.SceneObject.Name);
                var next = now.target!;
                if (afterFirstTrip < 0f || leaderUsed.Count > 1)
                    _level.Touch(0.5f + road.Locate(leaderUsed.Count < entrances.Length ? next.Position : next.LeaverPosition).Lateral / 10f);
            }
            // Landed from the first trip, the late player's finger moves on where it was.
            if (now is null && last is not null && leaderUsed.Count == 1 && afterFirstTrip >= 0f) _level.Touch(afterFirstTrip);
            last = now;
            foreach (var m in crowd)
                if (m.FollowerPortalUser!.UsingPortal && m.FollowerPortalUser.PortalInUse is { } p) crowdUsed.Add(p.SceneObject.Name);
        };
        _level.Touch(finger);
        float loopEnd = loopStart + 52f;
        Assert.True(_level.Game.Host.StepUntil(() => road.Locate(Leader.SceneObject.Position).Along > loopEnd || Leader.Lost, 40f),
            $"the leader is {road.Locate(Leader.SceneObject.Position).Along - loopStart:0.0} into the loop after its trips through {string.Join(", ", leaderUsed)}");
        Assert.False(Leader.Lost, $"the leader was lost after its trips through {string.Join(", ", leaderUsed)}");
        Assert.Equal(entrances, leaderUsed);
        Assert.Equal(entrances.Order(), crowdUsed.Order());
        int came = crowd.Count(m => !m.Died && road.Locate(m.SceneObject.Position).Along > loopStart + 44f);
        Assert.True(came >= crowd.Count - 2, $"{came} of {crowd.Count} members came through the loop");
    }
}
