/*
 * Tests the brain that owns the crowd: who belongs to it, who leads, and how the behaviours' terms
 * become new velocities. Flock builds a leader and a brain and then triggers the level start,
 * which puts the leader into the list; members are added after that, since a level start would
 * drop them. Most steering tests call SimulateBoids once with a fixed time step, so the resulting
 * velocity can be worked out by hand. Probe behaviours supply a known term and record which boids
 * were steered and which neighbours they were given.
 */
using BoidScripts;
using Engine;
using Vesk;
using static Game.Tests.crowd.Crowd;

namespace Game.Tests.crowd;

public class BoidsBrainTests : IDisposable
{
    /// <summary>
    /// With the acceleration of 10 used in most steering tests, a term of length 1 adds 0.02 * 10 =
    /// 0.2 to the velocity.
    /// </summary>
    const float Dt = 0.02f;
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>Returns a fixed term and remembers who asked with which set.</summary>
    sealed class Probe(Vec3 term) : BoidBehaviour
    {
        public readonly List<(Boid Boid, Boid[] Set)> Calls = new();
        public override Vec3 CalculateBehaviour(Boid boid, Boid[] boids)
        {
            // The set is copied, so the record stays right even if the caller fills the same array
            // again for the next boid.
            Calls.Add((boid, boids.ToArray()));
            return term;
        }
    }

    (BoidsBrain Brain, Boid Leader) Flock(params BoidBehaviour[] behaviours)
    {
        // Ten units ahead puts the leader outside the default perception radius of a member near
        // the origin, so it does not appear as a neighbour unless a test moves it.
        var leader = Boid(new Vec3(0, 0, 10));
        var brain = Brain(leader, behaviours);
        // The brain takes its leader into the crowd at this event, so the leader has to be
        // assigned before it.
        VeskBehaviour.TriggerLevelInitialized();
        return (brain, leader);
    }

    [Fact]
    public void Level_initialized_restarts_the_crowd_from_the_leader()
    {
        var (brain, leader) = Flock();
        var member = Boid(Vec3.Zero);
        brain.AddBoid(member);
        // The second level start must throw out the member added in between and keep just the
        // leader.
        VeskBehaviour.TriggerLevelInitialized();
        Assert.Equal([leader], brain.AllBoids);
        Assert.True(leader.IsLeader);
        Assert.True(leader.Enabled);
        Assert.Same(brain, leader.BoidsBrain);
    }

    [Fact]
    public void Level_initialized_without_a_leader_warns_and_leaves_the_crowd_empty()
    {
        // Built without the Crowd helper so that no leader is assigned.
        var brain = new SceneObject("brain").AddComponent<BoidsBrain>();
        VeskBehaviour.TriggerLevelInitialized();
        Assert.Empty(brain.AllBoids);
        Assert.Contains(_game.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("no leader"));
    }

    [Fact]
    public void Adding_twice_changes_nothing_and_removing_writes_even_for_strangers()
    {
        var (brain, _) = Flock();
        var member = Boid(Vec3.Zero);
        brain.AddBoid(member);
        // Serves as a marker: a second add that took effect would enable the member again.
        member.Enabled = false;
        brain.AddBoid(member);
        Assert.False(member.Enabled);
        Assert.Equal(2, brain.AllBoids.Count);

        var stranger = Boid(Vec3.Zero);
        stranger.Enabled = true;
        // The stranger points to the brain but was never in its list. Removal still disables it
        // and clears the reference, while the count stays at two.
        stranger.BoidsBrain = brain;
        brain.RemoveBoid(stranger);
        Assert.False(stranger.Enabled);
        Assert.Null(stranger.BoidsBrain);
        Assert.Equal(2, brain.AllBoids.Count);

        // The member is already in the list and is skipped; the stranger goes to the end, at index
        // 2 behind leader and member.
        brain.AddBoids([stranger, member]);
        Assert.Equal(3, brain.AllBoids.Count);
        Assert.Same(stranger, brain.AllBoids[2]);
    }

