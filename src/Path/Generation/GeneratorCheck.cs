/*
 * Reads a generator configuration without changing it and stops at the first problem, so one call
 * reports one thing to correct. The public Find tests the top-level fields and lane settings, then
 * each pool through the private Find and FindLanes, and last the selected pools, whose indices
 * need the pool array. Helpers return null for a pass, and callers hand any other result straight
 * up. The order matters: lane marks are measured against lane settings that have already passed.
 * Null pool, set and selection entries are skipped.
 */
using Engine;
using Engine.Content;
using Vesk.PathGeneratorScripts.Core;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// The first thing wrong with a generator configuration, as the field and what is wrong with it:
/// negative counts, lower bounds above upper ones, chances outside [0, 1], pool indices that match
/// no pool, and more levels or pieces than a run can sensibly make.
/// </summary>
public static class GeneratorCheck
{
    /// <summary>Most levels one run may make, across all selected pools.</summary>
    public const int MaxLevels = 1000;
    /// <summary>Most pieces between a level's start and end.</summary>
    public const int MaxPieces = 200;
    /// <summary>Highest level number a run may reach.</summary>
    public const int MaxNumber = 1_000_000;

    /// <summary>
    /// Field is a path into the configuration, built up as the checks descend, such as
    /// "levelPools[0].pathSets[1].minCount".
    /// </summary>
    public readonly record struct Problem(string Field, string Message);

    /// <summary>Null when the configuration can be generated from.</summary>
    public static Problem? Find(PathGenerator config)
    {
        // A null result means the path was refused, and only then is the out message used.
        if (ContentPath.TryNormalize(config.savePath ?? "", out var pathProblem) is null)
            return new("savePath", pathProblem!);
        string prefix = config.namePrefix ?? "";
        // Both slashes are tested by hand because the platform's list of invalid characters
        // differs: on Unix it does not hold the backslash.
        if (prefix.IndexOfAny(['/', '\\']) >= 0 || prefix.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || prefix.Contains('['))
            return new("namePrefix", $"'{prefix}' cannot start a file and object name (no '/', '\\\\' or '[')");
        // Stricter than IsBonusNumber, which treats a negative cycle as never.
        if (config.bonusCycle < 0) return new("bonusCycle", $"must be 0 (never) or more, got {config.bonusCycle}");
        // Only the upper end is tested, since a negative start is legal and asks the sink for the
        // next free number.
        if (config.levelStartNumber > MaxNumber) return new("levelStartNumber", $"must be at most {MaxNumber}, got {config.levelStartNumber}");

        var lanes = config.lanes ?? new PathGenerator.LaneSettings();
        // The range is negated rather than written as two failing comparisons, so NaN, which
        // satisfies no comparison, is refused too. The next two checks do the same.
        if (!(lanes.roadWidth is > 0f and <= 100f)) return new("lanes.roadWidth", $"must be in (0, 100], got {Text(lanes.roadWidth)}");
        if (!(lanes.taper is >= 0f and <= MaxTaper)) return new("lanes.taper", $"must be in [0, {MaxTaper}], got {Text(lanes.taper)}");
        // A road narrower than 1 passes its own check but always stops here: with roadWidth 0.5 no
        // minWidth can be both at least 1 and at most 0.5.
        if (!(lanes.minWidth >= 1f && lanes.minWidth <= lanes.roadWidth)) return new("lanes.minWidth", $"must be in [1, lanes.roadWidth {Text(lanes.roadWidth)}], got {Text(lanes.minWidth)}");

        var pools = config.levelPools ?? [];
        // Pools that no selection uses are checked as well. A pool's lanes are looked at only once
        // its own figures pass.
        for (int i = 0; i < pools.Length; i++)
            if (pools[i] is { } pool && (Find(pool, $"levelPools[{i}]") ?? FindLanes(pool, $"levelPools[{i}]", lanes)) is { } p) return p;

        long total = 0;
        var selected = config.selectedPools ?? [];
        for (int i = 0; i < selected.Length; i++)
        {
            if (selected[i] is not { } s) continue;
            string at = $"selectedPools[{i}]";
            // The range tests must come first, as they guard the array access. An index that lands
            // on an empty slot counts as no match.
            if (s.poolIndex < 0 || s.poolIndex >= pools.Length || pools[s.poolIndex] is null)
                return new(at + ".poolIndex", $"{s.poolIndex} matches no pool of {pools.Length}");
            if (s.generateCount < 0 || s.generateCount > MaxLevels)
                return new(at + ".generateCount", $"must be in [0, {MaxLevels}], got {s.generateCount}");
            total += s.generateCount;
            // The entry that tips the sum over is the one named: counts of 600 and 500 report the
            // second, with a total of 1100.
            if (total > MaxLevels) return new(at + ".generateCount", $"brings the levels of one run to {total}, more than {MaxLevels}");
        }
        // The last number is start + total - 1, with any start below 1 counted as 1. Starting at
        // 999,500, 501 levels end exactly on 1,000,000 and pass; 502 do not.
        if (Math.Max(config.levelStartNumber, 1) + total - 1 > MaxNumber)
            return new("levelStartNumber", $"levels would be numbered past {MaxNumber}");
        return null;
    }

