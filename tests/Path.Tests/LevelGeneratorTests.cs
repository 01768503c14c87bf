/*
 * Checks LevelGenerator from configuration to finished levels: which pieces are chosen, how levels
 * are numbered, when extension hooks run and what is logged. Set, Pool and Config build a small
 * configuration in code, and Generate seeds the shared random source and runs a new generator over
 * it. The tests then read the returned GeneratedLevel objects, whose Pieces record the kind, set
 * index and template of what was placed. Log messages are read back through _host, which lives as
 * long as the test class instance.
 */
using Engine;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.PathFollower;

namespace Path.Tests;

public class LevelGeneratorTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    const int RampStartDelay = 1, RampGap = 2, GateGap = 1;

    static PathGenerator.CountedPaths Set(string name, float chance, int maxCount, int gap, int startDelay, params PathComponent[] paths) => new()
    {
        name = name,
        paths = paths,
        minCount = 1,
        maxCount = maxCount,
        minRepeatBlock = gap,
        maxRepeatBlock = gap + 1,
        minStartBlock = startDelay,
        maxStartBlock = startDelay + 1,
        chance = chance,
    };

    /// <summary>
    /// The order of pathSets matters: Ramp gets SetIndex 0 and Gate gets 1, which the tests use to
    /// tell picks apart. Gate has maxCount 0, yet the repeat-gap test needs more than 10 Gate
    /// picks, so zero must not forbid the set.
    /// </summary>
    static PathGenerator.Pool Pool(string name = "Meadow") => new()
    {
        name = name,
        startPaths = [Pieces.Straight("S", 5)],
        paths = [Pieces.Straight("O1", 4), Pieces.Straight("O2", 6, yaw: 20)],
        pathSets =
        [
            Set("Ramp", 1f, maxCount: 4, RampGap, RampStartDelay, Pieces.Straight("R", 3)),
            Set("Gate", 0.5f, maxCount: 0, GateGap, 0, Pieces.Straight("G1", 2), Pieces.Straight("G2", 2)),
        ],
        endPaths = [Pieces.Straight("E", 8)],
        bonusEndPaths = [Pieces.Straight("BE", 12)],
        minPathCount = 3,
        maxPathCount = 7,
        chanceToPickFromCounted = 0.6f,
    };

    static PathGenerator Config(int count = 20, int startNumber = 1) => new()
    {
        levelPools = [Pool()],
        selectedPools = [new() { poolIndex = 0, generateCount = count }],
        levelStartNumber = startNumber,
        bonusCycle = 5,
    };

    static List<GeneratedLevel> Generate(PathGenerator config, int seed, ILevelSink? sink = null)
    {
        // Seeding comes straight before the run because Rng is shared static state; draws made in
        // between would change the levels a seed gives.
        Rng.Seed(seed);
        return new LevelGenerator(config).Generate(sink);
    }

    /// <summary>
    /// Two levels count as equal when piece order, template, kind, set index and position to three
    /// decimals agree; rotation is not compared.
    /// </summary>
    static string Signature(GeneratedLevel level) =>
        level.Name + ":" + string.Join(",", level.Pieces.Select(p => $"{p.Template.SceneObject.Name}/{p.Kind}/{p.SetIndex}@{p.Piece.SceneObject.Position:F3}"));

    [Fact]
    public void Levels_are_a_start_bounded_middle_and_end_joined_in_order()
    {
        var levels = Generate(Config(), seed: 3);

        Assert.Equal(20, levels.Count);
        Assert.Equal(Enumerable.Range(1, 20), levels.Select(l => l.Number));
        // Both ends of the 3 to 7 range must turn up among the 20 levels, so the maximum is
        // included. This depends on seed 3: a change in the order of random draws can break it
        // while the range still holds.
        Assert.Contains(3, levels.Select(l => l.MiddleCount));
        Assert.Contains(7, levels.Select(l => l.MiddleCount));
        foreach (var level in levels)
        {
            Assert.Equal("Level_" + level.Number, level.Name);
            Assert.Null(level.Root.Scene);
            Assert.InRange(level.MiddleCount, 3, 7);
            Assert.Equal(PieceKind.Start, level.Pieces[0].Kind);
            Assert.Equal(level.Pieces.Select(p => p.Piece.SceneObject), level.Root.Children);
            Assert.Equal(level.Pieces.Select(p => p.Piece), level.Path.AllComponents);
            // Spacing alone keeps this low: with start delay 1 and gap 2, a middle of 7 pieces has
            // room for Ramp at 1 and 4, and the next place, 7, is already past the last index.
            Assert.InRange(level.Pieces.Count(p => p.SetIndex == 0), 0, 3);
            Assert.Same(level.Pieces[0].Piece.startPoint, level.StartPoint);
            Assert.Same(level.Pieces[^1].Piece.endPoint, level.EndPoint);
            Pieces.AssertJoined(level.Path.AllComponents);
        }
        Assert.Empty(_host.LogEntries);
    }

    [Theory]
    [InlineData(0, RampStartDelay, RampGap)]
    [InlineData(1, 0, GateGap)]
    public void Counted_sets_keep_their_start_delay_and_repeat_gap(int setIndex, int startDelay, int gap)
    {
        var levels = Generate(Config(count: 40), seed: 11);
        int picks = 0;
        foreach (var level in levels)
        {
            // Delay and gap count middle pieces only, so index 0 is the piece right after the
            // start piece.
            var middle = level.Pieces.Where(p => p.Kind is PieceKind.Ordinary or PieceKind.Counted).ToList();
            // Stands for "no earlier pick" and makes the first gap check pass. int.MinValue itself
            // would overflow in i - last - 1 and turn negative for i = 1.
            int last = int.MinValue / 2;
            for (int i = 0; i < middle.Count; i++)
            {
                if (middle[i].SetIndex != setIndex) continue;
                Assert.Equal(PieceKind.Counted, middle[i].Kind);
                Assert.True(i >= startDelay, $"{level.Name}: first pick at {i}");
                // Counts the pieces strictly between two picks: with gap 2, picks at 1 and 4 have
                // two between them and pass, while 1 and 3 have one and fail.
                Assert.True(i - last - 1 >= gap, $"{level.Name}: picks at {last} and {i}");
                last = i;
                picks++;
            }
        }
        // Guards against a run with hardly any picks, in which the checks above would pass without
        // testing anything.
        Assert.True(picks > 10);
    }

    [Fact]
    public void Every_bonus_cycle_ends_with_a_bonus_end_piece()
    {
        var levels = Generate(Config(), seed: 5);
        foreach (var level in levels)
        {
            bool bonus = level.Number % 5 == 0;
            Assert.Equal(bonus, level.IsBonus);
            Assert.Equal(bonus ? PieceKind.BonusEnd : PieceKind.End, level.Pieces[^1].Kind);
            Assert.Equal(bonus ? "BE" : "E", level.Pieces[^1].Template.SceneObject.Name);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_levels()
    {
        var config = Config();
        var first = Generate(config, seed: 42).Select(Signature).ToList();
        var again = Generate(config, seed: 42).Select(Signature).ToList();
        var other = Generate(config, seed: 43).Select(Signature).ToList();

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    sealed class Recorder : PathGeneratorExtension
    {
        public readonly List<string> Calls = new();
        public override void OnPreLevelGeneration(SceneObject emptyLevel) => Calls.Add($"pre {emptyLevel.Name} {emptyLevel.ChildCount}");
        public override void OnPostPathGeneration(PathComponent generatedPath) => Calls.Add("piece " + generatedPath.SceneObject.Name);
        public override void OnPostLevelGeneration(PathData pathData) => Calls.Add("level " + pathData.SceneObject.Name);
    }

    [Fact]
    public void Hooks_run_in_order_and_the_controller_extension_lays_out_each_level()
    {
        var recorder = new Recorder();
        var config = Config(count: 1);
        config.extensions = [recorder, new PathFollowerControllerPathGeneratorExtension()];

        var level = Generate(config, seed: 1).Single();

        var expected = new List<string> { "pre Level_1 0" };
        expected.AddRange(level.Pieces.Select(p => "piece " + p.Piece.SceneObject.Name));
        expected.Add("level Level_1");
        Assert.Equal(expected, recorder.Calls);

        // Nothing here calls Reset on the controller, so the extension has to add it and lay it
        // out during generation.
        var controller = level.Root.GetComponent<PathFollowerController>()!;
        float length = level.Pieces.Sum(p => p.Piece.GetComponent<StraightPathFollower>()!.GetPathLength());
        Assert.Equal(level.Pieces.Count, controller.pathFollowers.Count);
        Assert.Equal(length, controller.totalLength, 3);
    }

    [Fact]
    public void Numbering_continues_across_pools_from_the_sinks_next_free_number()
    {
        // A start number of -1 lets the sink supply the first number, here 8. Pool index 7 matches
        // no pool, so it is logged and uses up no numbers: pool B gives levels 8 and 9, pool A
        // gives 10 to 12.
        var config = Config(startNumber: -1);
        config.levelPools = [Pool("A"), Pool("B")];
        config.selectedPools = [new() { poolIndex = 1, generateCount = 2 }, new() { poolIndex = 7 }, new() { poolIndex = 0, generateCount = 3 }];
        var saved = new List<(SceneObject, string, int)>();

        var levels = Generate(config, seed: 2, new CallbackLevelSink((root, name, number) => saved.Add((root, name, number)), nextFreeNumber: 8));

        Assert.Equal(["Level_8", "Level_9", "Level_10", "Level_11", "Level_12"], saved.Select(s => s.Item2));
        Assert.Equal(levels.Select(l => l.Root), saved.Select(s => s.Item1));
        // This is level 10, and 10 % 5 is 0: the bonus cycle follows the level number, not the
        // place in the run.
        Assert.True(levels[2].IsBonus);
        Assert.Equal(["Selected pool index 7 matches no pool of 2; its levels are skipped"], _host.LogEntries.Select(e => e.Message));
    }

    [Fact]
    public void Unusable_pieces_are_reported_and_never_placed()
    {
        var config = Config(count: 5);
        var pool = config.levelPools[0];
        var broken = Pieces.Straight("Broken", 4);
        broken.endPoint = null;
        pool.paths = [.. pool.paths, broken, null!];

        var levels = Generate(config, seed: 9);

        Assert.Equal(5, levels.Count);
        Assert.DoesNotContain(levels.SelectMany(l => l.Pieces), p => p.Template == broken);
        // Five levels are generated, but each bad entry is reported once, in list order.
        Assert.Equal(
            ["Broken has missing references, is ignored", "Pool 'Meadow' has an empty entry in paths, which is ignored"],
            _host.LogEntries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void A_pool_without_start_pieces_makes_no_level()
    {
        var config = Config(count: 3);
        config.levelPools[0].startPaths = [];

        Assert.Empty(Generate(config, seed: 1));
        // Three levels were requested and one message is expected, so the pool is given up at its
        // first level instead of being retried.
        Assert.Equal(["Pool 'Meadow' has no usable start piece; Level_1 is not generated"], _host.LogEntries.Select(e => e.Message));
    }
}
