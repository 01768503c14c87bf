namespace Engine.Rendering;

/// <summary>Sunlight shining along its object's forward axis, with the ambient light of the scene.</summary>
[ContentType]
public sealed class DirectionalLight : Component
{
    public Color color = new(1f, 0.97f, 0.92f);
    public float intensity = 1f;
    /// <summary>Light reaching every surface from all around.</summary>
    public Color ambientColor = new(0.55f, 0.60f, 0.70f);

    /// <summary>The direction the light travels in (world).</summary>
    public Vec3 Direction => SceneObject.Forward;

    /// <summary>The earliest created live, enabled light, or none.</summary>
    public static DirectionalLight? Main => RenderRegistry.Current?.Lights.Earliest();

    protected override void OnEnable() => RenderRegistry.Current?.Lights.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Lights.Remove(this);
}
