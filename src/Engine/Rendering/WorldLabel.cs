namespace Engine.Rendering;

/// <summary>A line of text at a point in the world, always facing the camera (a count above the crowd, a gate's sign).</summary>
[ContentType]
public sealed class WorldLabel : Component
{
    public string text = "";
    /// <summary>Height of the letters in world units.</summary>
    public float size = 0.6f;
    public Color color = Color.White;
    public Color outlineColor = new(0f, 0f, 0f, 0.55f);
    /// <summary>Fill of a rounded badge behind the text; fully see-through draws none.</summary>
    public Color backgroundColor = Color.Clear;
    /// <summary>Added to the object's position (world).</summary>
    public Vec3 offset;
    public bool visible = true;
    /// <summary>Drawn as part of the scene: fogged with distance and hidden behind nearer things (a gate's sign). Off, it is drawn over the picture (the crowd's count).</summary>
    public bool inScene;

    public Vec3 WorldPosition => SceneObject.Position + offset;

    public bool IsDrawn => visible && IsActiveAndEnabled && !string.IsNullOrEmpty(text);

    protected override void OnEnable() => RenderRegistry.Current?.Labels.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Labels.Remove(this);
}
