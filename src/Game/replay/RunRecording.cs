using Engine.Input;

namespace Vesk.Replay;

/// <summary>A level played in a recording: where it sits in the frames and how it ended.</summary>
/// <param name="StartFrame">The frame at which the level was set up.</param>
/// <param name="EndFrame">The frame at which it was won or lost; 0 while it is still being played.</param>
public sealed record RecordedLevel(int Index, string Name, int StartFrame, int EndFrame, bool Won, int Coins, float Seconds);

/// <summary>Where the leader was, so long after its level started.</summary>
public readonly record struct PathPoint(float Seconds, Vec3 Position);

/// <summary>
/// One run of the game as it was played: everything a replay needs to play it again in exactly the
/// same way (the seed, the saved values at the start, the version and the content it was played on,
/// every frame's time, screen and input), the levels played in it, the state hashes it passed at
/// checkpoints and at its end, and the leader's path through the last level, for a ghost.
/// </summary>
public sealed record RunRecording
{
    public string GameVersion { get; init; } = "";
    public string ContentId { get; init; } = "";
    public int Seed { get; init; }
    /// <summary>The autoplayer played it (its time limit acts in the replay too).</summary>
    public bool Autoplayed { get; init; }
    public IReadOnlyList<KeyValuePair<string, int>> SavedValues { get; init; } = [];
    public IReadOnlyList<RecordedLevel> Levels { get; init; } = [];
    /// <summary>State hashes after the frame numbered by the key.</summary>
    public IReadOnlyList<KeyValuePair<int, ulong>> Checkpoints { get; init; } = [];
    public ulong EndHash { get; init; }
    public IReadOnlyList<PathPoint> Path { get; init; } = [];
    public IReadOnlyList<RecordedFrame> Frames { get; init; } = [];

    /// <summary>The level the recording is about: the last one played in it.</summary>
    public RecordedLevel? Level => Levels.Count > 0 ? Levels[^1] : null;

    public int FrameCount => Frames.Count;
}
