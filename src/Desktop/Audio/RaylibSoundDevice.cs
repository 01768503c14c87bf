/*
 * Clips and voices live in dictionaries keyed by handles drawn from one shared counter. LoadClip
 * turns float samples into a raylib sound and also keeps them as 16-bit samples; NewVoice makes
 * either an alias of that sound or a LoopStream over those samples. Later calls look the handle up
 * in both voice dictionaries. Free voices before their clip, since an alias plays the clip's own
 * sample data.
 */
using Raylib_cs;

namespace Herdline.Desktop.Audio;

/// <summary>
/// The system's sound device through raylib: a clip is a sound, a voice an alias of it, and a
/// looping voice a stream of the clip's samples fed round and round.
/// </summary>
internal sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    readonly Dictionary<int, Sound> _clips = new();
    readonly Dictionary<int, Sound> _voices = new();
    readonly Dictionary<int, short[]> _clipSamples = new();
    readonly Dictionary<int, LoopStream> _loops = new();
    /// <summary>
    /// Incremented before use, so the first handle is 1 and 0 stays free to mean failure.
    /// </summary>
    int _next;

    public bool IsReady { get; }

    public RaylibSoundDevice()
    {
        // The library reports a missing device as a warning of its own; the sound output says it once.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        AlsaQuiet.While(Raylib.InitAudioDevice);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        IsReady = Raylib.IsAudioDeviceReady();
    }

    public int LoadClip(float[] samples)
    {
        var pcm = new short[samples.Length];
        // Clamping first keeps loud samples from overflowing the cast: 1.5 becomes 32767 and -1
        // becomes -32767.
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        // The buffer comes from raylib's allocator because UnloadWave frees it; by then the sound
        // holds its own copy.
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        pcm.AsSpan().CopyTo(new Span<short>(data, pcm.Length));
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundOutput.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return 0;
        _clips[++_next] = sound;
        _clipSamples[_next] = pcm;
        return _next;
    }

    public void UnloadClip(int clip)
    {
        if (_clips.Remove(clip, out var sound)) Raylib.UnloadSound(sound);
        _clipSamples.Remove(clip);
    }

    public int NewVoice(int clip, bool loop)
    {
        if (!_clips.TryGetValue(clip, out var sound)) return 0;
        if (loop && _clipSamples.TryGetValue(clip, out var pcm))
        {
            var stream = new LoopStream(pcm);
            if (stream.IsValid)
            {
                _loops[++_next] = stream;
                return _next;
            }
            // Without a valid stream the loop falls back to an alias, which ends after one pass;
            // SoundOutput.Update then plays it again.
            stream.Dispose();
        }
        _voices[++_next] = Raylib.LoadSoundAlias(sound);
        return _next;
    }

    public void FreeVoice(int voice)
    {
        if (_loops.Remove(voice, out var loop)) loop.Dispose();
        if (!_voices.Remove(voice, out var alias)) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }

    public void Play(int voice, float volume, float pitch)
    {
        if (_loops.TryGetValue(voice, out var loop)) loop.Play(volume, pitch);
        if (!_voices.TryGetValue(voice, out var alias)) return;
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
    }

    public void Stop(int voice) => With(voice, Raylib.StopSound, l => l.Stop());
    public void Pause(int voice) => With(voice, Raylib.PauseSound, l => l.Pause());
    public void Resume(int voice) => With(voice, Raylib.ResumeSound, l => l.Resume());
    public void SetVolume(int voice, float volume) => With(voice, a => Raylib.SetSoundVolume(a, volume), l => l.SetVolume(volume));

    /// <summary>
    /// A loop answers from its own flag, true from Play until Stop even while paused; an unknown
    /// handle gives false.
    /// </summary>
    public bool IsPlaying(int voice) =>
        _loops.TryGetValue(voice, out var loop) ? loop.IsPlaying : _voices.TryGetValue(voice, out var alias) && Raylib.IsSoundPlaying(alias);

    public void Feed()
    {
        foreach (var loop in _loops.Values) loop.Feed();
    }

    /// <summary>
    /// A handle is in one dictionary at most, so a single action runs; an unknown handle does
    /// nothing.
    /// </summary>
    void With(int voice, Action<Sound> act, Action<LoopStream> actOnLoop)
    {
        if (_voices.TryGetValue(voice, out var alias)) act(alias);
        else if (_loops.TryGetValue(voice, out var loop)) actOnLoop(loop);
    }

    public void Dispose()
    {
        // The keys are copied first because FreeVoice removes entries from these dictionaries;
        // voices go before the clips they share, and the device closes last.
        foreach (int voice in _voices.Keys.Concat(_loops.Keys).ToArray()) FreeVoice(voice);
        foreach (int clip in _clips.Keys.ToArray()) UnloadClip(clip);
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
