/*
 * Checks how RoadPath turns world positions into a distance along and an offset across the road
 * and back, and that its lane ranges and heights follow the lanes and sections it was given.
 * Winding and Hill build test roads by chaining sections, each starting where a road made of the
 * previous section alone ends. The tests compare Locate, At, Range and HeightAt with places worked
 * out by hand, or sample the road in small steps to catch jumps.
 */
using Engine;
using Vesk.Helpers;
using Vesk.Roads;

namespace Game.Tests.road;

public class RoadPathTests
{
    /// <summary>10 straight, a right quarter turn of radius 20, 15 straight, a left eighth of radius 25, 30 straight.</summary>
    internal static RoadPath Winding(out Vec3 end)
    {
        var sections = new List<RoadSection>();
        var at = Vec3.Zero;
        var heading = Vec3.UnitZ;
        // Lengths are measured along the centre line, so a bend's length is its radius times its
        // angle: 20 * π/2 = 10π for the right turn and 25 * π/4 for the left. Turns are in
        // degrees, positive to the right.
        foreach (var (length, turn) in new[] { (10f, 0f), (MathF.PI * 10f, 90f), (15f, 0f), (MathF.PI * 25f / 4f, -45f), (30f, 0f) })
        {
            sections.Add(new RoadSection { start = at, direction = heading, length = length, turn = turn });
            // Both end points passed are the section's start, so the far end can only come from
            // the section itself. Its centre and heading there become the next section's start,
            // which keeps the chain free of gaps and kinks.
            var part = RoadPath.Of([sections[^1]], at, at);
            var last = part.At(length);
            (at, heading) = (last.Centre, last.Forward);
        }
        end = at;
        return RoadPath.Of(sections, Vec3.Zero, end);
    }

    [Fact]
    public void A_road_without_sections_measures_as_the_straight_track_did()
    {
        var start = new Vec3(0.5f, 0f, 2f);
        var end = new Vec3(0.5f, 0f, 80f);
        var road = RoadPath.Of([], start, end);
        Assert.True(road.IsStraight);
        Assert.Equal(Vec3.Distance(start, end), road.Length);
        // Two of the points lie off the ends, at z -4 and z 99. The results are compared without a
        // tolerance, so the straight road must give exactly what the plain vector helpers give.
        foreach (var p in new[] { new Vec3(1.7f, 0.2f, 13f), new Vec3(-2.3f, 0f, 70.25f), new Vec3(0f, 0f, -4f), new Vec3(3f, 0f, 99f) })
        {
            var at = road.Locate(p);
            Assert.Equal(Vector3Extensions.SignedDistanceToLine(p, start, end - start, Vec3.UnitY), at.Lateral);
            Assert.Equal(Vector3Extensions.InverseLerp(start, end, p), road.Progress(p));
            Assert.Equal(Vec3.UnitZ, at.Forward);
            Assert.Equal(Vec3.UnitX, at.Right);
        }
    }

    // Along, across, and the heading expected there.
    public static TheoryData<string, Vec3, float, float, Vec3> Places => new()
    {
        { "on the first straight", new Vec3(-1f, 0f, 4f), 4f, -1f, Vec3.UnitZ },
        { "half-way round the right turn, 2 right", new Vec3(20f - 18f * MathF.Cos(MathF.PI / 4f), 0f, 10f + 18f * MathF.Sin(MathF.PI / 4f)), 10f + MathF.PI * 5f, 2f,
            Vec3.Normalize(new Vec3(1f, 0f, 1f)) },
        { "on the straight after it, heading right", new Vec3(25f, 0f, 30f - 3f), 10f + MathF.PI * 10f + 5f, 3f, Vec3.UnitX },
        { "behind the start", new Vec3(0.5f, 0f, -6f), -6f, 0.5f, Vec3.UnitZ },
    };

    /// <summary>
    /// The turn begins at (0, 0, 10) and bends about (20, 0, 10), so a point 2 to the right runs on
    /// radius 18; at 45 degrees its x is 20 - 18 cos 45° and its z 10 + 18 sin 45°. The turn ends
    /// at (20, 0, 30) heading along +X, where right is -Z: 5 further on and 3 right is (25, 0, 27).
    /// Distances before the start are negative.
    /// </summary>
    [Theory]
    [MemberData(nameof(Places))]
    public void Positions_are_placed_along_and_across_the_road(string where, Vec3 p, float along, float lateral, Vec3 forward)
    {
        var at = Winding(out _).Locate(p);
        Assert.True(MathF.Abs(at.Along - along) < 0.01f, $"{where}: along {at.Along}, expected {along}");
        Assert.True(MathF.Abs(at.Lateral - lateral) < 0.01f, $"{where}: across {at.Lateral}, expected {lateral}");
        Assert.True(Vec3.Distance(at.Forward, forward) < 0.001f, $"{where}: heading {at.Forward}, expected {forward}");
        Assert.True(Vec3.Distance(at.Centre + at.Right * at.Lateral, p with { Y = 0f }) < 0.01f, $"{where}: {at.Centre} + {at.Lateral} across is not the position");
    }

