namespace Engine;

/// <summary>
/// Where the game keeps the player's files, unless overridden: $XDG_DATA_HOME/herdline (or
/// ~/.local/share/herdline) on Linux, %APPDATA%\Herdline on Windows, and
/// ~/Library/Application Support/Herdline on macOS.
/// </summary>
public static class DataDirectory
{
    public const string GameFolder = "herdline";
    /// <summary>The folder's name where the system's convention is a capitalised one.</summary>
    public const string TitledGameFolder = "Herdline";
    public const string OverrideVariable = "HERDLINE_DATA_DIR";

    /// <summary>The systems whose usual data folders differ.</summary>
    public enum Platform { Linux, Windows, MacOS }

    static string? s_override;

    /// <summary>Set by --data-dir and by tests; null returns to the default.</summary>
    public static string? Override { get => s_override; set => s_override = value; }

    public static string Path
    {
        get
        {
            if (!string.IsNullOrEmpty(s_override)) return s_override;
            string? env = Environment.GetEnvironmentVariable(OverrideVariable);
            if (!string.IsNullOrEmpty(env)) return env;
            return DefaultFor(CurrentPlatform, Environment.GetEnvironmentVariable,
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
                Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        }
    }

    public static Platform CurrentPlatform =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>The default folder on a system, given its environment, the home folder and the roaming application-data folder.</summary>
    public static string DefaultFor(Platform platform, Func<string, string?> environment, string home, string applicationData)
    {
        switch (platform)
        {
            case Platform.Windows:
                string? appData = environment("APPDATA");
                return System.IO.Path.Combine(!string.IsNullOrEmpty(appData) ? appData : applicationData, TitledGameFolder);
            case Platform.MacOS:
                return System.IO.Path.Combine(home, "Library", "Application Support", TitledGameFolder);
            default:
                string? xdg = environment("XDG_DATA_HOME");
                // The XDG rules ignore a relative path: it would move with the working folder.
                string baseDir = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
                return System.IO.Path.Combine(baseDir, GameFolder);
        }
    }
}
