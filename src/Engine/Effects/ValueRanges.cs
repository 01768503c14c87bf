namespace Engine.Effects;

/// <summary>A float drawn uniformly between min and max for each particle.</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public FloatRange(float value) : this(value, value) { }

    public readonly float Sample(Random random) => min == max ? min : min + (max - min) * random.NextSingle();
}

/// <summary>A colour blended between two ends by one random fraction per particle.</summary>
public struct ColorRange
{
    public Color min;
    public Color max;

    public ColorRange(Color min, Color max)
    {
        this.min = min;
        this.max = max;
    }

    public ColorRange(Color value) : this(value, value) { }

    public readonly Color Sample(Random random) => min == max ? min : Color.Lerp(min, max, random.NextSingle());
}
