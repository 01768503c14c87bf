/*
 * Holds every committed level to the rules of its group by loading the real game scene and
 * measuring the levels its level manager lists. The constructor loads the scene and then builds
 * the measured list, which the tests read. Structural tests count or average figures per group,
 * while two tests drive the running game: one plays and skips through the whole catalogue, the
 * other steps each level to record where its obstacles go. Failures are mostly gathered into one
 * list before asserting, so a single run names every level at fault.
 */
using Engine;
using Engine.Content;
using Engine.Physics;
using Vesk.UI;

namespace Game.Tests.game_flow;

/// <summary>
/// The committed level catalogue as the game loads it: strictly, through the game scene's level
/// manager. Every level must load, carry its markers and what its group promises, and be winnable.
/// </summary>
public class LevelCatalogueTests : IDisposable
{
    readonly GameScene _scene = new();
    /// <summary>
    /// The position in this list is the catalogue index, which the tests also pass to the level
    /// manager, so the order must stay the manager's own.
    /// </summary>
    readonly List<CatalogueLevel> _levels;

    public LevelCatalogueTests()
    {
        // Loading comes first: the level manager, the game manager and the character read on the
        // next line are reached through the started scene.
        _scene.Load();
        _levels = CatalogueLevel.All(GameScene.Levels, GameScene.Manager.Character!.CharacterMovement!.totalRoadWidth);
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Evaluated afresh on each use over the log so far, and counts every entry above or below
    /// plain information as a problem.
    /// </summary>
    IEnumerable<LogEntry> Problems => _scene.Game.Log.Where(e => e.Level != LogLevel.Info);

    // What the levels of each group hold at least, in catalogue order; later groups ask more.
    static readonly GroupPromise[] Promises =
    [
        new("Meadow", Runners: 8, Obstacles: 2, Moving: 0, Fast: 0, PortalPairs: 0, Gates: 1),
        new("Canyon", Runners: 10, Obstacles: 4, Moving: 1, Fast: 0, PortalPairs: 1, Gates: 1),
        new("Snow", Runners: 12, Obstacles: 4, Moving: 2, Fast: 0, PortalPairs: 1, Gates: 1),
        new("Desert", Runners: 14, Obstacles: 5, Moving: 2, Fast: 1, PortalPairs: 2, Gates: 1),
        new("Night", Runners: 15, Obstacles: 6, Moving: 2, Fast: 1, PortalPairs: 2, Gates: 1),
    ];

    /// <summary>
    /// More groups than promises are allowed, but not fewer, and two groups sharing one sky fail
    /// because the distinct count drops below the group count.
    /// </summary>
    [Fact]
    public void The_game_scene_lists_every_committed_level_in_groups_with_their_own_skies()
    {
        var manager = GameScene.Levels;
        var groups = manager.levelGroups;
        Assert.True(groups.Length >= Promises.Length, $"{groups.Length} level groups");
        Assert.True(manager.TotalLevelCount >= 40, $"{manager.TotalLevelCount} levels");
        Assert.All(groups, g => Assert.True(g.LevelCount > 0 && g.skybox is not null && g.levels.All(l => l is not null)));
        Assert.Equal(groups.Length, groups.Select(g => g.skybox).Distinct().Count());

        // The catalogue plays the generated levels in the order of their numbers.
        string folder = Path.Combine(ContentRoot.Locate(), "levels");
        var files = Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension);
        // Both sides are sorted here, so this only finds files missing from the catalogue or
        // levels without a file. The next check fixes the order by number, which a text sort would
        // not give: it puts Level_10 before Level_2.
        Assert.Equal(files.Order(), _levels.Select(l => l.Name).Order());
        Assert.Equal(Enumerable.Range(1, _levels.Count).Select(n => "Level_" + n), _levels.Select(l => l.Name));
        Assert.Empty(Problems);
    }

    /// <summary>
    /// Walks the catalogue in one session: each round plays the active level, ends it as lost and
    /// skips on, so round i relies on the skip of the round before.
    /// </summary>
    [Fact]
    public void Every_level_starts_and_runs_in_the_game_without_a_problem()
    {
        var centre = new Vec2(Screen.Width / 2f, Screen.Height / 2f);
        for (int i = 0; i < _levels.Count; i++)
        {
            string name = _levels[i].Name;
            var level = GameScene.Manager.ActiveLevelObject!;
            Assert.Equal(name, level.Name);
            // The same instance is required, so a character still tied to the previous level's
            // start point is caught.
            Assert.Same(level.GetComponent<LevelData>()!.startPoint, GameScene.Manager.Character!.CharacterMovement!.levelStartPoint);
            _scene.Wait(1.2f);
            _scene.Tap(_scene.Active<MainMenu>(UIElementType.MainMenu).startButton!);
            _scene.Finger.TouchDown(0, centre);
            _scene.Wait(3f);
            _scene.Finger.TouchUp(0);
            _scene.Game.Step();
            // The log is never emptied between levels, so checking inside the loop makes the first
            // level that logs something the one named.
            Assert.True(!Problems.Any(), $"{name}: {string.Join(" | ", Problems.Select(e => e.Message))}");

            // Ending the level by hand brings up the lose panel however far the three-second run
            // got, and its skip button leads to the next level.
            GameScene.Manager.LevelFinished(false);
            _scene.Tap(_scene.Active<LosePanel>(UIElementType.LosePanel).skipLvlButton!);
            _scene.Wait(1.1f);
        }
        // The skip on the last level has to wrap round to the first.
        Assert.Equal(0, GameScene.Levels.CurrentLevelIndex);
    }

