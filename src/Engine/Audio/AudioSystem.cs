namespace Engine.Audio;

/// <summary>
/// Keeps track of what is playing without any sound device: a history of started sounds for tests and
/// tools, voices that end when their clip has run out (on the unscaled clock, like real output), and a
/// bounded queue of play and stop requests that a host with sound output drains each frame.
/// </summary>
public sealed class AudioSystem : IRuntimeSystem
{
    public const int HistoryLimit = 1024;
    public const int QueueLimit = 512;

    readonly List<PlayedSound> _history = new();
    readonly Queue<AudioRequest> _requests = new();
    readonly Dictionary<int, double> _voiceEnds = new();
    int _nextVoice;

    public int Order => 300;

    /// <summary>The most recent started sounds, oldest first (at most <see cref="HistoryLimit"/>).</summary>
    public IReadOnlyList<PlayedSound> History => _history;

    public int TotalPlayed { get; private set; }

    public int PendingRequests => _requests.Count;

    public bool TryDequeue(out AudioRequest request) => _requests.TryDequeue(out request);

    public void ClearHistory() => _history.Clear();

    public int CountPlayed(SoundRecipe clip)
    {
        int n = 0;
        foreach (var p in _history)
            if (p.Clip == clip) n++;
        return n;
    }

    public bool IsVoicePlaying(int voice) => _voiceEnds.ContainsKey(voice);

    internal int StartVoice(AudioSource? source, SoundRecipe clip, float volume, float pitch, bool loop)
    {
        int voice = ++_nextVoice;
        float rate = MathF.Max(0.01f, pitch);
        _voiceEnds[voice] = loop ? double.PositiveInfinity : Time.UnscaledTime + clip.Duration / rate;
        if (_history.Count >= HistoryLimit) _history.RemoveAt(0);
        _history.Add(new PlayedSound(clip, Time.GameTime, source, source?.SceneObjectName ?? "", voice, volume, pitch, loop));
        TotalPlayed++;
        Enqueue(new AudioRequest(AudioRequestKind.Play, voice, clip, volume, pitch, loop, source?.channel ?? SoundChannel.Effects));
        return voice;
    }

    internal void StopVoice(int voice)
    {
        if (!_voiceEnds.Remove(voice)) return;
        Enqueue(new AudioRequest(AudioRequestKind.Stop, voice, null, 0f, 0f, false));
    }

    void Enqueue(AudioRequest request)
    {
        if (_requests.Count >= QueueLimit) _requests.Dequeue();
        _requests.Enqueue(request);
    }

    public void Frame()
    {
        if (_voiceEnds.Count == 0) return;
        double now = Time.UnscaledTime;
        List<int>? ended = null;
        foreach (var (voice, end) in _voiceEnds)
            if (end <= now) (ended ??= new List<int>()).Add(voice);
        if (ended is null) return;
        foreach (int v in ended) _voiceEnds.Remove(v);
    }

    public void Shutdown()
    {
        _voiceEnds.Clear();
        _requests.Clear();
    }
}
