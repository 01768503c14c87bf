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

    /// <summary>Scaled game time of the current frame, in seconds since start (the physics step's time inside one).</summary>
    public static float GameTime => (float)GameTimeAsDouble;
    /// <summary>Game time without the rounding of a float, for spans measured over a long run.</summary>
    public static double GameTimeAsDouble => R.InFixedStep ? R.FixedTime : R.GameTime;
    /// <summary>The frame's game time even inside a physics step: waits keep to it wherever they start.</summary>
    public static double FrameGameTime => R.GameTime;
    public static float DeltaTime => R.InFixedStep ? R.FixedDeltaTime : R.DeltaTime;
    public static float UnscaledTime => (float)R.UnscaledTime;
    public static double UnscaledTimeAsDouble => R.UnscaledTime;
    public static float UnscaledDeltaTime => R.UnscaledDeltaTime;
    public static float RealtimeSinceStartup => (float)R.RealClock.Now;
    public static float FixedDeltaTime { get => R.FixedDeltaTime; set => R.FixedDeltaTime = value; }
    public static float FixedTime => (float)R.FixedTime;
    public static float TimeScale { get => R.TimeScale; set => R.TimeScale = MathF.Max(0f, value); }
    public static float MaximumDeltaTime { get => R.MaximumDeltaTime; set => R.MaximumDeltaTime = value; }
    public static int FrameCount => R.FrameCount;
    public static bool InFixedStep => R.InFixedStep;
}
