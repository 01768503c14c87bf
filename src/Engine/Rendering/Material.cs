namespace Engine.Rendering;

/// <summary>How a surface reacts to the light.</summary>
public enum ShadingMode
{
    /// <summary>Diffuse light from the directional light plus ambient.</summary>
    Lit,
    /// <summary>Flat colour, no light.</summary>
    Unlit,
}

/// <summary>A surface pattern in world space, mixed from the colour and the pattern colour.</summary>
public enum MaterialPattern
{
    None,
    /// <summary>Squares of side 1 / patternScale on the x-z plane (finish lines).</summary>
    Checker,
    /// <summary>Bands across z of width 1 / patternScale (track markings).</summary>
    Stripes,
}

/// <summary>
/// The look of a surface, shared by reference: every renderer using one material is drawn in one batch.
/// </summary>
[ContentType]
public sealed class Material : Asset
{
    public Color color = Color.White;
    public Color emissionColor = Color.Black;
    /// <summary>Multiplies the emission colour; 0 turns emission off.</summary>
    public float emissionStrength;
    public ShadingMode shading = ShadingMode.Lit;
    /// <summary>Blends by the colour's alpha and draws after the opaque surfaces.</summary>
    public bool transparent;
    public MaterialPattern pattern = MaterialPattern.None;
    public Color patternColor = Color.Black;
    public float patternScale = 1f;

    public Material() { }

    public Material(Color color, string name = "")
    {
        this.color = color;
        Name = name;
    }

    /// <summary>The emitted light added on top of the shaded colour.</summary>
    public Color Emission => new(emissionColor.R * emissionStrength, emissionColor.G * emissionStrength, emissionColor.B * emissionStrength, 1f);
}
