namespace Engine.Rendering;

/// <summary>A sky drawn as a vertical gradient: top at the zenith, horizon at eye level, bottom below.</summary>
[ContentType]
public sealed class SkyboxMaterial : Asset
{
    public Color topColor = new(0.33f, 0.62f, 0.95f);
    public Color horizonColor = new(0.80f, 0.91f, 1.00f);
    public Color bottomColor = new(0.93f, 0.95f, 0.98f);

    /// <summary>The colour at a view direction with the given height (-1 straight down, 1 straight up).</summary>
    public Color Evaluate(float directionY)
    {
        float t = MathF.Sqrt(MathF.Min(1f, MathF.Abs(directionY)));
        return directionY >= 0f ? Color.Lerp(horizonColor, topColor, t) : Color.Lerp(horizonColor, bottomColor, t);
    }
}
