/*
 * Tests how a boid steers round obstacles, mostly by calling CalculateBehaviour directly and
 * reading the returned term and the WillCollide flag. A test places box walls, lets the physics
 * world settle so that casts can see them, and then builds a boid with the settings in question.
 * The flag has three outcomes: a clear way resets it, a wall with a way round sets it, and a
 * boxed-in boid or a zero weight leaves it alone. The last test runs the same behaviour inside the
 * brain.
 */
using BoidScripts;
using Engine;
using Engine.Physics;
using static Game.Tests.crowd.Crowd;

namespace Game.Tests.crowd;

public class AvoidCollisionTests : IDisposable
{
    /// <summary>
    /// Walls are placed on this layer by default, and Avoiding turns it into the mask bit 1
    /// &lt;&lt; 8, or 256. A wall on another layer is invisible to the casts.
    /// </summary>
    const int ObstacleLayer = 8;
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    static SceneObject Wall(Vec3 centre, Vec3 size, int layer = ObstacleLayer)
    {
        var o = new SceneObject("wall") { Position = centre, Layer = layer };
        o.AddComponent<BoxShape>().size = size;
        return o;
    }

    /// <summary>
    /// The extra settings run after the mask is set, so a test can change any value, including the
    /// mask.
    /// </summary>
    static BoidSettings Avoiding(Action<BoidSettings>? extra = null) => Settings(s =>
    {
        s.obstacleMask = 1 << ObstacleLayer;
        extra?.Invoke(s);
    });

    /// <summary>A boid at the origin running along +z at 2 units per second, facing its way.</summary>
    static Boid Runner(BoidSettings settings)
    {
        var boid = Boid(Vec3.Zero, settings);
        boid.SetVelocity(new Vec3(0, 0, 2));
        return boid;
    }

    // Casts see the world as of the last step.
    void Settle() => _game.StepSeconds(0.04f);

    /// <summary>
    /// The term is the change from running forward, so adding forward back gives the new direction.
    /// For example, (-0.5, 0, -0.134) plus (0, 0, 1) is (-0.5, 0, 0.866), a turn of 30 degrees.
    /// </summary>
    static float AngleFromForward(Vec3 term) => Vec3.Angle(Vec3.UnitZ, term + Vec3.UnitZ);

    [Fact]
    public void A_clear_way_clears_the_flag_and_steers_nowhere()
    {
        // The first wall is near but on layer 3, outside the mask, and the second is on the right
        // layer but too far away. Neither may count as an obstacle.
        Wall(new Vec3(0, 0, 1.5f), new Vec3(1, 2, 0.5f), layer: 3);
        Wall(new Vec3(0, 0, 5f), new Vec3(1, 2, 0.5f));
        Settle();
        var boid = Runner(Avoiding());
        // Set beforehand, so that finding it false shows that the call cleared it.
        boid.WillCollide = true;
        Assert.Equal(Vec3.Zero, new AvoidCollisionBehaviour().CalculateBehaviour(boid, [boid]));
        Assert.False(boid.WillCollide);
    }

    [Fact]
    public void Looking_further_ahead_at_speed_sees_the_wall()
    {
        // The near face is at z = 2.75. At 2 units per second, half a second of lookahead covers 1
        // unit and falls short, while two seconds cover 4 and reach it.
        Wall(new Vec3(0, 0, 3f), new Vec3(1, 2, 0.5f));
        Settle();
        var slowSight = Runner(Avoiding(s => s.lookaheadTime = 0.5f));
        var farSight = Runner(Avoiding(s => s.lookaheadTime = 2f));
        new AvoidCollisionBehaviour().CalculateBehaviour(slowSight, [slowSight]);
        new AvoidCollisionBehaviour().CalculateBehaviour(farSight, [farSight]);
        Assert.False(slowSight.WillCollide);
        Assert.True(farSight.WillCollide);
    }

    /// <summary>
    /// The flags are in the order lockX, lockY, lockZ. The text goes into the failure messages to
    /// name the case.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Planes() => new()
    {
        { "y locked: horizontal, towards -x first", false, true, false },
        { "x locked: vertical, towards -y first", true, false, false },
        { "z locked: vertical, towards -y first", false, false, true },
    };

    [Theory]
    [MemberData(nameof(Planes))]
    public void A_locked_axis_probes_one_plane_and_turns_just_past_the_wall(string plane, bool lockX, bool lockY, bool lockZ)
    {
        // 1 wide and 1 high, its near face 1.25 ahead: the sphere of 0.27 clears it past about 32 degrees.
        Wall(new Vec3(0, 0, 1.5f), new Vec3(1, 1, 0.5f));
        Settle();
        // A weight of 1 leaves the turn unscaled, so the angle measured below can be compared with
        // the 32 degrees needed to clear the wall.
        var boid = Boid(Vec3.Zero, Avoiding(s => { s.lockX = lockX; s.lockY = lockY; s.lockZ = lockZ; s.avoidCollisionWeight = 1f; }));
        boid.Velocity = new Vec3(0, 0, 2);
        var term = new AvoidCollisionBehaviour().CalculateBehaviour(boid, [boid]);
        Assert.True(boid.WillCollide, plane);
        float angle = AngleFromForward(term);
        // The first free probe is the one taken, so the turn lies a little past 32 degrees and not
        // far beyond.
        Assert.InRange(angle, 30f, 40f);
        if (lockY)
        {
            // The zero is compared exactly: a probe in the horizontal plane must add nothing at
            // all to the locked axis.
            Assert.True(term.X < 0f && term.Y == 0f, $"{plane}: {term}");
        }
        else
        {
            Assert.True(term.Y < 0f && term.X == 0f, $"{plane}: {term}");
        }
    }

