namespace Herdline.Desktop.Audio;

/// <summary>
/// What the sound output needs of a sound device: clips loaded from samples, and voices that each
/// play one clip. Handles are the device's own; 0 is never a valid one.
/// </summary>
internal interface ISoundDevice : IDisposable
{
    bool IsReady { get; }

    /// <summary>Loads mono samples at <see cref="SoundOutput.SampleRate"/>; 0 when the device refuses them.</summary>
    int LoadClip(float[] samples);
    void UnloadClip(int clip);

    /// <summary>A voice of a loaded clip, silent until played; a looping one plays on without a break until stopped.</summary>
    int NewVoice(int clip, bool loop);
    void FreeVoice(int voice);

    void Play(int voice, float volume, float pitch);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    bool IsPlaying(int voice);

    /// <summary>Keeps looping voices supplied; called once a frame.</summary>
    void Feed();
}
