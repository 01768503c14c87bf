namespace Engine.Audio;

/// <summary>
/// Plays a <see cref="SoundRecipe"/> through the <see cref="AudioSystem"/>. Playing again restarts it;
/// disabling or destroying the source stops it.
/// </summary>
[ContentType]
public sealed class AudioSource : Component
{
    public SoundRecipe? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Which of the player's volumes this source follows.</summary>
    public SoundChannel channel = SoundChannel.Effects;
    /// <summary>Off by default: most sources wait for the game to play them.</summary>
    public bool playOnAwake;

    int _voice;
    readonly List<int> _oneShots = new();

    internal string SceneObjectName => SceneObjectOrNull?.Name ?? "";

    public bool IsPlaying => _voice != 0 && (System?.IsVoicePlaying(_voice) ?? false);

    static AudioSystem? System => Runtime.CurrentOrNull?.GetSystem<AudioSystem>();

    public void Play()
    {
        if (clip is null)
        {
            Log.Warning($"AudioSource on '{SceneObjectName}' has no clip to play");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"AudioSource on '{SceneObjectName}' is disabled and cannot play");
            return;
        }
        var system = System;
        if (system is null) return;
        if (_voice != 0) system.StopVoice(_voice);
        _voice = system.StartVoice(this, clip, Volume, Pitch, loop);
    }

    /// <summary>Plays a clip once on top of whatever this source plays; stopping the source stops it too.</summary>
    public void PlayOneShot(SoundRecipe oneShot, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(oneShot);
        if (!IsActiveAndEnabled) return;
        var system = System;
        if (system is null) return;
        _oneShots.RemoveAll(v => !system.IsVoicePlaying(v));
        _oneShots.Add(system.StartVoice(this, oneShot, Volume * MathUtil.Clamp01(volumeScale), Pitch, false));
    }

    public void Stop()
    {
        var system = Runtime.CurrentOrNull?.FindSystem<AudioSystem>();
        if (system is null) return;
        if (_voice != 0) system.StopVoice(_voice);
        _voice = 0;
        foreach (int v in _oneShots) system.StopVoice(v);
        _oneShots.Clear();
    }

    float Volume => MathUtil.Clamp01(volume);
    float Pitch => MathUtil.Clamp(pitch, 0.05f, 4f);

    protected override void OnEnable()
    {
        if (playOnAwake) Play();
    }

    protected override void OnDisable() => Stop();
}
