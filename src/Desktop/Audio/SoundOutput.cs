using Engine;
using Engine.Audio;

namespace Herdline.Desktop.Audio;

/// <summary>
/// Plays what the engine's audio sources ask for through the sound device: each clip is rendered
/// once from its recipe, and every voice plays its own copy of it, scaled by the player's volume
/// for its channel. Nothing plays while muted or at volume 0: short sounds asked for then are
/// dropped, loops wait silent and start once they can be heard. Without a device the requests are
/// dropped and the game runs silently, with one information message.
/// </summary>
internal sealed class SoundOutput : IDisposable
{
    public const int SampleRate = 44100;
    public const int MaxVoices = 48;
    public const string NoDeviceMessage = "No sound device found; the game runs without sound.";

    sealed record Clip(float[] Samples, int Handle);

    sealed class Voice(int handle, Clip clip, in AudioRequest request)
    {
        public int Handle { get; } = handle;
        public Clip Clip { get; } = clip;
        public bool Loop { get; } = request.Loop;
        public SoundChannel Channel { get; } = request.Channel;
        public float Volume { get; } = request.Volume;
        public float Pitch { get; } = request.Pitch;
        /// <summary>Whether the device has been told to play it (a silent loop has not).</summary>
        public bool Sounding { get; set; }
    }

    readonly ISoundDevice _device;
    readonly Dictionary<SoundRecipe, Clip> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly Queue<int> _order = new();
    readonly List<int> _finished = new();
    bool _paused;
    SoundMix _mix = SoundMix.Full;

    public bool IsReady => _device.IsReady;
    public int PlayingVoices => _voices.Count;

    public SoundOutput() : this(new RaylibSoundDevice()) { }

    public SoundOutput(ISoundDevice device)
    {
        _device = device;
        if (!_device.IsReady) Log.Info(NoDeviceMessage);
    }

    /// <summary>Carries out this frame's play and stop requests and lets finished voices go.</summary>
    public void Update()
    {
        var system = Runtime.CurrentOrNull?.FindSystem<AudioSystem>();
        if (system is not null)
            while (system.TryDequeue(out var request))
                if (IsReady) Carry(request);
        if (!IsReady || _paused) return;
        _device.Feed();

        _finished.Clear();
        foreach (var (id, voice) in _voices)
        {
            if (!voice.Sounding || _device.IsPlaying(voice.Handle)) continue;
            if (voice.Loop) _device.Play(voice.Handle, Loudness(voice), voice.Pitch);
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

    /// <summary>Applies the player's sound settings to what plays now and to what comes.</summary>
    public void SetMix(SoundMix mix)
    {
        if (mix == _mix) return;
        _mix = mix;
        if (!IsReady) return;
        _finished.Clear();
        foreach (var (id, voice) in _voices)
        {
            float loudness = Loudness(voice);
            if (loudness > 0f && voice.Sounding) _device.SetVolume(voice.Handle, loudness);
            else if (loudness > 0f) Sound(voice);
            else if (!voice.Loop) _finished.Add(id);
            else if (voice.Sounding)
            {
                _device.Stop(voice.Handle);
                voice.Sounding = false;
            }
        }
        foreach (int id in _finished) Release(id);
    }

    void Carry(in AudioRequest request)
    {
        if (request.Kind == AudioRequestKind.Stop)
        {
            Release(request.Voice);
            return;
        }
        if (!request.Loop && _mix.Gain(request.Channel) <= 0f) return;
        if (request.Clip is null || ClipFor(request.Clip) is not Clip clip) return;
        while (_voices.Count >= MaxVoices && _order.TryDequeue(out int oldest)) Release(oldest);
        int handle = _device.NewVoice(clip.Handle, request.Loop);
        if (handle == 0) return;
        var voice = new Voice(handle, clip, request);
        _voices[request.Voice] = voice;
        _order.Enqueue(request.Voice);
        if (Loudness(voice) > 0f) Sound(voice);
    }

    void Sound(Voice voice)
    {
        _device.Play(voice.Handle, Loudness(voice), voice.Pitch);
        if (_paused) _device.Pause(voice.Handle);
        voice.Sounding = true;
    }

    float Loudness(Voice voice) => voice.Volume * _mix.Gain(voice.Channel);

    Clip? ClipFor(SoundRecipe recipe)
    {
        var samples = recipe.Render(SampleRate);
        if (_clips.TryGetValue(recipe, out var clip) && ReferenceEquals(clip.Samples, samples)) return clip;
        if (clip is not null)
        {
            // The recipe was edited: voices of the old rendering end with it.
            foreach (var id in _voices.Where(v => v.Value.Clip == clip).Select(v => v.Key).ToArray()) Release(id);
            _device.UnloadClip(clip.Handle);
            _clips.Remove(recipe);
        }
        if (samples.Length == 0) return null;

        int handle = _device.LoadClip(samples);
        if (handle == 0)
        {
            Log.Warning($"Sound '{recipe.DisplayName}' could not be loaded into the sound device.");
            return null;
        }
        clip = new Clip(samples, handle);
        _clips[recipe] = clip;
        return clip;
    }

    void Release(int id)
    {
        if (_voices.Remove(id, out var voice)) _device.FreeVoice(voice.Handle);
    }

    /// <summary>Holds every voice while the game is paused, and lets them go on after.</summary>
    public void SetPaused(bool paused)
    {
        if (_paused == paused) return;
        _paused = paused;
        if (!IsReady) return;
        foreach (var voice in _voices.Values)
        {
            if (!voice.Sounding) continue;
            if (paused) _device.Pause(voice.Handle);
            else _device.Resume(voice.Handle);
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
        foreach (var clip in _clips.Values) _device.UnloadClip(clip.Handle);
        _clips.Clear();
        _device.Dispose();
    }
}
