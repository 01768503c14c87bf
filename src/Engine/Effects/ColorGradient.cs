/*
 * Maps a time to a colour by finding the two neighbouring keys and blending between them. Evaluate
 * relies on the keys being in ascending order and does not sort them.
 */
namespace Engine.Effects;

public struct GradientKey
{
    public float time;
    public Color color;

    public GradientKey(float time, Color color)
    {
        this.time = time;
        this.color = color;
    }
}

/// <summary>Colours at times in [0, 1] in ascending order, blended linearly, held beyond the ends. Empty is white.</summary>
public sealed class ColorGradient
{
    public List<GradientKey> keys = new();

    public ColorGradient() { }

    public ColorGradient(params GradientKey[] keys) => this.keys = new List<GradientKey>(keys);

    public Color Evaluate(float t)
    {
        int n = keys.Count;
        if (n == 0) return Color.White;
        if (n == 1 || t <= keys[0].time) return keys[0].color;
        if (t >= keys[n - 1].time) return keys[n - 1].color;
        // Stops at the first key not before t, so the key before it lies on the other side of t.
        for (int i = 1; i < n; i++)
        {
            var b = keys[i];
            if (t > b.time) continue;
            var a = keys[i - 1];
            float span = b.time - a.time;
            // With keys at 0.2 and 0.6, t = 0.3 gives (0.3 - 0.2) / 0.4 = 0.25, a quarter of the
            // way to the later colour.
            return span <= 0f ? b.color : Color.Lerp(a.color, b.color, (t - a.time) / span);
        }
        return keys[n - 1].color;
    }

    /// <summary>Full colour at birth, transparent at death.</summary>
    public static ColorGradient FadeOut() => new(new GradientKey(0f, Color.White), new GradientKey(1f, Color.White.WithAlpha(0f)));

    public static ColorGradient Between(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));
}
