namespace Engine.UI;

/// <summary>A coloured shape; a filled image shows only <see cref="fillAmount"/> of its rectangle (progress bars).</summary>
[ContentType]
public class Image : Graphic
{
    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle as a fraction of its shorter side (0 to 0.5).</summary>
    public float cornerRadius = 0.2f;

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public FillOrigin fillOrigin = FillOrigin.Left;

    /// <summary>Stored as configured; read and write through <see cref="FillAmount"/>, which keeps it in [0, 1].</summary>
    public float fillAmount = 1f;

    public float FillAmount
    {
        get => MathUtil.Clamp01(fillAmount);
        set => fillAmount = MathUtil.Clamp01(value);
    }

    /// <summary>The part of <paramref name="full"/> to show: all of it unless the image is filled.</summary>
    public Rect VisibleRect(Rect full)
    {
        if (type != ImageType.Filled) return full;
        float f = FillAmount;
        if (fillMethod == FillMethod.Vertical)
        {
            float h = full.Height * f;
            return fillOrigin == FillOrigin.Top ? full with { Y = full.YMax - h, Height = h } : full with { Height = h };
        }
        float w = full.Width * f;
        return fillOrigin == FillOrigin.Right ? full with { X = full.XMax - w, Width = w } : full with { Width = w };
    }
}
