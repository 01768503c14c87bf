namespace Engine.Rendering;

/// <summary>Draws one built-in shape with a material at its object's placement.</summary>
[ContentType]
public sealed class MeshRenderer : Component
{
    public MeshKind mesh = MeshKind.Box;
    public Material? material;
    /// <summary>Draws a soft round shadow on the surface below.</summary>
    public bool castsShadow;
    /// <summary>Whether shadows of other objects may land on this surface.</summary>
    public bool receivesShadows = true;
    public bool visible = true;
    /// <summary>Draws with that renderer's material instead of its own: a stand-in dressed like the model it stands in for.</summary>
    public MeshRenderer? materialFrom;
    /// <summary>Materials of a shape's further parts, from part 1 on; a part without one wears the main material.</summary>
    public Material?[] partMaterials = [];

    /// <summary>The material every user of it shares; replacing it changes only this renderer.</summary>
    public Material? SharedMaterial { get => material; set => material = value; }

    /// <summary>The material drawn with, after <see cref="materialFrom"/>.</summary>
    public Material? DrawnMaterial => materialFrom is { } source && source.Alive() ? source.material : material;

    /// <summary>The material a part of the shape is drawn with; part 0 is <see cref="DrawnMaterial"/>.</summary>
    public Material? PartMaterial(int part) =>
        part > 0 && partMaterials is { } parts && part - 1 < parts.Length && parts[part - 1] is { } own ? own : DrawnMaterial;

    /// <summary>The level-of-detail group this renderer is one level of, if any.</summary>
    public LodGroup? LodGroup { get; internal set; }
    /// <summary>Which of its group's levels this renderer belongs to.</summary>
    public int LodLevel { get; internal set; }

    /// <summary>Drawn this frame: live, enabled and visible.</summary>
    public bool IsDrawn => visible && IsActiveAndEnabled;

    /// <summary>World-space box around the shape.</summary>
    public Bounds WorldBounds => MeshShapes.LocalBounds(mesh).Transformed(SceneObject.LocalToWorld);

    protected override void OnEnable() => RenderRegistry.Current?.Renderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Renderers.Remove(this);
}
