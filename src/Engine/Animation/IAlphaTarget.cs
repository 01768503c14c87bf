namespace Engine.Animation;

/// <summary>Something whose opacity an animation clip can drive (UI graphics implement it).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
