namespace Engine.Rendering;

/// <summary>
/// Scene-wide look: the sky and the distance fog. Values belong to the running runtime and return
/// to their defaults with a new one.
/// </summary>
public static class RenderSettings
{
    /// <summary>The sky behind everything; none draws the camera's background colour.</summary>
    public static SkyboxMaterial? skybox
    {
        get => RenderRegistry.Current?.Skybox;
        set { if (RenderRegistry.Current is { } r) r.Skybox = value; }
    }

    /// <summary>Whether distant surfaces fade into the horizon colour.</summary>
    public static bool fog
    {
        get => RenderRegistry.Current?.Fog ?? true;
        set { if (RenderRegistry.Current is { } r) r.Fog = value; }
    }

    public static float fogStartDistance
    {
        get => RenderRegistry.Current?.FogStart ?? 45f;
        set { if (RenderRegistry.Current is { } r) r.FogStart = value; }
    }

    public static float fogEndDistance
    {
        get => RenderRegistry.Current?.FogEnd ?? 140f;
        set { if (RenderRegistry.Current is { } r) r.FogEnd = value; }
    }
}