    [Fact]
    public void Way_points_and_bulk_velocities_leave_the_leader_alone()
    {
        var (brain, leader) = Flock();
        var a = Boid(Vec3.Zero);
        var b = Boid(Vec3.One);
        brain.AddBoids([a, b]);
        brain.AddTarget(new Vec3(0, 0, 30));
        brain.UpdateAllVelocity(new Vec3(0, 0, 3));
        Assert.All(new[] { a, b }, boid =>
        {
            Assert.Equal(BoidState.MovingToTarget, boid.boidState);
            Assert.Equal(new Vec3(0, 0, 3), boid.Velocity);
        });
        // The leader is in AllBoids too, so both bulk calls have to leave it out themselves.
        Assert.False(leader.HasTarget);
        Assert.Equal(Vec3.Zero, leader.Velocity);
    }

    [Fact]
    public void A_random_leader_comes_from_the_crowd_and_an_empty_crowd_keeps_its_leader()
    {
        var (brain, leader) = Flock();
        brain.AddBoid(Boid(Vec3.Zero));
        brain.SelectLeaderRandomly();
        // Either boid may be drawn, so the checks hold for both outcomes. The former leader keeps
        // its IsLeader flag even when the other one is chosen.
        Assert.Contains(brain.leader!, brain.AllBoids);
        Assert.True(brain.leader!.IsLeader);
        Assert.True(leader.IsLeader);

        // AllBoids is the brain's own list, so clearing it here really empties the crowd.
        brain.AllBoids.Clear();
        var kept = brain.leader;
        brain.SelectLeaderRandomly();
        Assert.Same(kept, brain.leader);
    }

    [Fact]
    public void Without_simulate_nothing_steers_but_states_still_update()
    {
        var probe = new Probe(new Vec3(0, 0, 1));
        var (brain, _) = Flock(probe);
        var member = Boid(Vec3.Zero);
        brain.AddBoid(member);
        member.WillCollide = true;
        _game.StepSeconds(0.1f);
        Assert.Empty(probe.Calls);
        Assert.Equal(Vec3.Zero, member.Velocity);
        Assert.Equal(BoidState.AvoidingCollision, member.boidState);

        // Cleared before steering starts, because a boid that avoids a collision with the override
        // set does not ask the behaviours.
        member.WillCollide = false;
        brain.simulate = true;
        _game.StepSeconds(0.1f);
        Assert.NotEmpty(probe.Calls);
    }

    [Fact]
    public void The_leader_and_disabled_boids_are_not_steered()
    {
        var probe = new Probe(new Vec3(0, 0, 1));
        var (brain, leader) = Flock(probe);
        var steered = Boid(Vec3.Zero);
        var resting = Boid(Vec3.One);
        brain.AddBoids([steered, resting]);
        // Has to come after AddBoids, since joining a crowd enables the boid.
        resting.Enabled = false;
        brain.SimulateBoids(Dt);
        Assert.Equal([steered], probe.Calls.Select(c => c.Boid));
        Assert.Equal(Vec3.Zero, leader.Velocity);
        Assert.Equal(Vec3.Zero, resting.Velocity);
    }

    [Fact]
    public void Neighbours_are_everyone_strictly_inside_the_radius_in_list_order()
    {
        var probe = new Probe(Vec3.Zero);
        var (brain, leader) = Flock(probe);
        // Brings the leader within reach: it is 1 away from self, disabled is 1 away, near about
        // 1.7 and far 2.5, which is outside the default radius.
        leader.SceneObject.Position = new Vec3(0, 0, 1);
        var far = Boid(new Vec3(0, 0, -2.5f));
        var disabled = Boid(new Vec3(1, 0, 0));
        var self = Boid(Vec3.Zero);
        var near = Boid(new Vec3(0, 1.2f, 1.2f));
        brain.AddBoids([far, disabled, self, near]);
        disabled.Enabled = false;
        far.Enabled = false;
        brain.SimulateBoids(Dt);
        var set = Assert.Single(probe.Calls, c => c.Boid == self).Set;
        // The boid is part of its own set, and so are the leader and disabled boids. The order is
        // that of the list, not of the distance.
        Assert.Equal([leader, disabled, self, near], set);
    }

