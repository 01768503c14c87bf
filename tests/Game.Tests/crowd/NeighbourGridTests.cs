/*
 * Checks NeighbourGrid against NeighbourScan, which serves as the reference: for the same
 * positions, centre and radius both must list the same indices in the same order. Most tests feed
 * generated crowds through the two and compare the lists element by element. The rest pin down
 * what a crowd comparison could miss: appending to a filled list, the strict radius limit,
 * degenerate input, rebuilding and rejected cell sizes. A grid has to be built from the positions
 * before it is searched, and the cell size is chosen apart from the search radius.
 */
using BoidScripts;

namespace Game.Tests.crowd;

public class NeighbourGridTests
{
    static List<int> Scan(Vec3[] positions, Vec3 centre, float radius)
    {
        var result = new List<int>();
        NeighbourScan.Find(positions, centre, radius, result);
        return result;
    }

    /// <summary>
    /// Builds a new grid on each call, so nothing from an earlier search or crowd can influence the
    /// result.
    /// </summary>
    static List<int> Grid(Vec3[] positions, Vec3 centre, float radius, float cellSize)
    {
        var grid = new NeighbourGrid();
        grid.Build(positions, positions.Length, cellSize);
        var result = new List<int>();
        grid.Find(centre, radius, result);
        return result;
    }

    /// <summary>
    /// The fixed seed gives the same crowd on every run, so a failing boid index can be reproduced.
    /// x spreads evenly about 0 and z starts at -10, so cells on both sides of zero are covered;
    /// with the default height of 0 the crowd is flat.
    /// </summary>
    static Vec3[] Track(int count, int seed, float width, float length, float height = 0f)
    {
        var random = new Random(seed);
        var positions = new Vec3[count];
        for (int i = 0; i < count; i++)
            positions[i] = new Vec3((random.NextSingle() - 0.5f) * width, random.NextSingle() * height, random.NextSingle() * length - 10f);
        return positions;
    }

    /// <summary>
    /// Each row is name, positions, radius, cell size. In "on the cell edges" the spacing of 0.75
    /// is half the cell size, so every second row and column falls on a multiple of 1.5 (i = 2
    /// gives x = -3), and runners two steps apart are exactly one radius away.
    /// </summary>
    public static TheoryData<string, Vec3[], float, float> Crowds() => new()
    {
        { "spread track", Track(500, 1, 8f, 200f), 2.5f, 2.5f },
        { "dense pack", Track(400, 2, 3f, 3f), 1.5f, 1.5f },
        { "radius below cell size", Track(300, 3, 10f, 40f, 2f), 1f, 2.5f },
        { "tiny cells", Track(300, 4, 10f, 40f), 0.3f, 0.3f },
        { "radius above cell size", Track(300, 5, 10f, 40f), 4f, 1f },
        { "negative radius acts by its square", Track(200, 6, 6f, 30f), -2f, 2f },
        { "far from the origin", Track(200, 7, 6f, 30f).Select(p => p + new Vec3(1e5f, 0, -3e5f)).ToArray(), 2.5f, 2.5f },
        { "all in one spot", Enumerable.Repeat(new Vec3(1, 0, 1), 50).ToArray(), 1f, 1f },
        { "on the cell edges", Enumerable.Range(0, 144).Select(i => new Vec3(i % 12 * 0.75f - 4.5f, 0, i / 12 * 0.75f - 4.5f)).ToArray(), 1.5f, 1.5f },
    };

    [Theory]
    [MemberData(nameof(Crowds))]
    public void Finds_what_the_scan_finds_in_the_same_order(string crowd, Vec3[] positions, float radius, float cellSize)
    {
        // SequenceEqual also fails on the right indices in another order, so the order of hits is
        // part of what the grid must keep.
        for (int i = 0; i < positions.Length; i++)
            Assert.True(Scan(positions, positions[i], radius).SequenceEqual(Grid(positions, positions[i], radius, cellSize)), $"{crowd}: boid {i}");
    }

    // Crowds as packed as the game's (a dozen to forty hits a search, so every width of the ordering
    // of hits is used), and crowds too spread out for a flat table of cells.
    public static TheoryData<string, Vec3[], float, float> MoreCrowds() => new()
    {
        { "as packed as a run", Track(600, 11, 7f, 60f), 1.6f, 1.6f },
        { "packed at the end push", Track(500, 12, 6f, 15f, 0.5f), 1.6f, 1.6f },
        { "a few far apart", Track(60, 13, 7f, 10f).Select((p, i) => p + new Vec3(0, 0, i % 3 * 1e6f)).ToArray(), 1.6f, 1.6f },
        { "strung out along the road", Track(300, 14, 2f, 5000f), 2.5f, 2.5f },
        { "radius above cell size, spread out", Track(200, 15, 7f, 10f).Select((p, i) => p + new Vec3(i % 2 * 5e5f, 0, 0)).ToArray(), 3f, 1f },
    };

    [Theory]
    [MemberData(nameof(MoreCrowds))]
    public void Finds_what_the_scan_finds_in_the_same_order_in_packed_and_spread_crowds(string crowd, Vec3[] positions, float radius, float cellSize)
    {
        for (int i = 0; i < positions.Length; i++)
            Assert.True(Scan(positions, positions[i], radius).SequenceEqual(Grid(positions, positions[i], radius, cellSize)), $"{crowd}: boid {i}");
    }

