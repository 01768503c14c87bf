namespace Engine;

/// <summary>Size of the game's screen in pixels, set by the host each frame.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Dpi { get; set; } = 96f;
}
