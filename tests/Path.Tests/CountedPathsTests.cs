/*
 * Checks the rules by which a CountedPaths set offers or refuses a piece: its target count, the
 * gap between its pieces and the delay at the start of a level. A level begins with Reset, then
 * SelectTargetCount, and from then on PickPath returns a piece or null while
 * UpdateTargetRepeatBlocks reports placements.
 */
using Engine;
using Vesk.PathGeneratorScripts.Core;

namespace Path.Tests;

public class CountedPathsTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Upper bounds are exclusive, so a range from n to n + 1 always draws n. That keeps the gap
    /// and the delay fixed, and a chance of 1 removes the other source of luck.
    /// </summary>
    static PathGenerator.CountedPaths Set(int minCount = 0, int maxCount = 0, int repeat = 0, int startDelay = 0) => new()
    {
        name = "set",
        paths = [Pieces.Straight("R1", 3), Pieces.Straight("R2", 3)],
        minCount = minCount,
        maxCount = maxCount,
        minRepeatBlock = repeat,
        maxRepeatBlock = repeat + 1,
        minStartBlock = startDelay,
        maxStartBlock = startDelay + 1,
        chance = 1f,
    };

    static int PicksInOneLevel(PathGenerator.CountedPaths set, int limit)
    {
        set.Reset();
        set.SelectTargetCount();
        // The limit ends the loop for an unlimited set, which would otherwise go on picking.
        int picks = 0;
        while (picks < limit && set.PickPath() is not null) picks++;
        return picks;
    }

    [Fact]
    public void Count_bounds_exclude_the_upper_one()
    {
        var set = Set(minCount: 2, maxCount: 4);
        // 200 levels are enough for both 2 and 3 to turn up in practice, while 4 must not.
        var seen = Enumerable.Range(0, 200).Select(_ => PicksInOneLevel(set, 10)).ToHashSet();
        Assert.Equal([2, 3], seen.Order());
    }

    [Fact]
    public void A_max_count_of_zero_is_unlimited()
    {
        Assert.Equal(100, PicksInOneLevel(Set(minCount: 2, maxCount: 0), 100));
    }

    [Fact]
    public void Repeat_gap_counts_down_only_on_placements_from_other_sets()
    {
        var set = Set(repeat: 2);
        set.Reset();
        set.SelectTargetCount();
        Assert.NotNull(set.PickPath());

        Assert.Null(set.PickPath());
        // The first argument is this set's index and the second that of the set just placed from.
        // 0 is the set's own placement and leaves the gap at 2, while 1 and -1 each take one off
        // it.
        set.UpdateTargetRepeatBlocks(0, 0);
        Assert.Null(set.PickPath());
        set.UpdateTargetRepeatBlocks(0, 1);
        Assert.Null(set.PickPath());
        set.UpdateTargetRepeatBlocks(0, -1);
        Assert.NotNull(set.PickPath());
    }

    [Fact]
    public void Start_delay_counts_down_on_every_placement()
    {
        var set = Set(startDelay: 2);
        set.Reset();
        set.SelectTargetCount();
        Assert.Null(set.PickPath());
        // Unlike the repeat gap, the start delay also shrinks when both indices are the same.
        set.UpdateTargetRepeatBlocks(0, 0);
        Assert.Null(set.PickPath());
        set.UpdateTargetRepeatBlocks(0, 0);
        Assert.NotNull(set.PickPath());
    }

    [Fact]
    public void A_leftover_count_without_reset_still_stops_picks()
    {
        var set = Set(minCount: 1, maxCount: 2);
        Assert.Equal(1, PicksInOneLevel(set, 10));
        set.minCount = 3;
        set.maxCount = 4;
        // The range from 3 to 4 gives a target of 3, which the leftover 5 has already passed. The
        // stop must therefore test for reaching or exceeding the target, not for equality.
        set.currentCount = 5;
        set.SelectTargetCount();
        Assert.Null(set.PickPath());
    }

    [Fact]
    public void An_empty_set_never_picks()
    {
        var set = Set();
        set.paths = [];
        Assert.Equal(0, PicksInOneLevel(set, 10));
    }
}
