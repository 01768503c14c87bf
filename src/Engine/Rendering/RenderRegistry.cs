namespace Engine.Rendering;

/// <summary>
/// What a renderer needs of the running scene: the enabled cameras, mesh renderers, lights and
/// labels, and the render settings. One per runtime.
/// </summary>
public sealed class RenderRegistry : IRuntimeSystem
{
    public ComponentSet<Camera> Cameras { get; } = new();
    public ComponentSet<MeshRenderer> Renderers { get; } = new();
    public ComponentSet<DirectionalLight> Lights { get; } = new();
    public ComponentSet<WorldLabel> Labels { get; } = new();

    internal SkyboxMaterial? Skybox;
    internal bool Fog = true;
    internal float FogStart = 45f;
    internal float FogEnd = 140f;

    /// <summary>The registry of the running runtime, or none without one.</summary>
    public static RenderRegistry? Current => Runtime.CurrentOrNull is { IsShutDown: false } r ? r.GetSystem<RenderRegistry>() : null;
}
