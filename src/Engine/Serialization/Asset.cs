namespace Engine;

/// <summary>
/// A typed record of content shared by reference (flocking settings, materials, controllers...).
/// Copies of scene objects keep pointing at the same asset.
/// </summary>
public abstract class Asset
{
    /// <summary>Content path the asset was read from, when it came from a file.</summary>
    public string? SourcePath { get; set; }

    public string Name { get; set; } = "";

    public override string ToString() => string.IsNullOrEmpty(Name) ? GetType().Name : $"{GetType().Name} '{Name}'";
}
