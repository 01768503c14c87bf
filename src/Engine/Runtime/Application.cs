namespace Engine;

/// <summary>Process-wide options and the quit request.</summary>
public static class Application
{
    static Runtime R => Runtime.Current;

    public static int TargetFrameRate { get => R.TargetFrameRate; set => R.TargetFrameRate = value; }

    /// <summary>Whether a touch also acts as a mouse click; the game turns it off.</summary>
    public static bool SimulateMouseWithTouches { get; set; } = true;

    /// <summary>Whether contact records may be reused between callbacks.</summary>
    public static bool ReuseCollisionCallbacks { get; set; }

    /// <summary>Whether written transforms reach physics at once (they never do here; kept as an option).</summary>
    public static bool AutoSyncTransforms { get; set; }

    public static bool IsPlaying => Runtime.CurrentOrNull is { IsShutDown: false };

    public static bool QuitRequested => Runtime.CurrentOrNull?.QuitRequested ?? false;

    /// <summary>Raised once when the application quits.</summary>
    public static event Action? Quitting
    {
        add => R.Quitting += value;
        remove => R.Quitting -= value;
    }

    public static void Quit() => Runtime.CurrentOrNull?.RequestQuit();
}
