using Engine.Physics;
using Engine.Threading;

namespace Engine.Tests.Physics;

/// <summary>Trigger overlaps gathered over several cores reach the callbacks exactly as gathered on one thread.</summary>
public class ParallelContactTests
{
    const int Balls = 600;
    const int Steps = 120;

    /// <summary>Every callback of a run, in the order delivered, with the step it came in and where the balls were after each step.</summary>
    static (List<string> Events, List<Vec3[]> Positions) Run(bool singleThreaded)
    {
        ParallelChunks.SingleThreaded = singleThreaded;
        try
        {
            using var scene = new PhysicsScene();
            var events = new List<string>();
            int step = 0;
            void Heard(ContactJournal j, string kind, string other) => events.Add($"{step} {j.Name} {kind} {other}");
            for (int i = 0; i < 12; i++)
            {
                var gate = scene.StaticBox($"Gate{i}", new Vec3(-6f + i, 1f, 4f + i % 3 * 3f), new Vec3(0.6f, 2f, 0.4f), trigger: i % 2 == 0);
                gate.AddComponent<ContactJournal>().OnEvent = Heard;
            }
            var balls = new List<SceneObject>();
            for (int i = 0; i < Balls; i++)
            {
                var ball = scene.Ball($"Ball{i}", new Vec3(-6f + i % 24 * 0.5f, 1f, -i / 24 * 0.5f), radius: 0.2f, trigger: i % 3 != 0, gravity: false);
                ball.AddComponent<ContactJournal>().OnEvent = Heard;
                ball.GetComponent<PhysicsBody>()!.Velocity = new Vec3(MathF.Sin(i) * 0.5f, 0f, 4f + i % 5 * 0.3f);
                balls.Add(ball);
            }
            var positions = new List<Vec3[]>();
            for (step = 0; step < Steps; step++)
            {
                scene.Step();
                positions.Add(balls.Select(b => b.Position).ToArray());
            }
            return (events, positions);
        }
        finally { ParallelChunks.SingleThreaded = false; }
    }

    [Fact]
    public void Trigger_overlaps_found_over_several_cores_are_heard_exactly_as_on_one_thread()
    {
        var one = Run(singleThreaded: true);
        var many = Run(singleThreaded: false);
        // The run met enough for the comparison to mean something: enters, stays and exits of both kinds.
        foreach (var kind in new[] { "TriggerEnter", "TriggerStay", "TriggerExit", "CollisionEnter" })
            Assert.Contains(one.Events, e => e.Contains($" {kind} ", StringComparison.Ordinal));
        for (int i = 0; i < Math.Min(one.Events.Count, many.Events.Count); i++)
            if (one.Events[i] != many.Events[i])
                Assert.Fail($"callback {i}: one thread '{one.Events[i]}', several cores '{many.Events[i]}'");
        Assert.Equal(one.Events.Count, many.Events.Count);
        for (int s = 0; s < Steps; s++)
            Assert.Equal(one.Positions[s], many.Positions[s]);
    }
}