    /// <summary>
    /// The two MemberData sources add up, so the rows of both crowd sets run through this test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Crowds))]
    [MemberData(nameof(MoreCrowds))]
    public void Finds_what_the_scan_finds_from_a_centre_that_is_no_position(string crowd, Vec3[] positions, float radius, float cellSize)
    {
        var grid = new NeighbourGrid();
        grid.Build(positions, positions.Length, cellSize);
        var found = new List<int>();
        // Between the runners, and past the crowd's edges, where the grid has no cells.
        Vec3[] offsets = [new(0.37f * radius, 0.1f, -0.61f * radius), new(3f * cellSize, 0, 0), new(0, 0, -40f * cellSize)];
        for (int i = 0; i < positions.Length; i++)
            foreach (var offset in offsets)
            {
                // Find appends, so without clearing, the hits of the previous centre would stay in
                // front of this one's.
                found.Clear();
                grid.Find(positions[i] + offset, radius, found);
                Assert.True(Scan(positions, positions[i] + offset, radius).SequenceEqual(found), $"{crowd}: boid {i} moved by {offset}");
            }
    }

    [Fact]
    public void Appends_after_what_the_list_already_holds()
    {
        var positions = Track(300, 16, 6f, 20f);
        var grid = new NeighbourGrid();
        grid.Build(positions, positions.Length, 1.6f);
        // Negative numbers cannot be indices, so these two stand out if a search overwrites or
        // reorders them. Both lists then grow over 30 searches without being cleared, so every
        // search also has to leave the earlier hits alone.
        var found = new List<int> { -7, -8 };
        var expected = new List<int> { -7, -8 };
        for (int i = 0; i < positions.Length; i += 10)
        {
            grid.Find(positions[i], 1.6f, found);
            NeighbourScan.Find(positions, positions[i], 1.6f, expected);
        }
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Exactly_at_the_radius_is_outside_and_the_centre_is_inside()
    {
        Vec3[] positions = [new(0, 0, 0), new(2.5f, 0, 0), new(0, 0, -2.4f), new(0, 2.5f, 0), new(1.5f, 0, 2f)];
        // The squared radius is 6.25. Index 1 (2.5 along x), index 3 (2.5 up) and index 4 (1.5² +
        // 2² = 6.25) lie exactly on it and are left out; index 2 at 2.4 is in. Index 3 also shows
        // that height counts towards the distance.
        Assert.Equal([0, 2], Grid(positions, positions[0], 2.5f, 2.5f));
        Assert.Equal(Scan(positions, positions[0], 2.5f), Grid(positions, positions[0], 2.5f, 2.5f));
    }

    /// <summary>
    /// Rows are name, positions, centre, radius; the cell size is 1 throughout. At that size a
    /// coordinate of 3e12 gives a cell number far above the int maximum of about 2.1e9.
    /// </summary>
    public static TheoryData<string, Vec3[], Vec3, float> Degenerate() => new()
    {
        { "zero radius", [new(0, 0, 0), new(0.1f, 0, 0)], new(0, 0, 0), 0f },
        { "NaN radius", [new(0, 0, 0)], new(0, 0, 0), float.NaN },
        { "infinite radius", [new(0, 0, 0), new(1e30f, 0, 0), new(float.PositiveInfinity, 0, 0)], new(0, 0, 0), float.PositiveInfinity },
        { "NaN among the positions", [new(float.NaN, 0, 0), new(0, 0, 0), new(0.5f, float.NaN, 0), new(0.5f, 0, 0)], new(0, 0, 0), 1f },
        { "NaN centre", [new(0, 0, 0), new(0.5f, 0, 0)], new(float.NaN, 0, 0), 1f },
        { "beyond the int range of cells", [new(3e12f, 0, 0), new(3e12f, 0, 1), new(-3e12f, 0, 0)], new(3e12f, 0, 0), 2f },
        { "empty", [], new(0, 0, 0), 1f },
    };

    [Theory]
    [MemberData(nameof(Degenerate))]
    public void Degenerate_input_gives_the_scan_result(string input, Vec3[] positions, Vec3 centre, float radius)
    {
        Assert.True(Scan(positions, centre, radius).SequenceEqual(Grid(positions, centre, radius, 1f)), input);
    }

    [Fact]
    public void Rebuilding_forgets_the_previous_positions()
    {
        var grid = new NeighbourGrid();
        var result = new List<int>();
        grid.Build(Track(100, 8, 4f, 20f), 100, 1f);
        // Fewer positions than the first build, and one at the origin, inside the area the first
        // crowd covered. Entries left over from that crowd could turn up as extra hits in the
        // search around the origin.
        Vec3[] moved = [new(50, 0, 50), new(50.5f, 0, 50), new(0, 0, 0)];
        grid.Build(moved, 3, 1f);
        grid.Find(new Vec3(50, 0, 50), 1f, result);
        Assert.Equal([0, 1], result);
        result.Clear();
        grid.Find(new Vec3(0, 0, 0), 1f, result);
        Assert.Equal([2], result);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Rejects_a_cell_size_that_is_not_positive_and_finite(float cellSize)
    {
        // NaN is a case of its own because every ordered comparison with it is false, so a check
        // for cellSize <= 0 alone would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => new NeighbourGrid().Build([Vec3.Zero], 1, cellSize));
    }
}
