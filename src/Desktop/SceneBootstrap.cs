using Engine;

namespace Herdline.Desktop;

/// <summary>
/// Where the host hands over to the game: what runs once the runtime exists, the first scene,
/// and the layers that join each windowed frame.
/// </summary>
public static class SceneBootstrap
{
    /// <summary>Fills the runtime with the first scene.</summary>
    public static void Load(LaunchOptions options)
    {
        // The game's start-up scene (build index 0) replaces the demo here once it exists; it also
        // takes --level, --autoplay and --levels from the options.
        if (options.Level is not null || options.Autoplay)
            Log.Info("--level and --autoplay take effect once the game scenes are in; showing the demo scene.");
        DemoScene.Build(headless: options.Headless);
    }

    /// <summary>Input, UI canvas and sound for the window, in the order they run.</summary>
    public static List<IHostLayer> CreateLayers(LaunchOptions options) => new();
}