    [Fact]
    public void The_centre_line_runs_unbroken_and_its_positions_locate_back_to_themselves()
    {
        var road = Winding(out var end);
        Assert.True(Vec3.Distance(road.At(road.Length).Centre, end) < 0.001f);
        var previous = road.At(0f);
        for (float s = 0.25f; s <= road.Length; s += 0.25f)
        {
            var at = road.At(s);
            Assert.InRange(Vec3.Distance(previous.Centre, at.Centre), 0.24f, 0.2501f);
            // In the tighter bend, of radius 20, one step turns the heading by 0.25 / 20 rad,
            // about 0.72 degrees.
            Assert.True(Vec3.Angle(previous.Forward, at.Forward) < 1f, $"the heading jumps at {s}");
            foreach (float across in (float[])[-4.5f, 0f, 4.5f])
            {
                var back = road.Locate(at.Centre + at.Right * across);
                Assert.True(MathF.Abs(back.Along - s) < 0.005f && MathF.Abs(back.Lateral - across) < 0.005f, $"{s} along, {across} across came back as {back}");
            }
            previous = at;
        }
        // The road ends heading midway between +X and +Z, so 5 along +X is also about 3.5 past the
        // end; progress stops at 1 there.
        Assert.Equal(1f, road.Progress(end + Vec3.UnitX * 5f), 3);
    }

    // A bridge 20..40 from -2 to 2 with a funnel of 6; lanes side by side 50..70 split at ±0.75.
    static readonly RoadLane[] Narrowings =
    [
        new() { from = 20f, to = 40f, min = -2f, max = 2f, taper = 6f },
        new() { from = 50f, to = 70f, min = -5f, max = -0.75f },
        new() { from = 50f, to = 70f, min = 0.75f, max = 5f },
    ];

    /// <summary>
    /// The funnel covers the 6 before the bridge: at 14 the road is still ±5 wide, at 17 half
    /// closed, 5 - 3 * 0.5 = 3.5, and past 40 the full width is back at once. Between the two lanes
    /// the nearer one is taken: 0.2 is 0.55 from the right lane's edge and 0.95 from the left's.
    /// </summary>
    [Theory]
    [InlineData("before everything", 5f, 3f, -5f, 5f)]
    [InlineData("at the funnel's mouth", 14f, 3f, -5f, 5f)]
    [InlineData("halfway down the funnel", 17f, 3f, -3.5f, 3.5f)]
    [InlineData("on the bridge", 30f, 4f, -2f, 2f)]
    [InlineData("past the bridge", 41f, 0f, -5f, 5f)]
    [InlineData("in the left lane", 60f, -3f, -5f, -0.75f)]
    [InlineData("in the right lane", 60f, 2f, 0.75f, 5f)]
    [InlineData("on the barrier, nearer the right", 60f, 0.2f, 0.75f, 5f)]
    [InlineData("straight after the split", 50f, -0.1f, -5f, -0.75f)]
    public void Narrower_stretches_give_the_range_open_there(string where, float along, float near, float min, float max)
    {
        var road = RoadPath.Line(Vec3.Zero, new Vec3(0f, 0f, 100f)).WithLanes(Narrowings);
        var (lo, hi) = road.Range(along, near, 5f);
        Assert.True(MathF.Abs(lo - min) < 1e-4f && MathF.Abs(hi - max) < 1e-4f, $"{where}: [{lo}, {hi}]");
        // The funnel does not count as the lane: at 17 the range is already narrowed, but InLane
        // is false.
        Assert.Equal(along is >= 20f and <= 40f or >= 50f and <= 70f, road.InLane(along));
    }

