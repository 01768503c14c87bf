/*
 * Tests a single boid: which state and parameter set it is in, how a velocity is locked, limited
 * and turned into a facing, and how its queue of way points drives the state. Boids and brains
 * come from the Crowd builders, and flags are set by hand in place of the sensing that would raise
 * them. State updates depend on membership, so those tests first put the boid into a brain. Most
 * cases call the boid directly; stepping the host is needed just to show that the state also
 * updates by itself.
 */
using BoidScripts;
using Engine;
using static Game.Tests.crowd.Crowd;

namespace Game.Tests.crowd;

public class BoidTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so scene objects and log
    /// entries do not carry over from one case to the next.
    /// </summary>
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The state's number picks the set, capped at the last one. With two sets, Default takes index
    /// 0 and the later states all end up at index 1.
    /// </summary>
    [Theory]
    [InlineData(BoidState.Default, 0)]
    [InlineData(BoidState.AvoidingCollision, 1)]
    [InlineData(BoidState.MovingToTarget, 1)]
    [InlineData(BoidState.AvoidingRestrictions, 1)]
    [InlineData(BoidState.IsPushing, 1)]
    [InlineData(BoidState.HasWon, 1)]
    public void States_past_the_last_set_use_the_last_set(BoidState state, int expected)
    {
        BoidSettings[] sets = [Settings(), Settings()];
        var boid = Boid(Vec3.Zero, sets);
        boid.boidState = state;
        Assert.Same(sets[expected], boid.Settings);
    }

    [Fact]
    public void No_sets_means_no_settings_and_an_unlimited_velocity()
    {
        var boid = Boid(Vec3.Zero);
        boid.settings = [];
        Assert.Null(boid.Settings);
        // The length is 50; it comes through whole because without a set there is no maxSpeed to
        // cut it to.
        boid.SetVelocity(new Vec3(30, 40, 0));
        Assert.Equal(new Vec3(30, 40, 0), boid.Velocity);
    }

    // flags: won, target, out of bounds, leader pushing, will collide
    [Theory]
    [InlineData(false, false, false, false, false, BoidState.Default)]
    [InlineData(false, false, false, false, true, BoidState.AvoidingCollision)]
    [InlineData(false, false, false, true, true, BoidState.IsPushing)]
    [InlineData(false, false, true, true, true, BoidState.AvoidingRestrictions)]
    [InlineData(false, true, false, false, true, BoidState.MovingToTarget)]
    [InlineData(false, true, true, true, true, BoidState.MovingToTarget)]
    [InlineData(true, true, false, false, false, BoidState.HasWon)]
    [InlineData(true, true, true, true, true, BoidState.HasWon)]
    public void State_follows_the_first_flag_that_holds(bool won, bool target, bool outOfBounds, bool leaderPushing, bool willCollide, BoidState expected)
    {
        // The flags are ranked won, target, out of bounds, leader pushing, will collide. Rows with
        // several flags set show that a higher one hides those below it.
        var leader = Boid(Vec3.Zero);
        var brain = Brain(leader);
        brain.AddBoid(leader);
        var boid = Boid(Vec3.Zero);
        brain.AddBoid(boid);
        boid.HasWon = won;
        // AddTarget already switches the state to MovingToTarget, so the rows that also have won
        // set prove that UpdateState replaces a state that is already there.
        if (target) boid.AddTarget(Vec3.One);
        boid.WillGoOutBounds = outOfBounds;
        leader.IsPushing = leaderPushing;
        boid.WillCollide = willCollide;

        boid.UpdateState();

        Assert.Equal(expected, boid.boidState);
    }

    [Fact]
    public void Pushing_reads_the_leaders_flag_not_the_boids_own()
    {
        var leader = Boid(Vec3.Zero);
        var brain = Brain(leader);
        var boid = Boid(Vec3.Zero);
        brain.AddBoid(boid);
        // The leader's flag stays false, so a state of IsPushing could come just from the boid's
        // own flag.
        boid.IsPushing = true;
        boid.UpdateState();
        Assert.Equal(BoidState.Default, boid.boidState);
    }

    [Fact]
    public void The_state_stays_put_for_the_leader_a_disabled_boid_and_a_boid_without_a_brain()
    {
        var leaderBoid = Boid(Vec3.Zero);
        var brain = Brain(leaderBoid);
        leaderBoid.IsLeader = true;
        brain.AddBoid(leaderBoid);
        var disabled = Boid(Vec3.Zero);
        brain.AddBoid(disabled);
        disabled.Enabled = false;
        var outside = Boid(Vec3.Zero);
        // Enabled is set explicitly so that the missing brain is the one thing left to hold this
        // boid back.
        outside.Enabled = true;
        foreach (var boid in new[] { leaderBoid, disabled, outside })
        {
            boid.WillCollide = true;
            boid.UpdateState();
            Assert.Equal(BoidState.Default, boid.boidState);
        }
    }

    [Fact]
    public void The_state_updates_every_physics_step()
    {
        var leader = Boid(Vec3.Zero);
        var brain = Brain(leader);
        var boid = Boid(Vec3.Zero);
        brain.AddBoid(boid);
        boid.WillCollide = true;
        // UpdateState is not called here; the change has to come from the host's stepping.
        _game.StepSeconds(0.05f);
        Assert.Equal(BoidState.AvoidingCollision, boid.boidState);
    }

    /// <summary>
    /// (6, 0, 8) has length 10 and is scaled by 5/10. In the last row the lock gives (3, 0, 4),
    /// exactly the limit; limiting first would leave about (0.15, 0, 0.2).
    /// </summary>
    public static TheoryData<string, Vec3, Vec3> Velocities() => new()
    {
        { "y locked", new Vec3(3, 4, 0), new Vec3(3, 0, 0) },
        { "over the limit", new Vec3(6, 0, 8), new Vec3(3, 0, 4) },
        { "exactly at the limit", new Vec3(0, 0, 5), new Vec3(0, 0, 5) },
        { "limit after the lock", new Vec3(3, 100, 4), new Vec3(3, 0, 4) },
    };

    [Theory]
    [MemberData(nameof(Velocities))]
    public void Set_velocity_locks_then_limits(string name, Vec3 velocity, Vec3 expected)
    {
        // The lock is chosen by the case name, so renaming a row can change what it tests.
        var settings = Settings(s => { s.maxSpeed = 5f; s.lockY = name != "over the limit" && name != "exactly at the limit"; });
        var boid = Boid(Vec3.Zero, settings);
        boid.SetVelocity(velocity);
        AssertClose(expected, boid.Velocity);
    }

    [Fact]
    public void Each_locked_axis_is_zeroed()
    {
        var boid = Boid(Vec3.Zero, Settings(s => { s.lockX = true; s.lockZ = true; s.maxSpeed = 100f; }));
        boid.SetVelocity(new Vec3(1, 2, 3));
        Assert.Equal(new Vec3(0, 2, 0), boid.Velocity);
    }

    [Fact]
    public void Add_velocity_adds_to_the_current_one_before_limiting()
    {
        var boid = Moving(Vec3.Zero, new Vec3(0, 0, 4), Settings(s => s.maxSpeed = 5f));
        // (3, 0, 4) has length 5 and just fits the limit; the next addition makes (3, 0, 14),
        // which is cut back to 5.
        boid.AddVelocity(new Vec3(3, 0, 0));
        AssertClose(new Vec3(3, 0, 4), boid.Velocity);
        boid.AddVelocity(new Vec3(0, 0, 10));
        Assert.Equal(5f, boid.Speed, 1e-5f);
    }

    [Fact]
    public void Setting_a_velocity_faces_it_and_a_zero_velocity_keeps_the_facing()
    {
        var boid = Boid(Vec3.Zero);
        boid.SetVelocity(new Vec3(2, 0, 0));
        AssertClose(Vec3.UnitX, boid.SceneObject.Forward);
        // A new speed in the same direction must not write the rotation again, which would raise
        // the version.
        int version = boid.SceneObject.TransformVersion;
        boid.SetVelocity(new Vec3(3, 0, 0));
        Assert.Equal(version, boid.SceneObject.TransformVersion);
        boid.SetVelocity(Vec3.Zero);
        AssertClose(Vec3.UnitX, boid.SceneObject.Forward);
        boid.AutoRotate = false;
        boid.SetVelocity(new Vec3(0, 0, -2));
        AssertClose(Vec3.UnitX, boid.SceneObject.Forward);
    }

    [Fact]
    public void A_velocity_that_is_not_finite_is_dropped_with_a_warning()
    {
        // With an infinite maxSpeed the limit cannot be what stops the infinite vector, so the
        // finiteness check must do it.
        var boid = Moving(Vec3.Zero, new Vec3(1, 0, 0), Settings(s => s.maxSpeed = float.PositiveInfinity));
        boid.SetVelocity(new Vec3(float.NaN, 0, 0));
        boid.SetVelocity(new Vec3(float.PositiveInfinity, 0, 0));
        Assert.Equal(new Vec3(1, 0, 0), boid.Velocity);
        // Two bad velocities must give a single log entry, so the warning does not repeat with
        // each call.
        Assert.Single(_game.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("not finite"));
    }

    [Fact]
    public void Direction_and_speed_come_from_the_velocity()
    {
        var boid = Moving(Vec3.Zero, new Vec3(0, 3, 4));
        Assert.Equal(5f, boid.Speed, 1e-6f);
        Assert.Equal(25f, boid.SqrSpeed, 1e-5f);
        AssertClose(new Vec3(0, 0.6f, 0.8f), boid.Direction);
        // A length of 0.000005 is too short to give a direction, and the result is zero instead of
        // a normalised vector.
        boid.Velocity = new Vec3(0, 0, 0.000005f);
        Assert.Equal(Vec3.Zero, boid.Direction);
    }

    [Fact]
    public void Adding_a_way_point_moves_to_it_at_once()
    {
        var boid = Boid(Vec3.Zero);
        boid.AddTarget(new Vec3(1, 2, 3));
        boid.AddTarget(new Vec3(4, 5, 6));
        // This boid has no brain, so the state comes from AddTarget itself. The second way point
        // queues behind the first.
        Assert.Equal(BoidState.MovingToTarget, boid.boidState);
        Assert.True(boid.HasTarget);
        Assert.Equal(new Vec3(1, 2, 3), boid.Targets.Peek());
    }

    /// <summary>
    /// The match radius lies between 0.3 and 0.32. The last row asks for a point that is queued,
    /// but second, so nothing is removed.
    /// </summary>
    public static TheoryData<string, Vec3[], Vec3, int, BoidState> Removals() => new()
    {
        { "0.3 away", [Vec3.Zero], new Vec3(0.3f, 0, 0), 0, BoidState.Default },
        { "0.32 away", [Vec3.Zero], new Vec3(0.32f, 0, 0), 1, BoidState.MovingToTarget },
        { "front of two", [Vec3.Zero, new Vec3(10, 0, 0)], Vec3.Zero, 1, BoidState.MovingToTarget },
        { "matches the second only", [Vec3.Zero, new Vec3(10, 0, 0)], new Vec3(10, 0, 0), 2, BoidState.MovingToTarget },
    };

    [Theory]
    [MemberData(nameof(Removals))]
    public void Remove_target_compares_the_front_only(string name, Vec3[] queued, Vec3 point, int left, BoidState expected)
    {
        var boid = Boid(Vec3.Zero);
        foreach (var t in queued) boid.AddTarget(t);
        boid.RemoveTarget(point);
        Assert.True(boid.Targets.Count == left, name);
        Assert.Equal(expected, boid.boidState);
    }

    [Fact]
    public void Removing_the_last_way_point_resets_the_state_and_an_empty_queue_changes_nothing()
    {
        var boid = Boid(Vec3.Zero);
        // The raised flag shows that removing the last way point sets Default outright instead of
        // working out the state from the flags.
        boid.WillCollide = true;
        boid.AddTarget(Vec3.Zero);
        boid.RemoveTarget(Vec3.Zero);
        Assert.Equal(BoidState.Default, boid.boidState);

        boid.boidState = BoidState.AvoidingCollision;
        boid.RemoveTarget(Vec3.Zero);
        Assert.Equal(BoidState.AvoidingCollision, boid.boidState);
    }

    [Fact]
    public void Leaving_the_simulation_needs_a_brain()
    {
        var loose = Boid(Vec3.Zero);
        // Without a brain the call changes nothing, so Enabled must still be true afterwards.
        loose.Enabled = true;
        loose.RemoveFromSimulation();
        Assert.True(loose.Enabled);

        var leader = Boid(Vec3.Zero);
        var brain = Brain(leader);
        var member = Boid(Vec3.Zero);
        brain.AddBoid(member);
        member.RemoveFromSimulation();
        Assert.False(member.Enabled);
        Assert.Null(member.BoidsBrain);
        Assert.DoesNotContain(member, brain.AllBoids);
    }

    [Fact]
    public void The_body_is_found_again_after_it_was_replaced()
    {
        var boid = Moving(Vec3.Zero, new Vec3(1, 0, 0));
        var old = boid.PhysicsBody!;
        // The body was already read once, so a boid that held on to that reference would now
        // return a destroyed component.
        EngineObject.DestroyImmediate(old);
        var fresh = boid.SceneObject.AddComponent<Engine.Physics.PhysicsBody>();
        Assert.Same(fresh, boid.PhysicsBody);
    }
}
