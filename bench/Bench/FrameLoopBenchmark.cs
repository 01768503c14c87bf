/*
 * Times the engine's frame loop on 3000 components that each do one small rotation per frame.
 * Thirty untimed frames come first, and the time of the next 600 is averaged, so creating the
 * objects is not counted.
 */
using System.Diagnostics;
using Engine;

namespace Bench;

/// <summary>Cost of the bare frame loop with many live components.</summary>
public static class FrameLoopBenchmark
{
    sealed class Spinner : Component
    {
        protected override void Update() => SceneObject.Rotate(new Vec3(0f, 90f * Time.DeltaTime, 0f));
    }

    public static void Run()
    {
        using var host = new HeadlessHost();
        for (int i = 0; i < 3000; i++) new SceneObject($"spinner {i}").AddComponent<Spinner>();
        host.Step(30);
        var watch = Stopwatch.StartNew();
        const int Frames = 600;
        host.Step(Frames);
        Console.WriteLine($"3000 updating components: {watch.Elapsed.TotalMilliseconds / Frames:F3} ms per frame");
    }
}
