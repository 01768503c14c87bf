namespace Engine.Audio;

/// <summary>
/// One voice of a <see cref="SoundRecipe"/>: a waveform starting at <see cref="start"/>, held for
/// <see cref="duration"/> seconds plus its envelope's release. A non-zero <see cref="endFrequency"/>
/// sweeps the pitch (evenly in octaves) over the held time; <see cref="chord"/> adds notes at
/// semitone offsets from the base frequency.
/// </summary>
public sealed class SoundLayer
{
    public Waveform waveform = Waveform.Sine;
    public float frequency = 440f;
    public float endFrequency;
    public List<float> chord = new();
    public float start;
    public float duration = 0.2f;
    public float volume = 1f;
    public Envelope envelope = new();
    /// <summary>Seed of the noise generator, so a noise layer sounds the same every time.</summary>
    public int seed = 1;

    public float End => MathF.Max(0f, start) + MathF.Max(0f, duration) + MathF.Max(0f, envelope?.release ?? 0f);

    public static SoundLayer Tone(Waveform waveform, float frequency, float duration, float volume = 1f) =>
        new() { waveform = waveform, frequency = frequency, duration = duration, volume = volume };

    public static SoundLayer Sweep(Waveform waveform, float from, float to, float duration, float volume = 1f) =>
        new() { waveform = waveform, frequency = from, endFrequency = to, duration = duration, volume = volume };

    public static SoundLayer NoiseBurst(float duration, float volume = 1f, float holdFrequency = 0f) =>
        new() { waveform = Waveform.Noise, frequency = holdFrequency, duration = duration, volume = volume, envelope = new Envelope(0.002f, 0.05f, 0.3f, 0.05f) };

    public static SoundLayer Chord(Waveform waveform, float root, float duration, params float[] semitones) =>
        new() { waveform = waveform, frequency = root, duration = duration, chord = new List<float>(semitones) };
}
