/*
 * Runs a crowd of 40 behind a leader and judges the movement by measured figures instead of exact
 * positions. Tests steer the leader through FingerDown and TargetX and let time pass in phases,
 * each of which collects its own figures and checks that nobody left the road. Position and speed
 * carry over between phases, so the early ones serve to bring the crowd up to its running state
 * before the strict limits apply.
 */
using System.Numerics;

namespace Game.Tests.crowd;

/// <summary>How the crowd runs with the shipped parameter sets behind a leader driven like the real one.</summary>
public class CrowdBehaviourTests : IDisposable
{
    readonly GameHost _game = new();
    readonly CrowdRun _run;
    public CrowdBehaviourTests() => _run = new CrowdRun(_game, members: 40);
    public void Dispose() => _game.Dispose();

    CrowdRun.Figures Phase(float seconds, bool measureLag = true)
    {
        // Starting from empty figures keeps the jitter of one phase from counting against the
        // next.
        var figures = new CrowdRun.Figures();
        _run.Run(seconds, figures, measureLag);
        Assert.True(figures.MaxAbsX <= CrowdRun.RoadHalfWidth, $"a runner left the road: {figures}");
        return figures;
    }

    static void AssertRunning(CrowdRun.Figures f, string phase)
    {
        // The limits cover tightness, position behind the leader, smoothness and speed; up to a
        // tenth may be ahead, since the front of a crowd overlaps its leader now and then.
        Assert.True(f.MeanSpread < 2f, $"{phase}: not tight: {f}");
        Assert.True(f.MeanLag > 0.5f && f.MaxAheadFraction <= 0.1f, $"{phase}: not behind the leader: {f}");
        Assert.True(f.P99TurnPerStep < 4f, $"{phase}: jittery: {f}");
        Assert.True(f.MeanSpeedRatio > 0.85f, $"{phase}: falls behind: {f}");
    }

    [Fact]
    public void Runs_tight_behind_the_leader_along_and_across_the_road_and_settles_when_it_stops()
    {
        Phase(1f, measureLag: false);
        _run.FingerDown = true;
        Phase(2f, measureLag: false);
        AssertRunning(Phase(4f), "straight");
        foreach (float x in new[] { 2.5f, -2.5f, 0f })
        {
            _run.TargetX = x;
            AssertRunning(Phase(2f), $"towards x {x}");
        }

        _run.FingerDown = false;
        var stopping = Phase(3f, measureLag: false);
        // Twice the turn allowed while running, because braking runners push against each other;
        // the stricter limit returns once they rest.
        Assert.True(stopping.P99TurnPerStep < 8f, $"jittery while stopping: {stopping}");
        var resting = Phase(4f, measureLag: false);
        Assert.True(resting.MeanSpeed < 0.1f && resting.P99TurnPerStep < 4f, $"restless at rest: {resting}");
    }

    [Fact]
    public void Steers_around_blocks_the_leader_passes()
    {
        _run.FingerDown = true;
        Phase(3f, measureLag: false);
        float z = _run.Leader.Position.Z;
        // The blocks are 2 wide, so the first covers x from -2 to 0 and the second from 0 to 2,
        // and the leader has to change sides between them.
        _run.Obstacle(new Vector3(-1f, 0.6f, z + 20f), new Vector3(2f, 1.2f, 1f));
        _run.Obstacle(new Vector3(1f, 0.6f, z + 40f), new Vector3(2f, 1.2f, 1f));
        _run.TargetX = 1.5f;
        var first = Phase(5f);
        _run.TargetX = -1.5f;
        var second = Phase(5f);
        // A member that touches something in both phases counts twice here.
        Assert.True(first.Touched.Count + second.Touched.Count <= 4, $"ran into the blocks: {first} / {second}");
        Assert.True(first.P99TurnPerStep < 12f && second.P99TurnPerStep < 12f, $"jittery around the blocks: {first} / {second}");
    }

    // The leader (radius 0.25 here) runs a metre clear of the block's near side; the crowd goes the same way.
    [Theory]
    [InlineData(-1f, 1.25f)]
    [InlineData(1f, -1.25f)]
    [InlineData(-3.5f, -1.25f)]
    public void A_crowd_passing_a_block_the_leader_clears_by_a_metre_loses_nobody(float blockX, float leaderX)
    {
        _run.FingerDown = true;
        // Leads the crowd to the block's side of the road first, so it has to move over within the
        // 12 units before the block. For a block at -1 that means from -1.5 to 1.25.
        _run.TargetX = MathF.Sign(blockX) * 1.5f;
        Phase(3f, measureLag: false);
        float z = _run.Leader.Position.Z;
        _run.Obstacle(new Vector3(blockX, 0.6f, z + 12f), new Vector3(2f, 1.2f, 1f));
        _run.TargetX = leaderX;
        var passing = Phase(6f, measureLag: false);
        Assert.True(passing.Touched.Count == 0, $"the block at x {blockX} touched {passing.Touched.Count}: {passing}");
    }

    [Fact]
    public void A_member_far_behind_catches_up_within_a_few_seconds_on_a_clear_road()
    {
        _run.FingerDown = true;
        Phase(3f, measureLag: false);
        var straggler = _run.Members[0];
        straggler.SceneObject.Position = _run.Leader.Position - new Vector3(0, 0, 20f);
        // It starts at the leader's speed, so it has to run faster than the leader to close the
        // gap.
        straggler.Velocity = _run.Leader.Velocity;
        float seconds = 0f;
        // The cap of 10 seconds ends the loop if the straggler never arrives, and the check below
        // then fails.
        while (Vector3.Distance(straggler.Position, _run.Leader.Position) > 6f && seconds < 10f)
        {
            _game.Host.Step();
            seconds += 0.02f;
        }
        Assert.True(seconds <= 4f, $"the straggler took {seconds:0.0} s to come within 6 units of the leader");
    }

    [Fact]
    public void Heads_for_a_way_point_and_stands_still_after_winning()
    {
        _run.FingerDown = true;
        Phase(3f, measureLag: false);
        var entrance = _run.Leader.Position + new Vector3(0, 0, 3);
        // The leader goes far past the entrance, so a crowd that still followed it would not stop
        // at the way point.
        _run.Leader.SceneObject.Position = entrance + new Vector3(0, 0, 50);
        _run.FingerDown = false;
        _run.Brain.AddTarget(entrance);
        int arrived = 0;
        for (int step = 0; step < 300 && arrived < _run.Members.Count; step++)
        {
            _game.Host.Step();
            foreach (var m in _run.Members)
            {
                // Members that arrived are disabled and skipped, so they count once. All 40 have
                // 300 steps of 0.02, or 6 seconds.
                if (!m.Enabled || Vector3.Distance(m.Position, entrance) >= 0.7f) continue;
                m.RemoveTarget(entrance);
                m.Enabled = false;
                arrived++;
            }
        }
        Assert.Equal(_run.Members.Count, arrived);

        foreach (var m in _run.Members)
        {
            m.Enabled = true;
            // The way points are gone by now, so HasWon alone has to bring the velocity to exactly
            // zero.
            m.HasWon = true;
        }
        _game.Host.Step(3);
        Assert.All(_run.Members, m => Assert.Equal(Vector3.Zero, m.Velocity));
    }
}
