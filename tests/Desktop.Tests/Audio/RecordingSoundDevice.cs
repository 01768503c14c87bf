using Herdline.Desktop.Audio;

namespace Desktop.Tests.Audio;

/// <summary>A sound device that only remembers what it was told: which voices play, how loud, and every start.</summary>
sealed class RecordingSoundDevice : ISoundDevice
{
    public sealed class VoiceState
    {
        public bool Playing, Paused, Loop;
        public float Volume;
    }

    readonly Dictionary<int, VoiceState> _voices = new();
    int _next;

    public bool IsReady => true;

    /// <summary>Every start of a voice, with its volume.</summary>
    public List<(int Voice, float Volume)> Starts { get; } = new();

    /// <summary>Voices the device would be sending to the speakers now.</summary>
    public IEnumerable<VoiceState> Audible => _voices.Values.Where(v => v.Playing && !v.Paused);

    public int LoadClip(float[] samples) => ++_next;
    public void UnloadClip(int clip) { }
    public int NewVoice(int clip, bool loop)
    {
        int voice = Add(++_next);
        _voices[voice].Loop = loop;
        return voice;
    }

    /// <summary>The voices made to loop on the device.</summary>
    public int Loops => _voices.Values.Count(v => v.Loop);
    public void FreeVoice(int voice) => _voices.Remove(voice);

    public void Play(int voice, float volume, float pitch)
    {
        var v = _voices[voice];
        (v.Playing, v.Paused, v.Volume) = (true, false, volume);
        Starts.Add((voice, volume));
    }

    public void Stop(int voice) => _voices[voice].Playing = false;
    public void Pause(int voice) => _voices[voice].Paused = true;
    public void Resume(int voice) => _voices[voice].Paused = false;
    public void SetVolume(int voice, float volume) => _voices[voice].Volume = volume;
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.Playing;

    public void Feed() => Feeds++;

    /// <summary>How many frames the output kept its loops supplied.</summary>
    public int Feeds { get; private set; }

    public void Dispose() { }

    int Add(int voice)
    {
        _voices[voice] = new VoiceState();
        return voice;
    }
}