    [Fact]
    public void A_road_without_narrower_stretches_is_the_same_road()
    {
        var road = RoadPath.Line(Vec3.Zero, new Vec3(0f, 0f, 100f));
        Assert.Same(road, road.WithLanes([]));
        // A lane that ends where it starts covers nothing and is dropped, so the road itself comes
        // back.
        Assert.Same(road, road.WithLanes([new RoadLane { from = 5f, to = 5f, min = -1f, max = 1f }]));
        Assert.False(road.HasLanes);
        Assert.Equal((-5f, 5f), road.Range(30f, 0f, 5f));
        // Asked ahead, the narrower of the two ranges counts.
        var bridge = road.WithLanes(Narrowings);
        Assert.Equal((-2f, 2f), bridge.Range(39f, 41f, 0f, 5f));
        // At 19 the funnel still leaves 2.5 to each side, at 21 the bridge leaves 2.
        Assert.Equal((-2f, 2f), bridge.Range(19f, 21f, 0f, 5f));
    }

    /// <summary>Level road, a climb of <paramref name="height"/> (2.5) over 18, a raised deck of 22, the way down, and level road again; straight or after a right turn.</summary>
    internal static RoadPath Hill(out Vec3 end, bool afterTurn = false, float height = 2.5f)
    {
        var sections = new List<RoadSection>();
        var at = Vec3.Zero;
        var heading = Vec3.UnitZ;
        var parts = new List<(float Length, float Turn, float Rise)> { (10f, 0f, 0f), (18f, 0f, height), (22f, 0f, 0f), (18f, 0f, -height), (20f, 0f, 0f) };
        if (afterTurn) parts.Insert(1, (MathF.PI * 10f, 90f, 0f));
        foreach (var (length, turn, rise) in parts)
        {
            sections.Add(new RoadSection { start = at, direction = heading, length = length, turn = turn, rise = rise });
            var last = RoadPath.Of([sections[^1]], at, at).At(length);
            (at, heading) = (last.Centre, last.Forward);
        }
        end = at;
        return RoadPath.Of(sections, Vec3.Zero, end);
    }

    // Along the straight hill: the height there, whatever the offset across.
    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(5f, 0f)]
    [InlineData(10f, 0f)]
    [InlineData(19f, 1.25f)]
    [InlineData(28f, 2.5f)]
    [InlineData(39f, 2.5f)]
    [InlineData(50f, 2.5f)]
    [InlineData(59f, 1.25f)]
    [InlineData(68f, 0f)]
    [InlineData(100f, 0f)]
    public void A_hill_gives_the_road_s_height_along_it_and_level_across_it(float along, float height)
    {
        // The climb runs from 10 to 28 and the descent from 50 to 68, so 19 and 59 are their
        // midpoints, at half of 2.5. At -5 and at 100, past the end at 88, the height of the
        // nearer end holds.
        var road = Hill(out _);
        Assert.True(road.HasHeight);
        Assert.False(road.IsStraight);
        Assert.Equal(height, road.HeightAt(along), 3);
        foreach (float across in (float[])[-4.5f, 0f, 3f])
        {
            // The point floats at y 7, which must affect neither result. Its distance along must
            // equal z even on the ramp: distances are measured level, not up the slope.
            var p = new Vec3(across, 7f, along);
            Assert.Equal(height, road.HeightUnder(p), 3);
            var at = road.Locate(p);
            Assert.Equal(along, at.Along, 3);
            Assert.Equal(across, at.Lateral, 3);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_ramp_climbs_without_a_step_or_a_kink_and_no_steeper_than_its_eased_slope(bool afterTurn)
    {
        var road = Hill(out var end, afterTurn);
        Assert.Equal(0f, road.HeightAt(road.Length), 4);
        const float step = 0.05f;
        float steepest = 0f, previousSlope = 0f, biggestBend = 0f;
        for (float s = step; s <= road.Length; s += step)
        {
            float slope = (road.HeightAt(s) - road.HeightAt(s - step)) / step;
            steepest = MathF.Max(steepest, MathF.Abs(slope));
            // A ramp of even slope would jump by 2.5 / 18 = 0.139 at its foot, far over the limit
            // of 0.01. Starting from a slope of 0 fits because the road begins level.
            biggestBend = MathF.Max(biggestBend, MathF.Abs(slope - previousSlope));
            previousSlope = slope;
        }
        // Eased over 18 m, 2.5 m is climbed at most 1.5 times as steeply as at an even slope.
        Assert.InRange(steepest, 1.45f * 2.5f / 18f, 1.5f * 2.5f / 18f + 0.001f);
        Assert.True(biggestBend < 0.01f, $"the slope changes by {biggestBend} in {step} m");
    }

    [Fact]
    public void A_road_that_never_climbs_keeps_its_start_height()
    {
        var road = Winding(out _);
        Assert.False(road.HasHeight);
        for (float s = -5f; s <= road.Length + 5f; s += 1f) Assert.Equal(0f, road.HeightAt(s));
    }
}
