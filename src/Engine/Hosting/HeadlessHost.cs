namespace Engine;

/// <summary>
/// Runs the engine without a window or sound: a chosen frame time, scripted input through
/// <see cref="BeforeFrame"/>, a captured log. Tests, the autoplayer, benchmarks and tools use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly string? _tempDataDir;
    readonly string? _previousDataDir;

    public Runtime Runtime { get; }
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Called at the start of each frame, before the engine runs it (feed input here).</summary>
    public event Action<HeadlessHost>? BeforeFrame;

    /// <summary>Called between the frame's callbacks and its destructions, where a window would draw.</summary>
    public event Action<HeadlessHost>? Draw;

    /// <param name="dataDirectory">Where the store lives; null makes a fresh temporary folder.</param>
    /// <param name="seed">Seed of the shared random generator.</param>
    public HeadlessHost(string? dataDirectory = null, int seed = 1, bool echoLog = false)
    {
        _previousDataDir = DataDirectory.Override;
        if (dataDirectory is null)
        {
            _tempDataDir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "herdline-test-" + Guid.NewGuid().ToString("N"));
            dataDirectory = _tempDataDir;
        }
        DataDirectory.Override = dataDirectory;
        SettingsStore.Reload();
        Log.ClearCapture();
        PlayerNotices.Clear();
        Log.ConsoleLevel = echoLog ? LogLevel.Info : null;
        Rng.Seed(seed);
        Runtime = new Runtime(new SimulatedClock());
    }

    public SceneManager Scenes => Runtime.SceneManager;
    public IReadOnlyList<LogEntry> LogEntries => Log.Entries;
    public int ErrorCount => Log.Count(LogLevel.Error);

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOnce(FrameTime);
    }

    public void StepOnce(float frameTime)
    {
        BeforeFrame?.Invoke(this);
        Runtime.RunFrame(frameTime);
        Draw?.Invoke(this);
        Runtime.EndFrame();
    }

    /// <summary>Steps frames until this much unscaled time has passed.</summary>
    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(frames);
    }

    /// <summary>Steps until the condition holds or the time runs out; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Dispose();
        DataDirectory.Override = _previousDataDir;
        SettingsStore.Reload();
        if (_tempDataDir is not null)
        {
            try { Directory.Delete(_tempDataDir, recursive: true); }
            catch (IOException) { }
        }
    }
}
