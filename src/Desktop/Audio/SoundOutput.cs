using Engine;
using Engine.Audio;
using Raylib_cs;

namespace Herdline.Desktop.Audio;

/// <summary>
/// Plays what the engine's audio sources ask for through the sound device: each clip is rendered
/// once from its recipe, and every voice plays an alias of it. Without a device the requests are
/// dropped and the game runs silently, with one information message.
/// </summary>
internal sealed unsafe class SoundOutput : IDisposable
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 48;
    public const string NoDeviceMessage = "No sound device found; the game runs without sound.";

    sealed record Clip(float[] Samples, Sound Sound);

    sealed class Voice(Sound alias, bool loop)
    {
        public Sound Alias { get; } = alias;
        public bool Loop { get; } = loop;
    }

    readonly bool _ready;
    readonly Dictionary<SoundRecipe, Clip> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly Queue<int> _order = new();
    readonly List<int> _finished = new();
    bool _paused;
    float _master = 1f;

    public bool IsReady => _ready;
    public int PlayingVoices => _voices.Count;

    public SoundOutput()
    {
        // The library reports a missing device as a warning of its own; the one message below says it.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaQuiet.While(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        _ready = Raylib.IsAudioDeviceReady();
        if (!_ready) Log.Info(NoDeviceMessage);
    }

    /// <summary>Carries out this frame's play and stop requests and lets finished voices go.</summary>
    public void Update()
    {
        var system = Runtime.CurrentOrNull?.FindSystem<AudioSystem>();
        if (system is not null)
        {
            while (system.TryDequeue(out var request))
                if (_ready) Carry(request);
            float master = Math.Clamp(system.MasterVolume, 0f, 1f);
            if (_ready && master != _master) Raylib.SetMasterVolume(_master = master);
        }
        if (!_ready || _paused) return;

        _finished.Clear();
        foreach (var (id, voice) in _voices)
        {
            if (Raylib.IsSoundPlaying(voice.Alias)) continue;
            if (voice.Loop) Raylib.PlaySound(voice.Alias);
            else _finished.Add(id);
        }
        foreach (int id in _finished) Release(id);
        if (_order.Count > 4 * MaxVoices)
        {
            var live = _order.Where(_voices.ContainsKey).ToArray();
            _order.Clear();
            foreach (int id in live) _order.Enqueue(id);
        }
    }

    void Carry(in AudioRequest request)
    {
        if (request.Kind == AudioRequestKind.Stop)
        {
            Release(request.Voice);
            return;
        }
        if (request.Clip is null || ClipFor(request.Clip) is not Clip clip) return;
        while (_voices.Count >= MaxVoices && _order.TryDequeue(out int oldest)) Release(oldest);
        var alias = Raylib.LoadSoundAlias(clip.Sound);
        Raylib.SetSoundVolume(alias, request.Volume);
        Raylib.SetSoundPitch(alias, request.Pitch);
        Raylib.PlaySound(alias);
        if (_paused) Raylib.PauseSound(alias);
        _voices[request.Voice] = new Voice(alias, request.Loop);
        _order.Enqueue(request.Voice);
    }

    Clip? ClipFor(SoundRecipe recipe)
    {
        var samples = recipe.Render(SampleRate);
        if (_clips.TryGetValue(recipe, out var clip) && ReferenceEquals(clip.Samples, samples)) return clip;
        if (clip is not null)
        {
            // The recipe was edited: voices of the old rendering end with it.
            foreach (var id in _voices.Where(v => v.Value.Alias.Stream.Buffer == clip.Sound.Stream.Buffer).Select(v => v.Key).ToArray()) Release(id);
            Raylib.UnloadSound(clip.Sound);
            _clips.Remove(recipe);
        }
        if (samples.Length == 0) return null;

        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Sound '{recipe.DisplayName}' could not be loaded into the sound device.");
            return null;
        }
        clip = new Clip(samples, sound);
        _clips[recipe] = clip;
        return clip;
    }

    void Release(int id)
    {
        if (!_voices.Remove(id, out var voice)) return;
        Raylib.StopSound(voice.Alias);
        Raylib.UnloadSoundAlias(voice.Alias);
    }

    /// <summary>Holds every voice while the game is paused, and lets them go on after.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (!_ready) return;
        foreach (var voice in _voices.Values)
        {
            if (paused) Raylib.PauseSound(voice.Alias);
            else Raylib.ResumeSound(voice.Alias);
        }
    }

    /// <summary>Silences everything; a new game run numbers its voices afresh.</summary>
    public void StopAll()
    {
        foreach (int id in _voices.Keys.ToArray()) Release(id);
        _order.Clear();
        _paused = false;
    }

    public void Dispose()
    {
        StopAll();
        if (!_ready) return;
        foreach (var clip in _clips.Values) Raylib.UnloadSound(clip.Sound);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