    [Fact]
    public void A_zero_perception_radius_gives_an_empty_set()
    {
        var probe = new Probe(Vec3.Zero);
        var (brain, _) = Flock(probe, new AlignmentBehaviour(), new CohesionBehaviour(), new SeparationBehaviour());
        // The distance must be strictly below the radius, so at zero even the boid itself, at
        // distance 0, is left out. The leader weights are off so that any velocity would have to
        // come from the behaviours, which must cope with an empty set.
        var zero = Settings(s => { s.perceptionRadius = 0f; s.followLeaderWeight = 0f; s.alignWithLeaderWeight = 0f; });
        var member = Boid(Vec3.Zero, zero);
        var other = Moving(new Vec3(0.1f, 0, 0), new Vec3(0, 0, 4), zero);
        brain.AddBoids([member, other]);
        brain.SimulateBoids(Dt);
        Assert.All(probe.Calls, c => Assert.Empty(c.Set));
        Assert.Equal(Vec3.Zero, member.Velocity);
    }

    [Fact]
    public void Behaviours_without_positive_strength_are_skipped()
    {
        var weak = new Probe(Vec3.UnitX) { behaviourStrength = 0f };
        var negative = new Probe(Vec3.UnitX) { behaviourStrength = -1f };
        var strong = new Probe(Vec3.UnitZ * 0.5f);
        // The null entry checks that an unfilled slot in the behaviour list is skipped as well.
        var (brain, _) = Flock(weak, null!, negative, strong);
        var member = Boid(Vec3.Zero, Settings(s => { s.followLeaderWeight = 0f; s.alignWithLeaderWeight = 0f; s.acceleration = 10f; }));
        brain.AddBoid(member);
        brain.SimulateBoids(Dt);
        Assert.Empty(weak.Calls);
        Assert.Empty(negative.Calls);
        Assert.Single(strong.Calls);
        AssertClose(new Vec3(0, 0, 0.5f) * Dt * 10f, member.Velocity);
    }

