/*
 * Plays the game's scene with an AutoplaySession on roads the tests lay out themselves. Load must
 * come first: it opens the scene and clears the first level, after which Place adds templates
 * under the active level. A test then hooks the host's Draw event to sample the leader each frame,
 * and calls Run, which plays until the level ends or its time limit passes. The assertions compare
 * the session's summary with what the Draw handler recorded, so a handler must be attached before
 * Run.
 */
using Engine;
using Engine.Content;
using Vesk.Autoplay;

namespace Game.Tests.Autoplay;

/// <summary>The autoplayer in the game's own scene: through the menu by taps, down the road by a held finger.</summary>
public sealed class AutoplayerTests : IDisposable
{
    readonly GameScene _scene = new();

    public AutoplayerTests()
    {
        // The autoplayer brings its own finger.
        _scene.Finger.DetachFrom(_scene.Game.Host);
    }

    // The test thread steps the game, so awaits in the game resume in its frames rather than under
    // the test's own context, which would wait for them after the last frame.
    // The first level of the catalogue with everything on its road taken away, for a test to fill.
    void Load()
    {
        SynchronizationContext.SetSynchronizationContext(_scene.Game.Host.Runtime.MainContext);
        _scene.Load();
        var level = GameScene.Manager.ActiveLevelObject!;
        // Everything is gathered before anything is destroyed, so the searches see the whole
        // level. One object can hold several of these components or sit under another, hence the
        // check for pieces already gone.
        var pieces = new List<Component>();
        pieces.AddRange(level.GetComponentsInChildren<Follower>(true));
        pieces.AddRange(level.GetComponentsInChildren<Obstacle>(true));
        pieces.AddRange(level.GetComponentsInChildren<PortalScripts.PortalHandler>(true));
        pieces.AddRange(level.GetComponentsInChildren<CoinMultiplier>(true));
        pieces.AddRange(level.GetComponentsInChildren<RunnerGate>(true));
        pieces.AddRange(level.GetComponentsInChildren<RivalCrowd>(true));
        pieces.AddRange(level.GetComponentsInChildren<Collectible>(true));
        pieces.AddRange(level.GetComponentsInChildren<FinishLine>(true));
        pieces.AddRange(level.GetComponentsInChildren<LevelEnd>(true));
        foreach (var piece in pieces)
            if (!piece.IsDestroyed) EngineObject.Destroy(piece.SceneObject);
        // One frame lets the removals take effect before a test puts its own pieces on the road.
        _scene.Game.Step();
    }

    public void Dispose() => _scene.Dispose();

    static CharacterScripts.Character Leader => GameScene.Manager.Character!;

    /// <summary>
    /// Creates a template instance under the active level and then moves it, so the position given
    /// is where it ends up rather than an offset added by the parent. It needs a loaded level.
    /// </summary>
    SceneObject Place(string template, Vec3 position)
    {
        var level = GameScene.Manager.ActiveLevelObject!;
        var o = ContentLibrary.Open().CreateInstance(template, level);
        o.Position = position;
        return o;
    }

    [Fact]
    public void Taps_start_then_steers_the_leader_by_touch_around_blocks_in_its_way()
    {
        Load();
        (Vec3 At, float HalfWidth)[] blocks = [(new(0f, 0f, 14f), 1f), (new(2.5f, 0f, 26f), 2.5f), (new(-3f, 0f, 38f), 1f)];
        // The templates must match the table by index, as the table's half widths serve only to
        // measure clearance. The wall, centred on 2.5 with half width 2.5, covers 0 to 5 and
        // leaves only the left side open.
        Place("templates/level-objects/obstacles/block.json", blocks[0].At);
        Place("templates/level-objects/obstacles/wall.json", blocks[1].At);
        Place("templates/level-objects/obstacles/block.json", blocks[2].At);

        var passes = new List<float>();
        int next = 0;
        _scene.Game.Host.Draw += _ =>
        {
            var p = Leader.SceneObject.Position;
            // Entries are taken one at a time in order of Z, each on the first frame the leader
            // draws level with its centre. Passing the wall at X = -1 records |-1 - 2.5| - 2.5 =
            // 1.
            if (next < blocks.Length && p.Z >= blocks[next].At.Z)
            {
                passes.Add(MathF.Abs(p.X - blocks[next].At.X) - blocks[next].HalfWidth);
                next++;
            }
        };
        // With no finish line or level end left on the road, surviving means running until the 12
        // s limit, so TimedOut is the good result here.
        var summary = new AutoplaySession { Levels = 1, LevelTimeLimit = 12f }.Run(_scene.Game.Host);

        Assert.Null(summary.Problem);
        Assert.Equal(0, summary.Errors);
        Assert.Equal(LevelResult.TimedOut, Assert.Single(summary.Levels).Result);
        Assert.False(Leader.Lost);
        Assert.Equal(blocks.Length, passes.Count);
        // Clearance is taken from the leader's centre, so it has to exceed 0.3 for the body's own
        // half width to fit.
        Assert.All(passes, clearance => Assert.True(clearance > 0.3f, $"passed a block with {clearance:0.00} to spare"));
    }

