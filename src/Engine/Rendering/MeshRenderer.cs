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

    /// <summary>The material every user of it shares; replacing it changes only this renderer.</summary>
    public Material? SharedMaterial { get => material; set => material = value; }

    /// <summary>Drawn this frame: live, enabled and visible.</summary>
    public bool IsDrawn => visible && IsActiveAndEnabled;

    /// <summary>World-space box around the shape.</summary>
    public Bounds WorldBounds => MeshShapes.LocalBounds(mesh).Transformed(SceneObject.LocalToWorld);

    protected override void OnEnable() => RenderRegistry.Current?.Renderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Renderers.Remove(this);
}
