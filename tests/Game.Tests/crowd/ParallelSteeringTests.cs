using Engine.Threading;

namespace Game.Tests.crowd;

/// <summary>The crowd steered over several cores runs exactly as it does on one thread.</summary>
public class ParallelSteeringTests
{
    const int Members = 700;
    const int Steps = 150;

    /// <summary>Every member's position and velocity after each step of a run among obstacles.</summary>
    static List<(Vec3 Position, Vec3 Velocity)[]> Run(bool singleThreaded)
    {
        ParallelChunks.SingleThreaded = singleThreaded;
        try
        {
            using var game = new GameHost(seed: 3);
            var run = new CrowdRun(game, Members);
            run.Obstacle(new Vec3(-1.5f, 0.75f, 6f), new Vec3(2f, 1.5f, 1f));
            run.Obstacle(new Vec3(1.5f, 0.75f, 12f), new Vec3(2f, 1.5f, 1f));
            game.Host.FrameTime = 0.02f;
            run.FingerDown = true;
            var trace = new List<(Vec3, Vec3)[]>();
            for (int step = 0; step < Steps; step++)
            {
                run.TargetX = step < 60 ? 1.5f : -1f;
                if (step == 100) run.FingerDown = false;
                game.Step();
                trace.Add(run.Members.Select(m => (m.Position, m.Velocity)).ToArray());
            }
            Assert.True(run.Members.Any(m => m.WillCollide) || run.Members.Average(m => m.Position.Z) > 3f);
            return trace;
        }
        finally { ParallelChunks.SingleThreaded = false; }
    }

    [Fact]
    public void Steering_spread_over_cores_gives_exactly_the_one_thread_result()
    {
        var one = Run(singleThreaded: true);
        var many = Run(singleThreaded: false);
        for (int step = 0; step < Steps; step++)
            for (int i = 0; i < Members; i++)
                if (one[step][i] != many[step][i])
                    Assert.Fail($"step {step}, member {i}: one thread {one[step][i]}, several cores {many[step][i]}");
        // The crowd moved and spread out, so the comparison covered real steering.
        Assert.NotEqual(one[0][0], one[^1][0]);
    }
}
