using System.Diagnostics;

namespace Engine;

/// <summary>Where real time comes from: the wall clock on the desktop, the frame times in a headless host.</summary>
public interface IRealClock
{
    double Now { get; }
    void Advance(double seconds) { }
}

public sealed class WallClock : IRealClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    public double Now => _watch.Elapsed.TotalSeconds;
}

public sealed class SimulatedClock : IRealClock
{
    public double Now { get; private set; }
    public void Advance(double seconds) => Now += seconds;
}

/// <summary>The game's clocks. Inside a physics step, the delta is the fixed step.</summary>
public static class Time
{
    static Runtime R => Runtime.Current;

    /// <summary>Scaled game time of the current frame, in seconds since start.</summary>
    public static float GameTime => R.InFixedStep ? R.FixedTime : R.GameTime;
    public static float DeltaTime => R.InFixedStep ? R.FixedDeltaTime : R.DeltaTime;
    public static float UnscaledTime => R.UnscaledTime;
    public static float UnscaledDeltaTime => R.UnscaledDeltaTime;
    public static float RealtimeSinceStartup => (float)R.RealClock.Now;
    public static float FixedDeltaTime { get => R.FixedDeltaTime; set => R.FixedDeltaTime = value; }
    public static float FixedTime => R.FixedTime;
    public static float TimeScale { get => R.TimeScale; set => R.TimeScale = MathF.Max(0f, value); }
    public static float MaximumDeltaTime { get => R.MaximumDeltaTime; set => R.MaximumDeltaTime = value; }
    public static int FrameCount => R.FrameCount;
    public static bool InFixedStep => R.InFixedStep;
}
