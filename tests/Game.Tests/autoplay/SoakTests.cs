using Engine;
using Engine.Physics;
using Engine.Tweening;
using Vesk.Autoplay;

namespace Game.Tests.Autoplay;

/// <summary>Long play in one process: nothing piles up from level to level, and every lap plays alike.</summary>
public sealed class SoakTests : IDisposable
{
    const int LevelsPlayed = 51;
    // Three short levels of the shipped catalogue, so many laps fit in the time of a test run.
    static readonly int[] Catalogue = [1, 2, 3];
    // Every play of a level starts from the same state, so its time matches to the frame.
    const double LapTolerance = 1.0 / 60.0 + 1e-4;

    readonly GameScene _scene = new();

    public void Dispose() => _scene.Dispose();

    readonly record struct Counts(int Objects, int Components, int Routines, int Tweens, int Timers, int Bodies, int Shapes);

    Counts Now()
    {
        var runtime = _scene.Game.Host.Runtime;
        return new Counts(
            _scene.Game.Host.Scenes.AllObjects().Count(o => !o.IsDestroyRequested),
            runtime.LiveComponentCount,
            runtime.Scheduler.Count,
            runtime.GetSystem<TweenSystem>().ActiveCount,
            Timer.RunningCount,
            PhysicsWorld.Stats.Bodies,
            PhysicsWorld.Stats.Shapes);
    }

    [Fact]
    public void Fifty_levels_in_one_process_leave_every_count_at_its_baseline_and_each_lap_reports_the_same_time()
    {
        _scene.Finger.DetachFrom(_scene.Game.Host);
        SynchronizationContext.SetSynchronizationContext(_scene.Game.Host.Runtime.MainContext);
        _scene.Load(() =>
        {
            var shipped = GameScene.Levels.levelGroups.SelectMany(g => g.levels).Select(l => l!).ToArray();
            GameScene.Levels.levelGroups = [new LevelGroup { levels = Catalogue.Select(i => shipped[i]).ToArray(), skybox = null }];
            SettingsStore.SetInt("Level", 0);
        });

        var counts = new List<(LevelOutcome Outcome, Counts Counts)>();
        var session = new AutoplaySession { Levels = LevelsPlayed };
        // Counted as each level's result shows, when its level is still the only one loaded.
        int seen = 0;
        _scene.Game.Host.Draw += _ =>
        {
            if (session.Outcomes.Count > seen)
            {
                seen = session.Outcomes.Count;
                counts.Add((session.Outcomes[^1], Now()));
            }
        };
        var summary = session.Run(_scene.Game.Host);

        Assert.True(summary.Clean, summary.ToString());
        Assert.Equal(LevelsPlayed, counts.Count);
        // The first lap fills the pools, so its counts may differ; its times may not.
        int lap = Catalogue.Length;
        for (int i = 0; i < lap; i++)
            Assert.True(Math.Abs(counts[i].Outcome.Seconds - counts[lap + i].Outcome.Seconds) <= LapTolerance,
                $"level {i + 1} ({counts[i].Outcome.Name}) took {counts[i].Outcome.Seconds} s, {counts[lap + i].Outcome.Seconds} s on the second lap");
        // From the second lap on, each level must find everything as it was.
        for (int i = 2 * lap; i < counts.Count; i++)
        {
            var (outcome, now) = counts[i];
            var (baseOutcome, baseline) = counts[lap + i % lap];
            // A leak grows with every level; a lap that plays otherwise leaves other effects alive as the result shows.
            Assert.True(now == baseline, $"level {i + 1} ({outcome.Name}): {now} after it, {baseline} on the second lap");
            Assert.True(Math.Abs(outcome.Seconds - baseOutcome.Seconds) <= LapTolerance,
                $"level {i + 1} ({outcome.Name}) took {outcome.Seconds} s, {baseOutcome.Seconds} s on the second lap");
        }
    }
}