    [Fact]
    public void Every_level_has_its_markers_its_end_and_what_its_group_promises()
    {
        var problems = new List<string>();
        foreach (var level in _levels)
        {
            // Groups beyond the table are held to its last row: with five rows, group 6 gives
            // Min(6, 4) = 4, the Night promise.
            var promise = Promises[Math.Min(level.Group, Promises.Length - 1)];
            // Notes a shortfall instead of throwing, so the remaining counts and levels are still
            // checked.
            void Need(int found, int wanted, string what)
            {
                if (found < wanted) problems.Add($"{level.Name} ({promise.Group}): {found} {what}, at least {wanted} promised");
            }
            problems.AddRange(level.MarkerProblems());
            problems.AddRange(level.EndProblems());
            Need(level.Runners.Count, promise.Runners, "idle runners");
            Need(level.Obstacles.Count, promise.Obstacles, "obstacles");
            Need(level.Obstacles.Count(level.IsMoving), promise.Moving, "moving obstacles");
            Need(level.Obstacles.Count(level.IsFast), promise.Fast, "fast obstacles");
            Need(level.PortalPairs, promise.PortalPairs, "portal pairs");
            Need(level.Gates.Count, promise.Gates, "multiplier gates");
            Need(level.Coins.Count, 1, "coins");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void After_the_first_group_no_runner_gate_pair_is_taken_by_holding_the_road_s_centre()
    {
        // The meadow teaches the pair on the open road; the split pair comes with the second group.
        var later = _levels.Where(l => l.Group > 0).ToList();
        var problems = later.SelectMany(l => l.GatePairProblems()).ToList();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        // An empty problem list would also come from a catalogue without runner gates, so both the
        // first group and the later ones must hold some.
        Assert.Contains(later, l => l.RunnerGates.Count > 0);
        Assert.Contains(_levels, l => l.Group == 0 && l.RunnerGates.Count > 0);
    }

    [Fact]
    public void Bridges_from_the_second_group_come_more_often_later_and_two_way_loops_from_the_fourth()
    {
        // Sorting by key makes the list position stand for the group, which the indexes and skips
        // below depend on as long as group numbers run from 0 without a gap.
        var byGroup = _levels.GroupBy(l => l.Group).OrderBy(g => g.Key).ToList();
        var bridges = byGroup.Select(g => g.Average(l => (float)l.Bridges)).ToList();
        var loops = byGroup.Select(g => g.Average(l => (float)l.TwoWayPairs)).ToList();
        string figures = $"bridges per level by group {string.Join(", ", bridges.Select(b => b.ToString("0.00")))}; two-way pairs {string.Join(", ", loops.Select(b => b.ToString("0.00")))}";
        Assert.True(bridges[0] == 0f && bridges.Skip(1).All(b => b > 0f), figures);
        Assert.True(loops.Skip(3).All(b => b > 0f), figures);
        // Only the second and the last group are compared, so a dip between them is allowed: means
        // of 0, 0.5, 0.4, 0.8 pass.
        Assert.True(bridges[^1] > bridges[1], figures);
    }

    [Fact]
    public void Every_level_of_the_last_group_holds_a_gate_trial()
    {
        // A trial is one piece that holds both a runner gate pair and the rival crowd behind it.
        static bool IsTrial(SceneObject piece) =>
            piece.GetComponentsInChildren<RunnerGate>(true).Any() && piece.GetComponentsInChildren<RivalCrowd>(true).Any();
        int last = _levels.Max(l => l.Group);
        // Looks at each direct child of the level's root as one piece, so a gate pair and a crowd
        // in separate pieces do not make a trial.
        var without = _levels.Where(l => l.Group == last && !l.Root.Children.Any(IsTrial)).Select(l => l.Name).ToList();
        Assert.True(without.Count == 0, "no gate trial in " + string.Join(", ", without));
    }

    [Fact]
    public void Every_group_after_the_first_has_roads_that_turn()
    {
        var turning = _levels.GroupBy(l => l.Group).OrderBy(g => g.Key).Skip(1).Select(g => (g.Key, g.Count(l => l.Turns))).ToList();
        Assert.All(turning, g => Assert.True(g.Item2 > 0, $"group {g.Key} has no level whose road turns"));
    }

    [Fact]
    public void Hills_come_from_the_second_group_on()
    {
        var climbing = _levels.GroupBy(l => l.Group).OrderBy(g => g.Key).Select(g => (g.Key, g.Count(l => l.Climbs))).ToList();
        Assert.True(climbing[0].Item2 == 0, $"{climbing[0].Item2} levels of the first group have a hill");
        Assert.All(climbing.Skip(1), g => Assert.True(g.Item2 > 0, $"group {g.Key} has no level with a hill"));
    }

    /// <summary>
    /// Joins two views of each level: the measured layout, and the obstacles' movement watched in
    /// the running game. Runners and portals are checked against all the ground an obstacle sweeps,
    /// paths against single moments.
    /// </summary>
    [Fact]
    public void Every_level_can_be_won()
    {
        var problems = new List<string>();
        for (int i = 0; i < _levels.Count; i++)
        {
            var level = _levels[i];
            var (moments, swept) = WatchObstacles(i);
            // Guards that the watched shapes and the measured bounds cover equally many obstacles
            // before one is used alongside the other.
            Assert.Equal(level.ObstacleBounds().Count, swept.Count);
            problems.AddRange(level.RoadProblems());
            problems.AddRange(level.SurfaceProblems());
            problems.AddRange(level.RunnerProblems(swept));
            problems.AddRange(level.PortalProblems(swept));
            // Fixed obstacles leave a lane open for good; moving ones leave a gap at every moment.
            problems.AddRange(level.PathProblems(level.ObstacleBounds(fixedOnly: true), "that never move"));
            // Moment k was taken at frame 5k, so k = 12 is reported as 1.00 s. Only the first
            // problem is kept, since one blocked gap would otherwise repeat for many moments.
            problems.AddRange(moments.SelectMany((m, k) => level.PathProblems(m, $"at {k * MomentFrames / 60f:0.00} s")).Take(1));
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    const int MomentFrames = 5;

    /// <summary>
    /// A level's killing obstacles while their animations run through a cycle (the slowest, the
    /// slider's, takes 3 s), with the level loaded as the game loads it: where they are every few
    /// frames, and all the ground each of them covers meanwhile.
    /// </summary>
    (List<List<CatalogueLevel.Bounds>> Moments, List<CatalogueLevel.Bounds> Swept) WatchObstacles(int index)
    {
        var level = GameScene.Levels.LoadLevel(index)!;
        GameScene.Levels.ActivateLoadedLevel();
        // The shape list is fixed once, so index k means the same shape in every moment and in the
        // swept bounds. The end obstacle is left out.
        var shapes = level.GetSubtree().SelectMany(o => o.GetComponents<Obstacle>())
            .Where(o => o.type != ObstacleType.EndObstacle)
            .SelectMany(o => o.GetComponents<PhysicsShape>()).ToList();
        var measured = _levels[index];
        var swept = shapes.Select(measured.BoundsOf).ToList();
        var moments = new List<List<CatalogueLevel.Bounds>>();
        // Frames 0 to 190 span about 3.17 s at 60 frames a second, a little over the slowest
        // cycle, and give 39 moments. Each pose is measured before the step, so the starting one
        // counts.
        for (int frame = 0; frame <= 190; frame++)
        {
            var now = shapes.Select(measured.BoundsOf).ToList();
            for (int k = 0; k < shapes.Count; k++) swept[k] = swept[k].Union(now[k]);
            if (frame % MomentFrames == 0) moments.Add(now);
            _scene.Game.Step();
        }
        return (moments, swept);
    }

    /// <summary>
    /// Each mean must be strictly above the one before, so two neighbouring groups with equal means
    /// fail.
    /// </summary>
    [Fact]
    public void Difficulty_rises_from_group_to_group()
    {
        var byGroup = _levels.GroupBy(l => l.Group).OrderBy(g => g.Key).ToList();
        void Rising(string what, Func<CatalogueLevel, float> measure)
        {
            var means = byGroup.Select(g => g.Average(measure)).ToList();
            for (int i = 1; i < means.Count; i++)
                Assert.True(means[i] > means[i - 1], $"{what} per level by group: {string.Join(", ", means.Select(m => m.ToString("0.0")))}");
        }
        Rising("track length", l => l.Length);
        Rising("obstacles", l => l.Obstacles.Count);
        Rising("moving obstacles", l => l.Obstacles.Count(l.IsMoving));
        // A level without moving obstacles counts as pace 0, because averaging an empty sequence
        // throws. It therefore lowers its group's mean: paces 0, 0 and 3 average 1.
        Rising("pace of moving obstacles", l => l.Obstacles.Where(l.IsMoving).Select(l.PaceOf).DefaultIfEmpty(0f).Average());
        Rising("portal pairs", l => l.PortalPairs);
    }

    /// <summary>
    /// The numbers are minimums for each single level, not totals for the group. The name appears
    /// only in messages; a row is matched to a group by its place in the table.
    /// </summary>
    sealed record GroupPromise(string Group, int Runners, int Obstacles, int Moving, int Fast, int PortalPairs, int Gates);
}