    [Fact]
    public void Times_its_run_past_a_slider_sweeping_the_road()
    {
        Load();
        var slider = Place("templates/level-objects/obstacles/slider.json", new Vec3(0f, 0f, 24f));
        var mover = slider.Find("Mover")!;
        float closest = float.PositiveInfinity;
        _scene.Game.Host.Draw += _ =>
        {
            var leader = Leader.SceneObject.Position;
            var block = mover.Position;
            // Only frames in which the two overlap along the road count, within 0.7 + 0.3 of each
            // other. The gap sideways subtracts the same half widths: centres 1.4 apart leave 0.4.
            if (MathF.Abs(leader.Z - block.Z) < 0.7f + 0.3f) closest = MathF.Min(closest, MathF.Abs(leader.X - block.X) - 0.7f - 0.3f);
        };
        var summary = new AutoplaySession { Levels = 1, LevelTimeLimit = 8f }.Run(_scene.Game.Host);

        Assert.True(summary.Clean, summary.Problem);
        Assert.False(Leader.Lost);
        // This also gives the closeness check its meaning, since closest stays infinite if the
        // leader never comes alongside the slider.
        Assert.True(Leader.SceneObject.Position.Z > 30f, "the leader did not get past the slider");
        Assert.True(closest > 0.1f, $"the leader came within {closest:0.00} of the slider");
    }

    [Fact]
    public void Recruits_runners_takes_the_best_gate_and_wins_at_the_level_end()
    {
        Load();
        // Two on-road groups, three to the right and two to the left, so collecting all five takes
        // a swerve from one side to the other before the gates.
        foreach (var (x, z) in new[] { (2f, 10f), (2.4f, 11f), (1.6f, 11.5f), (-2f, 18f), (-2.3f, 19f) })
            Place("templates/runners/idle-runner.json", new Vec3(x, 0f, z));
        Place("templates/level-objects/gates/gate-x2.json", new Vec3(-2.5f, 0f, 28f));
        Place("templates/level-objects/gates/gate-x5.json", new Vec3(2.5f, 0f, 28f));
        Place("templates/level-objects/obstacles/block.json", new Vec3(0f, 0f, 35f));
        Place("templates/level-objects/obstacles/end-roller.json", new Vec3(0f, 0f, 44f));
        Place("templates/level-objects/finish-line.json", new Vec3(0f, 0f, 54f));
        // The gem count is read from the placed level end so that the expected coins follow the
        // template: 3 gems and 4 members left would make 5 * 7 = 35. The factor of 5 also proves
        // that the better gate was taken.
        int gems = Place("templates/level-objects/level-end.json", new Vec3(0f, 0f, 60f)).GetComponent<LevelEnd>()!.collectibles.Length;

        var summary = new AutoplaySession { Levels = 1, LevelTimeLimit = 40f }.Run(_scene.Game.Host);

        Assert.True(summary.Clean, summary.Problem ?? string.Join("\n", _scene.Game.Log));
        var level = Assert.Single(summary.Levels);
        Assert.Equal(LevelResult.Won, level.Result);
        Assert.True(level.Crowd is { Peak: 5, Joined: 5, Lost: 0 }, $"the crowd's figures were {level.Crowd} for 5 runners and a clear road");
        // The members left after the push each add a coin before the x5.
        Assert.Equal(5 * (gems + level.Crowd.Crowd), level.Coins);
        Assert.Equal(level.Coins, level.Balance);
    }

    [Fact]
    public void Runs_into_a_portal_that_carries_the_run_forward_and_its_crowd_follows()
    {
        Load();
        // The pair stands ten units before the portal, so both can join first; with the leader
        // that makes the crowd of 3 expected on the badge.
        foreach (var x in new[] { -0.5f, 0.5f })
            Place("templates/runners/idle-runner.json", new Vec3(x, 0f, 4f));
        Place("templates/level-objects/portals/portal-pair-blue.json", new Vec3(-2f, 0f, 14f));
        // Three seconds after taking off everyone is past the exit, which running would not get them to.
        bool travelled = false;
        float? tookOff = null;
        // Doubles as a flag: the "checked" entry stops the check from running again, and its
        // presence at the end proves that the check ran. Stragglers are added after it and break
        // the final comparison.
        List<string> behind = new();
        var counter = Leader.SceneObject.GetComponentInChildren<BoidScripts.CrowdCounter>()!;
        // A set keeps each distinct reading once, so a single "3 of 3" at the end means the badge
        // never differed in any sampled frame.
        var countsInTrip = new HashSet<string>();
        _scene.Game.Host.Draw += _ =>
        {
            // The badge counts everyone, those in the air included, and stays over the crowd.
            bool inTrip = Leader.CharacterPortalUser!.UsingPortal || Leader.Boid!.BoidsBrain!.AllBoids.Any(b => b.GetComponent<FollowerPortalUser>() is { UsingPortal: true });
            if (inTrip && Leader.FollowerCount == 2) countsInTrip.Add($"{counter.label!.text} of {Leader.CrowdSize}");
            travelled |= Leader.CharacterPortalUser!.UsingPortal;
            // Keeps the time of the first frame in which the leader is seen travelling; later
            // frames leave it alone.
            if (travelled) tookOff ??= Time.GameTime;
            if (tookOff is float t && behind.Count == 0 && Time.GameTime >= t + 3f)
            {
                behind.Add("checked");
                foreach (var b in Leader.Boid!.BoidsBrain!.AllBoids)
                    if (b.SceneObject.Position.Z < 34f) behind.Add($"{b.Name} at {b.SceneObject.Position}");
            }
        };

        var summary = new AutoplaySession { Levels = 1, LevelTimeLimit = 12f }.Run(_scene.Game.Host);

        Assert.True(summary.Clean, summary.Problem ?? string.Join("\n", _scene.Game.Log));
        Assert.True(travelled, "the leader never took the portal");
        Assert.False(Leader.Lost);
        Assert.Equal(2, Leader.FollowerCount);
        Assert.Equal(["checked"], behind);
        Assert.Equal(["3 of 3"], countsInTrip);
    }
}