    /// <summary>
    /// Checks one pool's own figures; the at argument is the pool's path, put before each field
    /// name.
    /// </summary>
    static Problem? Find(PathGenerator.Pool pool, string at)
    {
        if (Bounds(at, "minPathCount", pool.minPathCount, "maxPathCount", pool.maxPathCount, MaxPieces) is { } p) return p;
        if (Chance(at + ".chanceToPickFromCounted", pool.chanceToPickFromCounted) is { } c) return c;
        var swaps = pool.materialSwaps ?? [];
        for (int k = 0; k < swaps.Length; k++)
            if (swaps[k] is { } swap && (swap.from is null || swap.to is null))
                return new($"{at}.materialSwaps[{k}].{(swap.from is null ? "from" : "to")}", "names no material");
        // A pool without a plan passes, because GenerateLevel then applies a default CrowdPlan.
        if (pool.crowd is { } plan && Find(plan, at + ".crowd") is { } crowd) return crowd;
        var sets = pool.pathSets ?? [];
        for (int j = 0; j < sets.Length; j++)
        {
            if (sets[j] is not { } set) continue;
            string s = $"{at}.pathSets[{j}]";
            // A maxCount of 0 or less leaves the picks unlimited.
            var counts = set.maxCount > 0
                ? Bounds(s, "minCount", set.minCount, "maxCount", set.maxCount, MaxPieces)
                : NotNegative(s + ".minCount", set.minCount);
            if (counts is { } n) return n;
            if (Bounds(s, "minRepeatBlock", set.minRepeatBlock, "maxRepeatBlock", set.maxRepeatBlock, MaxPieces) is { } r) return r;
            if (Bounds(s, "minStartBlock", set.minStartBlock, "maxStartBlock", set.maxStartBlock, MaxPieces) is { } b) return b;
            if (Chance(s + ".chance", set.chance) is { } ch) return ch;
        }
        return null;
    }

    /// <summary>Longest funnel before a lane.</summary>
    public const float MaxTaper = 30f;

    // Every lane a pool's pieces mark must lie on the road, run forward and let a crowd through.
    static Problem? FindLanes(PathGenerator.Pool pool, string at, PathGenerator.LaneSettings settings)
    {
        // The names repeat the pool's field names so that a problem can point at the exact array
        // element.
        var lists = new List<(string, PathComponent[]?)>
        {
            ("startPaths", pool.startPaths), ("paths", pool.paths), ("endPaths", pool.endPaths), ("bonusEndPaths", pool.bonusEndPaths),
        };
        var sets = pool.pathSets ?? [];
        for (int j = 0; j < sets.Length; j++) lists.Add(($"pathSets[{j}].paths", sets[j]?.paths));
        // The road is centred on x 0, so a width of 6 allows lanes from -3 to 3.
        float half = settings.roadWidth / 2f;
        foreach (var (name, templates) in lists)
            for (int k = 0; k < (templates?.Length ?? 0); k++)
            {
                var piece = templates![k];
                if (!piece.Alive() || !piece.IsAttached) continue;
                // Inactive children are included, matching GenerateLevel, which sets the taper on
                // inactive marks too.
                foreach (var marks in piece.SceneObject.GetComponentsInChildren<LaneMarks>(includeInactive: true))
                    for (int l = 0; l < (marks.lanes?.Length ?? 0); l++)
                    {
                        if (marks.lanes![l] is not { } lane) continue;
                        string field = $"{at}.{name}[{k}]";
                        string what = $"'{piece.SceneObject.Name}' lane {l}";
                        if (!(lane.to > lane.from)) return new(field, $"{what} ends at z {Text(lane.to)}, not past its start {Text(lane.from)}");
                        // The 0.001 absorbs float rounding: on a road 6 wide, an edge at 3.0005
                        // passes and one at 3.002 does not. A NaN edge slips through here but
                        // fails the width test below.
                        if (lane.min < -half - 0.001f || lane.max > half + 0.001f) return new(field, $"{what} runs from x {Text(lane.min)} to {Text(lane.max)}, off the road {Text(settings.roadWidth)} wide");
                        // Also refuses lanes whose min and max are swapped, since their width is
                        // negative and minWidth is at least 1.
                        if (!(lane.max - lane.min >= settings.minWidth)) return new(field, $"{what} is {Text(lane.max - lane.min)} wide, narrower than lanes.minWidth {Text(settings.minWidth)}");
                    }
            }
        return null;
    }

