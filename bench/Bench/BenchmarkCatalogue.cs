/*
 * Hands Program.Register a name and a method per benchmark, so one class can serve several names
 * with different settings.
 */
namespace Bench;

/// <summary>Every benchmark registers itself here.</summary>
public static partial class BenchmarkCatalogue
{
    public static void RegisterAll()
    {
        Program.Register("frame-loop", FrameLoopBenchmark.Run);
        Program.Register("crowd", CrowdBenchmark.Run);
        Program.Register("crowd-physics", CrowdPhysicsBenchmark.Run);
        Program.Register("crowd-draw", CrowdDrawBenchmark.Run);
        // Differs from crowd-draw only once DISPLAY is set, in how the window opens.
        Program.Register("crowd-draw-game-window", CrowdDrawBenchmark.RunGameWindow);
        Program.Register("crowd-sim", CrowdSimBenchmark.Run);
        // Same crowd sizes as crowd-sim, but 2 rounds of 12 frames, not 4 of 25.
        Program.Register("crowd-sim-quick", CrowdSimBenchmark.RunQuick);
        Program.Register("crowd-sim-long", CrowdSimBenchmark.RunLong);
        Program.Register("crowd-sim-long-1t", CrowdSimBenchmark.RunLongOneThread);
    }
}
