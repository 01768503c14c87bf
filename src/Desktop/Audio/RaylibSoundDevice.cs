using Raylib_cs;

namespace Herdline.Desktop.Audio;

/// <summary>The system's sound device through raylib: a clip is a sound, a voice an alias of it.</summary>
internal sealed unsafe class RaylibSoundDevice : ISoundDevice
{
    readonly Dictionary<int, Sound> _clips = new();
    readonly Dictionary<int, Sound> _voices = new();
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
        var data = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) data[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = SoundOutput.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound)) return 0;
        _clips[++_next] = sound;
        return _next;
    }

    public void UnloadClip(int clip)
    {
        if (_clips.Remove(clip, out var sound)) Raylib.UnloadSound(sound);
    }

    public int NewVoice(int clip)
    {
        if (!_clips.TryGetValue(clip, out var sound)) return 0;
        _voices[++_next] = Raylib.LoadSoundAlias(sound);
        return _next;
    }

    public void FreeVoice(int voice)
    {
        if (!_voices.Remove(voice, out var alias)) return;
        Raylib.StopSound(alias);
        Raylib.UnloadSoundAlias(alias);
    }

    public void Play(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var alias)) return;
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
    }

    public void Stop(int voice) => With(voice, Raylib.StopSound);
    public void Pause(int voice) => With(voice, Raylib.PauseSound);
    public void Resume(int voice) => With(voice, Raylib.ResumeSound);
    public void SetVolume(int voice, float volume) => With(voice, a => Raylib.SetSoundVolume(a, volume));
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var alias) && Raylib.IsSoundPlaying(alias);

    void With(int voice, Action<Sound> act)
    {
        if (_voices.TryGetValue(voice, out var alias)) act(alias);
    }

    public void Dispose()
    {
        foreach (int voice in _voices.Keys.ToArray()) FreeVoice(voice);
        foreach (int clip in _clips.Keys.ToArray()) UnloadClip(clip);
        if (IsReady) Raylib.CloseAudioDevice();
    }
}
