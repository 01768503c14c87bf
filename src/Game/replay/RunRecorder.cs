using Engine;
using Engine.Input;
using Vesk.UI;

namespace Vesk.Replay;

/// <summary>
/// Records the running game at the engine's input boundary, from its first frame: every frame's
/// time, screen and input, a state hash every <see cref="CheckpointFrames"/> frames, the levels and
/// the leader's path. A level that ends is written to the data folder's recordings a moment later
/// (so its replay shows the result), as is the whole run on request.
/// </summary>
public sealed class RunRecorder : VeskBehaviour
{
    public const int CheckpointFrames = 30;
    /// <summary>Frames a level's recording runs on past its end.</summary>
    public const int LingerFrames = 60;
    const int PathFrames = 5;

    readonly FrameLog _frames = new();
    readonly List<KeyValuePair<int, ulong>> _checkpoints = new();
    readonly List<RecordedLevel> _levels = new();
    readonly List<PathPoint> _path = new();
    RunRecording _start = new();
    RecordingStore? _store;
    RecordedLevel? _open;
    int _balanceBefore;
    double _startedAt = double.NaN;
    int _pendingSince = -1;
    bool _flushSoon;
    PathPoint[]? _endedPath;

    /// <summary>The recorder of the running game, if it records.</summary>
    public static RunRecorder? Current { get; private set; }

    /// <summary>The content this run plays on.</summary>
    public string ContentId => _start.ContentId;

    /// <summary>The file of the last level written, for its replay.</summary>
    public string? LastRun { get; private set; }

    /// <summary>A replay of the last level was asked for; the host plays it once the frame is over.</summary>
    public bool ReplayRequested { get; set; }

    /// <summary>
    /// Starts recording the current runtime before its first frame. <paramref name="store"/> receives
    /// each level played; none records without writing levels (a replay, a test).
    /// </summary>
    public static RunRecorder Begin(int seed, string contentRoot, RecordingStore? store, bool autoplayed = false)
    {
        var holder = new SceneObject("Run Recorder");
        Runtime.Current.SceneManager.DontDestroyOnLoad(holder);
        var recorder = holder.AddComponent<RunRecorder>();
        recorder._store = store;
        recorder._start = new RunRecording
        {
            GameVersion = ContentIdentity.GameVersion,
            ContentId = ContentIdentity.Of(contentRoot),
            Seed = seed,
            Autoplayed = autoplayed,
            SavedValues = SettingsStore.Snapshot(),
        };
        if (store is not null) holder.AddComponent<Ghost>().Use(store, recorder._start.ContentId);
        InputCapture.Attach(recorder.OnFrame);
        Runtime.Current.Quitting += recorder.Flush;
        Current = recorder;
        return recorder;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Current == this) Current = null;
    }

    // The state here is the end of the previous frame, as a replay sees it between frames.
    void OnFrame(int frame, RecordedFrame input)
    {
        if (_pendingSince >= 0 && (_flushSoon || frame - 1 - _pendingSince >= LingerFrames)) Flush();
        if (frame > 1 && (frame - 1) % CheckpointFrames == 0) _checkpoints.Add(new(frame - 1, StateHash.Compute()));
        _frames.Add(input);
    }

    // The level before is written as this frame ends, not now: a recording ends between frames.
    protected override void OnLevelInitialized()
    {
        _flushSoon = _pendingSince >= 0;
        var levels = LevelManager.Instance;
        var levelObject = GameManager.Instance?.ActiveLevelObject;
        var data = levelObject.Alive() ? levelObject.GetComponent<LevelData>() : null;
        int index = levels?.CurrentLevelIndex ?? 0;
        string name = data is not null && data.levelName.Length > 0 ? data.levelName : levelObject.Alive() ? levelObject.Name : $"Level {index + 1}";
        _open = new RecordedLevel(index, name, Time.FrameCount, 0, false, 0, 0f);
        _balanceBefore = VeskUI.Instance?.PersistantCoinAmount ?? 0;
        _startedAt = double.NaN;
        _path.Clear();
    }

    protected override void OnLevelStarted() => _startedAt = Time.FrameGameTime;

    protected override void OnLevelFinished(bool success)
    {
        if (_open is null) return;
        int coins = success ? (VeskUI.Instance?.PersistantCoinAmount ?? 0) - _balanceBefore : 0;
        var ended = _open with { EndFrame = Time.FrameCount, Won = success, Coins = coins, Seconds = double.IsNaN(_startedAt) ? 0f : (float)(Time.FrameGameTime - _startedAt) };
        _levels.Add(ended);
        _open = null;
        _endedPath = _path.ToArray();
        _pendingSince = Time.FrameCount;
    }

    protected override void Update()
    {
        if (_open is null || double.IsNaN(_startedAt) || Time.FrameCount % PathFrames != 0) return;
        var leader = GameManager.Instance?.Character;
        if (leader.Alive()) _path.Add(new PathPoint((float)(Time.FrameGameTime - _startedAt), leader.SceneObject.Position));
    }

    /// <summary>The recording so far, ending in the current state; call between frames.</summary>
    public RunRecording Snapshot() => _start with
    {
        Levels = _levels.ToArray(),
        Checkpoints = _checkpoints.ToArray(),
        EndHash = StateHash.Compute(),
        Path = _pendingSince >= 0 && _endedPath is not null ? _endedPath : _path.ToArray(),
    };

    /// <summary>Writes the whole run so far to a file of its own; call between frames.</summary>
    public void WriteTo(string path) => RecordingFile.Write(path, Snapshot(), _frames);

    /// <summary>Writes the level that ended, if it has not been; call between frames.</summary>
    public void Flush()
    {
        if (_pendingSince < 0) return;
        var recording = Snapshot();
        _pendingSince = -1;
        _flushSoon = false;
        if (_store is null) return;
        try { LastRun = _store.Save(recording, _frames); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write the recording of {_levels[^1].Name} into {_store.Folder}: {e.Message}");
        }
    }
}
