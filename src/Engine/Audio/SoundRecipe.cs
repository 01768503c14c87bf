namespace Engine.Audio;

/// <summary>
/// A sound made from data: layers of tones, sweeps, noise and chords mixed together and scaled by
/// <see cref="volume"/>. Rendering is deterministic and cached per sample rate; code that edits the
/// layers after rendering calls <see cref="MarkChanged"/>.
/// </summary>
[ContentType]
public sealed class SoundRecipe : Asset
{
    /// <summary>Longest sound a recipe may make; longer layers are cut here.</summary>
    public const float MaxDuration = 10f;

    public float volume = 1f;
    /// <summary>
    /// Above 0 the recipe is a loop of this many seconds: what sounds past its end wraps round onto
    /// its start, so played over and over the end runs on into the start without a break.
    /// </summary>
    public float loopLength;
    public List<SoundLayer> layers = new();

    readonly Dictionary<int, float[]> _cache = new();
    readonly object _lock = new();
    bool _warned;

    public bool IsLoop => loopLength > 0f;

    public float Duration => IsLoop ? MathF.Min(loopLength, MaxDuration) : LayersEnd;

    /// <summary>When the last layer has faded out.</summary>
    public float LayersEnd
    {
        get
        {
            float end = 0f;
            foreach (var l in layers)
                if (l is not null) end = MathF.Max(end, l.End);
            return MathF.Min(end, MaxDuration);
        }
    }

    public string DisplayName => SourcePath ?? (string.IsNullOrEmpty(Name) ? "(unnamed)" : Name);

    public SoundRecipe Add(SoundLayer layer)
    {
        layers.Add(layer);
        MarkChanged();
        return this;
    }

    public void MarkChanged()
    {
        lock (_lock) _cache.Clear();
    }

    /// <summary>Mono samples in [-1, 1], ceil(duration × rate) of them. The array is shared: do not change it.</summary>
    public float[] Render(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1000);
        lock (_lock)
        {
            if (_cache.TryGetValue(sampleRate, out var cached)) return cached;
            var samples = SoundSynth.Render(this, sampleRate, Problem);
            _cache[sampleRate] = samples;
            return samples;
        }
    }

    void Problem(string message)
    {
        if (_warned) return;
        _warned = true;
        Log.Warning($"Sound recipe '{DisplayName}': {message}");
    }
}
