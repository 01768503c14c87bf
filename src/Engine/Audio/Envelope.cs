namespace Engine.Audio;

/// <summary>
/// Attack, decay and release in seconds, sustain as a level in [0, 1]. The note rises during the attack,
/// falls to the sustain level, holds until the layer's duration ends, then fades out over the release.
/// </summary>
public sealed class Envelope
{
    public float attack = 0.005f;
    public float decay = 0.05f;
    public float sustain = 0.7f;
    public float release = 0.1f;

    public Envelope() { }

    public Envelope(float attack, float decay, float sustain, float release)
    {
        this.attack = attack;
        this.decay = decay;
        this.sustain = sustain;
        this.release = release;
    }

    /// <summary>Level at <paramref name="t"/> seconds after the note began, for a note held <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f) return 0f;
        if (t < held) return Held(t);
        float r = MathF.Max(0f, release);
        if (r <= 0f || t >= held + r) return 0f;
        return Held(held) * (1f - (t - held) / r);
    }

    float Held(float t)
    {
        float a = MathF.Max(0f, attack), d = MathF.Max(0f, decay), s = MathUtil.Clamp01(sustain);
        if (t < a) return t / a;
        if (t < a + d) return 1f - (1f - s) * (t - a) / d;
        return s;
    }
}
