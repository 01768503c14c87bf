/*
 * Checks each steering behaviour on its own against vectors worked out by hand, with no brain and
 * no stepping. A test makes a few boids with the Crowd helpers, sets the parameters that matter
 * and calls the behaviour with an explicit list of neighbours. The list may hold the boid itself,
 * so the expected values also show how each behaviour treats it. Most results are scaled by
 * behaviourStrength and by a weight from the boid's settings.
 */
using BoidScripts;
using static Game.Tests.crowd.Crowd;

namespace Game.Tests.crowd;

public class SteeringBehaviourTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    [Fact]
    public void Alignment_and_cohesion_of_a_boid_alone_are_zero_and_of_nobody_too()
    {
        // Alone, the boid is its own mean, so nothing is left to steer. The empty list must give
        // zero as well, where dividing by a count of zero would give NaN.
        var boid = Moving(new Vec3(1, 2, 3), new Vec3(4, 5, 6));
        Assert.Equal(Vec3.Zero, new AlignmentBehaviour().CalculateBehaviour(boid, [boid]));
        Assert.Equal(Vec3.Zero, new CohesionBehaviour().CalculateBehaviour(boid, [boid]));
        Assert.Equal(Vec3.Zero, new AlignmentBehaviour().CalculateBehaviour(boid, []));
        Assert.Equal(Vec3.Zero, new CohesionBehaviour().CalculateBehaviour(boid, []));
    }

    [Fact]
    public void Alignment_and_cohesion_steer_to_the_means_including_the_boid_itself()
    {
        var settings = Settings(s => { s.alignWeight = 3f; s.cohesionWeight = 0.5f; s.maxSpeed = 100f; });
        var boid = Moving(Vec3.Zero, new Vec3(0, 0, 2), settings);
        var other = Moving(new Vec3(4, 0, 0), new Vec3(2, 0, 0), settings);
        Boid[] set = [boid, other];
        // mean velocity (1, 0, 1), mean position (2, 0, 0)
        AssertClose(new Vec3(1, 0, -1) * 2f * 3f, new AlignmentBehaviour { behaviourStrength = 2f }.CalculateBehaviour(boid, set));
        // Each pull is the mean minus the boid's own value, times strength and weight. Leaving the
        // boid out would double the means here, to velocity (2, 0, 0) and position (4, 0, 0).
        AssertClose(new Vec3(2, 0, 0) * 2f * 0.5f, new CohesionBehaviour { behaviourStrength = 2f }.CalculateBehaviour(boid, set));
    }

    /// <summary>
    /// The push points away from the other boid with length 1 - d²/r², where r is the smaller of
    /// the two radii. At d 0.5 and r 1 that is 0.75; at d 2 and r 2.5 it is 0.36. On the same spot
    /// there is no direction to push in, so the result is zero.
    /// </summary>
    public static TheoryData<string, float, float, Vec3, Vec3> Separations() => new()
    {
        { "half the radius away", 1f, 2.5f, new Vec3(0.5f, 0, 0), new Vec3(-0.75f, 0, 0) },
        { "avoidance radius is the smaller", 1f, 2.5f, new Vec3(0, 0, 0.9f), new Vec3(0, 0, -(1 - 0.81f)) },
        { "perception radius is the smaller", 3f, 2.5f, new Vec3(0, 0, 2f), new Vec3(0, 0, -(1 - 4f / 6.25f)) },
        { "at the radius", 1f, 2.5f, new Vec3(1, 0, 0), Vec3.Zero },
        { "beyond the radius", 1f, 2.5f, new Vec3(0, 1.5f, 0), Vec3.Zero },
        { "same spot", 1f, 2.5f, Vec3.Zero, Vec3.Zero },
    };

    [Theory]
    [MemberData(nameof(Separations))]
    public void Separation_falls_off_with_the_squared_distance(string name, float avoidanceRadius, float perceptionRadius, Vec3 otherAt, Vec3 expected)
    {
        var settings = Settings(s => { s.avoidanceRadius = avoidanceRadius; s.perceptionRadius = perceptionRadius; });
        var boid = Boid(Vec3.Zero, settings);
        var other = Boid(otherAt, settings);
        var push = new SeparationBehaviour().CalculateBehaviour(boid, [boid, other]);
        Assert.True(Vec3.Distance(expected, push) < 1e-5f, $"{name}: {push}");
    }

    [Fact]
    public void Separation_sums_the_others_and_scales_by_strength_and_weight()
    {
        var settings = Settings(s => s.separateWeight = 2f);
        var boid = Boid(Vec3.Zero, settings);
        var left = Boid(new Vec3(-0.5f, 0, 0), settings);
        var ahead = Boid(new Vec3(0, 0, 0.5f), settings);
        // The boid stands in the middle of the list, so it must be skipped wherever it comes.
        var push = new SeparationBehaviour { behaviourStrength = 0.5f }.CalculateBehaviour(boid, [left, boid, ahead]);
        // Strength 0.5 times weight 2 is 1, which leaves the plain sum: 0.75 away from the left
        // neighbour and 0.75 back from the one ahead.
        AssertClose(new Vec3(0.75f, 0, -0.75f), push);
        Assert.Equal(Vec3.Zero, new SeparationBehaviour { behaviourStrength = 0f }.CalculateBehaviour(boid, [left, boid]));
    }

    /// <summary>
    /// Two pulls are blended, each a tenth of an offset: one to the leader itself, one to a point 4
    /// behind it in z. A leader at (5, 0, 0) gives (0.5, 0, 0) and (0.5, 0, -0.4). Straight ahead
    /// only the first counts; to the side or behind only the second.
    /// </summary>
    public static TheoryData<string, Vec3, bool, float, Vec3> Follows() => new()
    {
        { "leader straight ahead", new Vec3(0, 0, 5), false, 1f, new Vec3(0, 0, 0.5f) },
        { "leader to the side", new Vec3(5, 0, 0), false, 1f, new Vec3(0.5f, 0, -0.4f) },
        { "leader behind", new Vec3(0, 0, -5), false, 1f, new Vec3(0, 0, -0.9f) },
        // r = cos 45° blends the two pulls; with the power 2 the blend is 0.5
        { "leader ahead at 45 degrees, power 2", new Vec3(3, 0, 3), false, 2f, (new Vec3(0.3f, 0, -0.1f) + new Vec3(0.3f, 0, 0.3f)) * 0.5f },
        // stopped: blend 0.9 whatever the geometry
        { "stopped leader to the side", new Vec3(5, 0, 0), true, 1f, new Vec3(0.5f, 0, -0.4f) + (new Vec3(0.5f, 0, 0) - new Vec3(0.5f, 0, -0.4f)) * 0.9f },
        { "stopped leader, power 2", new Vec3(5, 0, 0), true, 2f, new Vec3(0.5f, 0, -0.4f) + (new Vec3(0.5f, 0, 0) - new Vec3(0.5f, 0, -0.4f)) * 0.81f },
    };

    [Theory]
    [MemberData(nameof(Follows))]
    public void Follow_leader_closes_up_from_behind_and_drops_back_from_the_side(string name, Vec3 leaderAt, bool stopped, float power, Vec3 expected)
    {
        // The power is applied to the blend factor, not to the pull: for the stopped leader 0.9
        // becomes 0.81, and z goes from -0.04 to -0.076.
        var boid = Boid(Vec3.Zero, Settings(s => s.followLeaderPow = power));
        var leader = Boid(leaderAt);
        leader.IsStopped = stopped;
        var term = new FollowLeaderBehaviour().CalculateFollowBehaviour(boid, leader);
        Assert.True(Vec3.Distance(expected, term) < 1e-5f, $"{name}: {term}");
    }

    [Fact]
    public void Follow_leader_scales_by_strength_and_weight_and_finds_the_leader_among_neighbours()
    {
        var boid = Boid(Vec3.Zero, Settings(s => s.followLeaderWeight = 3f));
        var leader = Boid(new Vec3(0, 0, 5));
        var other = Boid(new Vec3(0, 0, 1));
        var follow = new FollowLeaderBehaviour { behaviourStrength = 2f };
        // A tenth of the distance 5 is 0.5, times strength 2 and weight 3 gives 3.
        AssertClose(new Vec3(0, 0, 3f), follow.CalculateFollowBehaviour(boid, leader));
        // No neighbour is marked as leader yet, so there is nothing to follow; once IsLeader is
        // set, the list gives the same pull as passing the leader directly.
        Assert.Equal(Vec3.Zero, follow.CalculateBehaviour(boid, [boid, other]));
        leader.IsLeader = true;
        AssertClose(new Vec3(0, 0, 3f), follow.CalculateBehaviour(boid, [boid, other, leader]));
        Assert.Equal(Vec3.Zero, new FollowLeaderBehaviour { behaviourStrength = 0f }.CalculateFollowBehaviour(boid, leader));
    }

    [Fact]
    public void Align_with_leader_steers_to_the_leaders_velocity()
    {
        var boid = Moving(Vec3.Zero, new Vec3(1, 0, 1), Settings(s => s.alignWithLeaderWeight = 0.5f));
        var leader = Moving(new Vec3(9, 9, 9), new Vec3(0, 0, 5));
        // The leader's velocity minus the boid's own is (-1, 0, 4), and strength times weight is
        // 1. The leader's position plays no part.
        AssertClose(new Vec3(-1, 0, 4) * 2f * 0.5f, new AlignWithLeaderBehaviour { behaviourStrength = 2f }.CalculateAlignSpeedWithLeader(boid, leader));
        // The leader is not marked with IsLeader here, and the neighbour-list call yields nothing.
        Assert.Equal(Vec3.Zero, new AlignWithLeaderBehaviour().CalculateBehaviour(boid, [boid, leader]));
    }

    [Fact]
    public void Go_to_target_pulls_to_the_front_way_point_without_removing_it()
    {
        var boid = Boid(new Vec3(1, 0, 0), Settings(s => s.goToTargetWeight = 0.5f));
        var go = new GoToTargetBehaviour { behaviourStrength = 2f };
        Assert.Equal(Vec3.Zero, go.CalculateBehaviour(boid, [boid]));
        boid.AddTarget(new Vec3(1, 0, 10));
        boid.AddTarget(new Vec3(50, 0, 0));
        // The pull is the full offset to the first way point, (0, 0, 10), times 2 * 0.5. It is not
        // normalised, and the second way point adds nothing.
        AssertClose(new Vec3(0, 0, 10), go.CalculateBehaviour(boid, [boid]));
        Assert.Equal(2, boid.Targets.Count);

        // The way points are still queued, so the zero can come only from the weight.
        boid.settings = [Settings(s => s.goToTargetWeight = 0f)];
        Assert.Equal(Vec3.Zero, go.CalculateBehaviour(boid, [boid]));
    }

    /// <summary>
    /// The position is projected ahead by the velocity. From 1.5 at speed 1 it reaches 2.5, which
    /// is 0.5 past the bound of 2, so the push is -1. Landing exactly on the bound counts as
    /// inside.
    /// </summary>
    public static TheoryData<string, float, float, Vec3, bool> Restrictions() => new()
    {
        { "overshoots the upper bound", 1.5f, 1f, new Vec3(-1, 0, 0), true },
        { "stays inside", 1.5f, 0f, Vec3.Zero, false },
        { "exactly on the bound", 1f, 1f, Vec3.Zero, false },
        { "undershoots the lower bound by 0.5", -2f, -0.5f, new Vec3(1, 0, 0), true },
    };

    [Theory]
    [MemberData(nameof(Restrictions))]
    public void Restrict_position_pushes_back_twice_the_overshoot(string name, float x, float vx, Vec3 expected, bool outside)
    {
        var settings = Settings(s => { s.restrictPositionWeight = 1f; s.restrictX = true; s.xRestriction = new Vec2(-2, 2); });
        var boid = Moving(new Vec3(x, 0, 0), new Vec3(vx, 0, 0), settings);
        // Starts as the opposite of the expected value, so the behaviour has to write the flag in
        // both directions to pass.
        boid.WillGoOutBounds = !outside;
        var push = new RestrictPositionBehaviour().CalculateBehaviour(boid, [boid]);
        Assert.True(Vec3.Distance(expected, push) < 1e-5f, $"{name}: {push}");
        Assert.Equal(outside, boid.WillGoOutBounds);
    }

    [Fact]
    public void Restrict_position_handles_every_axis_and_is_off_with_a_zero_weight()
    {
        // A weight of 0.1 gives the same twofold push as the weight of 1 used above: it turns the
        // behaviour on but does not scale it.
        var settings = Settings(s =>
        {
            s.restrictPositionWeight = 0.1f;
            s.restrictX = true; s.xRestriction = new Vec2(-1, 1);
            s.restrictY = true; s.yRestriction = new Vec2(0, 4);
            s.restrictZ = true; s.zRestriction = new Vec2(0, 100);
        });
        var boid = Moving(new Vec3(0, 5, 0), new Vec3(3, 0, -1), settings);
        var restrict = new RestrictPositionBehaviour { aheadOfTime = 1f, behaviourStrength = 7f };
        // x: q = 3, overshoot 2 -> -4; y: q = 5, overshoot 1 -> -2; z: q = -1, undershoot 1 -> +2 (not scaled by strength or weight)
        AssertClose(new Vec3(-4, -2, 2), restrict.CalculateBehaviour(boid, [boid]));

        // The projected x of 3 is still past the bound of 1, so the zero push comes from the
        // weight. The flag set beforehand must survive, as a switched-off behaviour leaves it
        // untouched.
        boid.settings = [Settings(s => { s.restrictX = true; s.xRestriction = new Vec2(-1, 1); })];
        boid.WillGoOutBounds = true;
        Assert.Equal(Vec3.Zero, restrict.CalculateBehaviour(boid, [boid]));
        Assert.True(boid.WillGoOutBounds);
    }
}
