namespace Engine;

/// <summary>
/// Where the game keeps the player's files, unless overridden: $XDG_DATA_HOME/herdline (or
/// ~/.local/share/herdline) on Linux, %APPDATA%\Herdline on Windows, and
/// ~/Library/Application Support/Herdline on macOS. It is never the current folder: with no
/// usable home it cannot be found at all.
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

    /// <summary>The folder; throws <see cref="IOException"/> when there is no home to put it in.</summary>
    public static string Path => TryResolve(out string path, out string problem) ? path : throw new IOException(problem);

    /// <summary>Finds the folder; false, with the reason, when none can be found.</summary>
    public static bool TryResolve(out string path, out string problem)
    {
        problem = "";
        path = "";
        if (!string.IsNullOrEmpty(s_override)) { path = s_override; return true; }
        string? env = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(env)) { path = System.IO.Path.GetFullPath(env); return true; }
        var platform = CurrentPlatform;
        // The home the system's password file gives is not asked for: an unset HOME is a broken session.
        string home = platform == Platform.Windows
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)
            : Environment.GetEnvironmentVariable("HOME") ?? "";
        path = DefaultFor(platform, Environment.GetEnvironmentVariable, home,
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        bool underHome = platform != Platform.Windows && path.StartsWith(System.IO.Path.Combine(home, "x")[..^1], StringComparison.Ordinal);
        if (System.IO.Path.IsPathRooted(path) && (!underHome || Directory.Exists(home))) return true;
        problem = string.IsNullOrEmpty(home)
            ? "there is nowhere to keep saved progress: HOME is not set and XDG_DATA_HOME names no absolute folder; give --data-dir DIR"
            : $"there is nowhere to keep saved progress: HOME ({home}) is not an existing folder; give --data-dir DIR";
        path = "";
        return false;
    }

    /// <summary>Makes sure the folder exists and takes files; false, with the reason, when it does not.</summary>
    public static bool CheckWritable(string folder, out string problem)
    {
        problem = "";
        if (File.Exists(folder) || (System.IO.Path.Exists(folder) && !Directory.Exists(folder)))
        {
            problem = $"{folder} is a file, not a folder";
            return false;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"the folder {folder} cannot be created ({e.Message})";
            return false;
        }
        string probe = System.IO.Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the folder {folder} cannot be written ({e.Message})";
            return false;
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