    [Fact]
    public void Probes_turn_with_the_boid()
    {
        Wall(new Vec3(1.5f, 0, 0), new Vec3(0.5f, 1, 1));
        Settle();
        var boid = Boid(Vec3.Zero, Avoiding(s => s.lockY = true));
        boid.SetVelocity(new Vec3(2, 0, 0));
        var term = new AvoidCollisionBehaviour().CalculateBehaviour(boid, [boid]);
        // The boid's local -x is world +z when it faces +x.
        Assert.True(boid.WillCollide);
        Assert.True(term.Z > 0f && term.X < 0f, term.ToString());
    }

    [Fact]
    public void Only_the_spatial_result_is_scaled_by_the_strength()
    {
        Wall(new Vec3(0, 0, 1.5f), new Vec3(1, 1, 0.5f));
        Settle();
        // Locking y gives a search in one plane, while no lock gives the spatial spiral. Both use
        // the same weight, so behaviourStrength is what differs between the two results.
        var planar = Runner(Avoiding(s => { s.lockY = true; s.avoidCollisionWeight = 0.5f; }));
        var spatial = Runner(Avoiding(s => s.avoidCollisionWeight = 0.5f));
        var single = new AvoidCollisionBehaviour();
        var doubled = new AvoidCollisionBehaviour { behaviourStrength = 2f };

        Assert.Equal(single.CalculateBehaviour(planar, [planar]), doubled.CalculateBehaviour(planar, [planar]));
        var spatialTerm = single.CalculateBehaviour(spatial, [spatial]);
        AssertClose(spatialTerm * 2f, doubled.CalculateBehaviour(spatial, [spatial]));
        Assert.True(spatial.WillCollide);
        // The spiral's first free probe is off the horizontal plane for a wall this shape.
        Assert.NotEqual(0f, spatialTerm.Y);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Boxed_in_on_every_side_steers_nowhere_and_keeps_the_flag(bool before)
    {
        // Squaring the side drops its sign, so each wall is 2.6 - 2.4 = 0.2 thick along its own
        // axis and 2.6 wide along the others. The inner faces lie 0.8 from the boid, and the walls
        // overlap at the edges, which leaves no gap.
        foreach (var side in new[] { Vec3.UnitX, -Vec3.UnitX, Vec3.UnitY, -Vec3.UnitY, Vec3.UnitZ, -Vec3.UnitZ })
            Wall(side * 0.9f, Vec3.One * 2.6f - side * side * 2.4f);
        Settle();
        // Covers both searches, the spatial one and the one in a single plane.
        foreach (var locked in new[] { false, true })
        {
            var boid = Runner(Avoiding(s => s.lockY = locked));
            // Starting from true and from false shows that the flag is left alone, not written
            // with some fixed value.
            boid.WillCollide = before;
            Assert.Equal(Vec3.Zero, new AvoidCollisionBehaviour().CalculateBehaviour(boid, [boid]));
            Assert.Equal(before, boid.WillCollide);
        }
    }

    [Fact]
    public void A_zero_weight_does_nothing_and_keeps_the_flag()
    {
        Wall(new Vec3(0, 0, 1.5f), new Vec3(1, 1, 0.5f));
        Settle();
        // The wall stands right in the way, so a flag that stays false shows that the weight is
        // checked before the result of any cast is used.
        var boid = Runner(Avoiding(s => s.avoidCollisionWeight = 0f));
        Assert.Equal(Vec3.Zero, new AvoidCollisionBehaviour().CalculateBehaviour(boid, [boid]));
        Assert.False(boid.WillCollide);
    }

    [Fact]
    public void A_boid_at_rest_looks_the_way_it_faces()
    {
        Wall(new Vec3(0, 0, -1.5f), new Vec3(1, 1, 0.5f));
        Settle();
        var boid = Boid(Vec3.Zero, Avoiding(s => s.lockY = true));
        // The wall is on the -z side, so it is found just by looking along the rotation. At rest
        // there is no velocity to take off, so the term itself points past the wall, well into -z.
        boid.SceneObject.Rotation = Quat.LookRotation(-Vec3.UnitZ, Vec3.UnitY);
        var term = new AvoidCollisionBehaviour().CalculateBehaviour(boid, [boid]);
        Assert.True(boid.WillCollide);
        Assert.True(term.Z < -0.5f, term.ToString());
    }

    [Fact]
    public void In_the_brain_an_avoiding_boid_steers_around_the_wall_alone()
    {
        Wall(new Vec3(0, 0, 1.5f), new Vec3(1, 1, 0.5f));
        Settle();
        var leader = Boid(new Vec3(0, 0, 20));
        var brain = Brain(leader, new CohesionBehaviour());
        // With these set, the brain has cohesion and the pull towards the leader at z = 20 to
        // choose from as well. Both would draw the boid towards +z.
        brain.avoidCollisionBehaviour = new AvoidCollisionBehaviour();
        brain.followLeaderBehaviour = new FollowLeaderBehaviour();
        leader.IsLeader = true;
        brain.AddBoid(leader);
        // The high speed limit keeps the brain from cutting the velocity down by itself, so a z
        // below 2 comes from the turn.
        var boid = Runner(Avoiding(s => { s.lockY = true; s.acceleration = 10f; s.maxSpeed = 100f; }));
        brain.AddBoid(boid);
        brain.SimulateBoids(0.02f);
        Assert.True(boid.WillCollide);
        // Only the avoidance term, limited to length 1: a turn towards -x with no pull to the leader.
        Assert.True(boid.Velocity.X < 0f && boid.Velocity.Z < 2f, boid.Velocity.ToString());
    }
}
