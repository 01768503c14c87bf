using Engine;
using Engine.Content;
using Vesk;
using Vesk.Replay;

namespace Herdline.Desktop;

/// <summary>
/// What a fresh engine runtime needs before its first frame, windowed or headless: the game's
/// set-up, its scenes from the content folder, and the start-up scene.
/// </summary>
public static class GameStart
{
    public const int StartupSceneIndex = 0;

    /// <summary>The store key the level catalogue persists the current level under.</summary>
    public const string LevelKey = SettingsKeys.Level;

    /// <summary>
    /// Writes the start level asked for on the command line, so the level catalogue resumes there.
    /// Done once per process, before the first start-up scene.
    /// </summary>
    public static void ApplyStartLevel(LaunchOptions options)
    {
        if (options.Level is int level) SettingsStore.SetInt(LevelKey, level);
    }

    /// <summary>
    /// Registers the scenes and loads the start-up scene into the current runtime. A broken content
    /// folder throws a <see cref="ContentException"/> whose message names the file.
    /// </summary>
    public static void Begin(LaunchOptions options)
    {
        // Every run has a seed of its own, so its recording can be played again.
        int seed = options.Seed ?? Environment.TickCount;
        Rng.Seed(seed);
        Application.TargetFrameRate = 60;
        GameSetup.Initialize();
        var library = options.ContentDirectory is string dir ? new ContentLibrary(dir) : ContentLibrary.Open();
        library.RegisterScenes();
        var scenes = Runtime.Current.SceneManager;
        if (!scenes.HasScene(StartupSceneIndex))
            throw new ContentException(System.IO.Path.Combine(library.Root, ContentLibrary.ScenesFolder), null, null,
                $"has no scene with build index {StartupSceneIndex} to start with");
        // A replay records too, so both runs hold the same parts, but writes nothing. The autoplayer
        // on a throwaway save records only when asked to, so long runs keep their memory flat.
        bool throwaway = options.Autoplay && options.DataDirectory is null;
        if (options.ReplayPath is not null || !throwaway || options.RecordPath is not null)
            RunRecorder.Begin(seed, library.Root, options.ReplayPath is null && !throwaway ? RecordingStore.InDataFolder() : null, options.Autoplay);
        scenes.LoadSceneNow(StartupSceneIndex);
    }
}