    /// <summary>
    /// Limiting is not normalising: length 3 is cut to 1, but length 0.5 stays 0.5.
    /// </summary>
    public static TheoryData<Vec3, Vec3> Sums() => new()
    {
        { new Vec3(3, 0, 0), new Vec3(1, 0, 0) },
        { new Vec3(0, 0, 0.5f), new Vec3(0, 0, 0.5f) },
        { new Vec3(0, 1, 0), new Vec3(0, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void The_sum_is_limited_to_length_one_then_scaled_by_time_and_acceleration(Vec3 term, Vec3 applied)
    {
        var (brain, _) = Flock(new Probe(term));
        var member = Boid(Vec3.Zero, Settings(s => { s.followLeaderWeight = 0f; s.alignWithLeaderWeight = 0f; s.acceleration = 10f; s.maxSpeed = 100f; }));
        brain.AddBoid(member);
        brain.SimulateBoids(Dt);
        AssertClose(applied * Dt * 10f, member.Velocity);
    }

    [Fact]
    public void A_boid_already_avoiding_steers_by_avoidance_alone_when_the_override_is_set()
    {
        var probe = new Probe(Vec3.UnitZ);
        var (brain, _) = Flock(probe);
        brain.followLeaderBehaviour = new FollowLeaderBehaviour();
        brain.alignWithLeaderBehaviour = new AlignWithLeaderBehaviour();
        // The default set has the override on. Nothing stands in the scene, so avoidance adds
        // zero, and a velocity of zero proves that neither the probe nor the leader terms were
        // applied.
        var overriding = Boid(Vec3.Zero, Settings());
        var notOverriding = Boid(new Vec3(5, 0, 0), Settings(s => s.avoidCollisionOverride = false));
        brain.AddBoids([overriding, notOverriding]);
        overriding.WillCollide = true;
        notOverriding.WillCollide = true;
        brain.SimulateBoids(Dt);
        Assert.Equal([notOverriding], probe.Calls.Select(c => c.Boid));
        Assert.Equal(Vec3.Zero, overriding.Velocity);
        Assert.NotEqual(Vec3.Zero, notOverriding.Velocity);
    }

    [Fact]
    public void Follow_and_align_with_leader_use_the_brains_leader()
    {
        var (brain, leader) = Flock();
        brain.followLeaderBehaviour = new FollowLeaderBehaviour();
        brain.alignWithLeaderBehaviour = new AlignWithLeaderBehaviour();
        // Written to the property directly, because the brain does not steer its leader.
        leader.Velocity = new Vec3(0, 0, 2);
        var member = Boid(Vec3.Zero, Settings(s => { s.acceleration = 10f; s.maxSpeed = 100f; }));
        brain.AddBoid(member);
        brain.SimulateBoids(Dt);
        // follow: leader 10 ahead -> (0, 0, 1); align: (0, 0, 2); the sum is limited to length 1
        AssertClose(new Vec3(0, 0, 1) * Dt * 10f, member.Velocity);

        // With following off, just alignment is left: 0.1 * 2 = 0.2, below the limit of 1, so the
        // velocity becomes 0.2 * 0.02 * 10 = 0.04.
        var alone = Boid(new Vec3(0, 0, 9.5f), Settings(s => { s.followLeaderWeight = 0f; s.alignWithLeaderWeight = 0.1f; s.acceleration = 10f; }));
        brain.AddBoid(alone);
        brain.SimulateBoids(Dt);
        AssertClose(new Vec3(0, 0, 0.2f) * Dt * 10f, alone.Velocity);
    }

    [Fact]
    public void Later_boids_see_the_new_velocities_of_earlier_ones()
    {
        var (brain, leader) = Flock(new AlignmentBehaviour());
        // Moved far away so that the leader's zero velocity does not enter the mean.
        leader.SceneObject.Position = new Vec3(0, 0, 100);
        var settings = Settings(s => { s.followLeaderWeight = 0f; s.alignWithLeaderWeight = 0f; s.acceleration = 10f; s.maxSpeed = 100f; });
        var first = Moving(Vec3.Zero, new Vec3(0, 0, 1), settings);
        var second = Moving(new Vec3(1, 0, 0), Vec3.Zero, settings);
        // The order matters, because velocities are written while the loop runs. If the old ones
        // were used throughout, second would end at 0.1 instead of 0.09.
        brain.AddBoids([first, second]);
        brain.SimulateBoids(Dt);
        // first: mean (0, 0, 0.5) -> term (0, 0, -0.5) -> v = (0, 0, 0.9)
        AssertClose(new Vec3(0, 0, 0.9f), first.Velocity);
        // second sees 0.9, not 1: mean (0, 0, 0.45) -> term 0.45 -> v = (0, 0, 0.09)
        AssertClose(new Vec3(0, 0, 0.09f), second.Velocity);
    }

    [Fact]
    public void A_removed_boid_stops_updating_its_state()
    {
        var (brain, _) = Flock();
        var member = Boid(Vec3.Zero);
        brain.AddBoid(member);
        brain.RemoveBoid(member);
        // Removal disabled the boid; enabling it again leaves the missing brain as the reason why
        // its state stays put.
        member.Enabled = true;
        member.WillCollide = true;
        _game.StepSeconds(0.1f);
        Assert.Equal(BoidState.Default, member.boidState);
    }

    [Fact]
    public void A_destroyed_follower_drops_out_of_the_crowd()
    {
        var (brain, _) = Flock(new CohesionBehaviour());
        var member = Boid(Vec3.Zero);
        // Half a unit away, so cohesion would read its position if it were still counted as a
        // neighbour.
        var gone = Boid(new Vec3(0.5f, 0, 0));
        brain.AddBoids([member, gone]);
        EngineObject.DestroyImmediate(gone.SceneObject);
        brain.SimulateBoids(Dt);
        // The leader and the surviving member remain.
        Assert.Equal(2, brain.AllBoids.Count);
        Assert.DoesNotContain(gone, brain.AllBoids);
    }
}