    /// <summary>
    /// The invariant culture keeps a decimal point in messages whatever the machine's locale.
    /// </summary>
    static string Text(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static Problem? Find(CrowdPlan plan, string at)
    {
        foreach (var (name, sums) in new[] { ("gains", plan.gains), ("losses", plan.losses) })
        {
            // Drawing a sum indexes into the list and Best and Worst take its first element, so an
            // empty list would throw during generation.
            if (sums is null || sums.Length == 0) return new($"{at}.{name}", "needs at least one sum");
            for (int i = 0; i < sums.Length; i++)
            {
                // Uses the same parser as the gates, so a sum accepted here cannot throw when it
                // is set. A null sum is parsed as an empty string, which Parse rejects.
                try { CrowdPlan.Parse(sums[i] ?? ""); }
                catch (FormatException e) { return new($"{at}.{name}[{i}]", e.Message); }
            }
        }
        // Below 1, a pair could pass with its good side the smaller: at margin 0.5 and a crowd of
        // 8, "+2" (10) would be accepted against "+12" (20).
        if (plan.margin < 1f) return new(at + ".margin", "must be 1 or more");
        if (Chance(at + ".rivalShare", plan.rivalShare) is { } r) return r;
        if (Chance(at + ".joinShare", plan.joinShare) is { } j) return j;
        if (Chance(at + ".hazardLoss", plan.hazardLoss) is { } h) return h;
        if (Chance(at + ".stillHazardLoss", plan.stillHazardLoss) is { } sh) return sh;
        if (NotNegative(at + ".minRivals", plan.minRivals) is { } m) return m;
        if (NotNegative(at + ".minCrowdForRivals", plan.minCrowdForRivals) is { } mc) return mc;
        if (NotNegative(at + ".sweptCrowd", plan.sweptCrowd) is { } sc) return sc;
        if (Chance(at + ".rivalCap", plan.rivalCap) is { } rc) return rc;
        // A smaller slack would test the swept bound against a crowd below the planned one.
        if (plan.crowdSlack < 1f) return new(at + ".crowdSlack", "must be 1 or more");
        if (NotNegative(at + ".trialCrowd", plan.trialCrowd) is { } tc) return tc;
        if (plan.trialCrowd > plan.crowdLimit) return new(at + ".trialCrowd", $"must be at most crowdLimit {plan.crowdLimit}, got {plan.trialCrowd}");
        if (Chance(at + ".trialRivals", plan.trialRivals) is { } tr) return tr;
        return plan.crowdLimit < 1 ? new(at + ".crowdLimit", "must be 1 or more") : null;
    }

    /// <summary>
    /// Only max is held to the limit, because min is already known to be no larger. A min of 3 with
    /// a max of 2 is reported on the max field.
    /// </summary>
    static Problem? Bounds(string at, string minName, int min, string maxName, int max, int limit)
    {
        if (NotNegative(at + "." + minName, min) is { } p) return p;
        if (max < min) return new(at + "." + maxName, $"{max} is below {minName} {min}");
        if (max > limit) return new(at + "." + maxName, $"must be at most {limit}, got {max}");
        return null;
    }

    static Problem? NotNegative(string field, int value) => value < 0 ? new(field, $"must not be negative, got {value}") : null;

    /// <summary>
    /// Both ends are allowed, and NaN matches neither comparison, so it is refused.
    /// </summary>
    static Problem? Chance(string field, float value) =>
        value is >= 0f and <= 1f ? null : new(field, $"must be a chance in [0, 1], got {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
}
