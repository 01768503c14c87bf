using System.Globalization;
using Engine;
using Engine.Input;
using Vesk.Autoplay;

namespace Vesk.Replay;

/// <summary>How a replay came out: the levels it showed, the end state, and where it parted from the recording, if it did.</summary>
/// <param name="Divergence">At which frame and why the replay stopped matching; null when it ended in the recorded state.</param>
public sealed record ReplayResult(IReadOnlyList<LevelOutcome> Levels, ulong EndHash, string? Divergence)
{
    public bool Matched => Divergence is null;
}

/// <summary>
/// Plays a recording on a host whose game was started from the recording's seed and saved values:
/// each recorded frame is fed with its time, screen and input; the levels are reported by a watching
/// autoplayer, in the autoplayer's lines; the state is checked against the recording's checkpoints
/// and its end, and the first frame that differs is named with the likely reason.
/// </summary>
public sealed class ReplaySession(RunRecording recording)
{
    public TextWriter? Output { get; init; }

    public RunRecording Recording => recording;

    /// <summary>Frames already played; a window steps the replay a frame at a time.</summary>
    public int Played { get; private set; }

    public bool Finished => Played >= recording.FrameCount;

    public string? Divergence { get; private set; }

    readonly Dictionary<int, ulong> _checkpoints = recording.Checkpoints.ToDictionary(c => c.Key, c => c.Value);
    readonly List<LevelOutcome> _outcomes = new();
    Autoplayer? _watcher;

    /// <summary>Puts back what the recorded run started from: its first screen size and, in the current (throwaway) store, its saved values.</summary>
    public static void Restore(RunRecording recording)
    {
        if (recording.Frames.Count > 0)
        {
            Screen.Width = recording.Frames[0].Width;
            Screen.Height = recording.Frames[0].Height;
        }
        foreach (var (key, value) in recording.SavedValues) SettingsStore.SetInt(key, value);
    }

    /// <summary>Plays every frame on a headless host and writes the lines.</summary>
    public ReplayResult Run(HeadlessHost host)
    {
        while (!Finished) Step(f => host.StepOnce(f.DeltaTime));
        return Finish();
    }

    /// <summary>Feeds and runs the next recorded frame through <paramref name="runFrame"/>, then checks the state.</summary>
    public void Step(Action<RecordedFrame> runFrame)
    {
        // Where the autoplayer came in when it played, the watcher comes in, so both runs hold the same parts.
        if (_watcher is null && GameManager.Instance is { ActiveLevelObject: not null }) _watcher = Watch();
        var frame = recording.Frames[Played++];
        InputCapture.Feed(frame);
        runFrame(frame);
        if (Divergence is null && _checkpoints.TryGetValue(Time.FrameCount, out ulong expected) && StateHash.Compute() != expected)
            Divergence = Diverged(Time.FrameCount);
    }

    /// <summary>Checks the end state and writes the level lines, the state line and the summary.</summary>
    public ReplayResult Finish()
    {
        ulong end = StateHash.Compute();
        if (Divergence is null && end != recording.EndHash) Divergence = Diverged(Time.FrameCount);
        Output?.WriteLine(StateHash.Line(end));
        Output?.WriteLine(new AutoplaySummary(_outcomes, 0, null).ToString());
        return new ReplayResult(_outcomes, end, Divergence);
    }

    Autoplayer Watch()
    {
        var watcher = new SceneObject("Autoplayer").AddComponent<Autoplayer>();
        watcher.watchOnly = true;
        watcher.givesUp = recording.Autoplayed;
        watcher.LevelEnded += outcome =>
        {
            _outcomes.Add(outcome);
            Output?.WriteLine(outcome.ToString());
        };
        return watcher;
    }

    string Diverged(int frame)
    {
        string why = recording.GameVersion != ContentIdentity.GameVersion
            ? $"it was recorded by another version of the game ({recording.GameVersion}, this is {ContentIdentity.GameVersion})"
            : recording.ContentId != CurrentContentId
                ? "it was recorded on different content (the levels or their objects have changed)"
                : "the game played differently from the recording";
        return string.Format(CultureInfo.InvariantCulture, "the replay diverged at frame {0} of {1}: {2}", frame, recording.FrameCount, why);
    }

    /// <summary>The content the replay runs on, to tell a changed level from other causes.</summary>
    public string CurrentContentId { get; init; } = recording.ContentId;
}
