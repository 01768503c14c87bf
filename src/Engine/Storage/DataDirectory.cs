namespace Engine;

/// <summary>
/// Where the game keeps the player's files: XDG_DATA_HOME (or ~/.local/share) / herdline, unless
/// overridden. It is never the current folder: with no usable home it cannot be found at all.
/// </summary>
public static class DataDirectory
{
    public const string GameFolder = "herdline";
    public const string OverrideVariable = "HERDLINE_DATA_DIR";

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
        // A relative XDG_DATA_HOME is invalid and ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg))
        {
            path = System.IO.Path.Combine(xdg, GameFolder);
            return true;
        }
        string? home = OperatingSystem.IsWindows()
            ? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)
            : Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrEmpty(home) || !System.IO.Path.IsPathRooted(home) || !Directory.Exists(home))
        {
            problem = string.IsNullOrEmpty(home)
                ? "there is nowhere to keep saved progress: HOME is not set and XDG_DATA_HOME names no absolute folder; give --data-dir DIR"
                : $"there is nowhere to keep saved progress: HOME ({home}) is not an existing folder and XDG_DATA_HOME names no absolute folder; give --data-dir DIR";
            return false;
        }
        path = System.IO.Path.Combine(home, ".local", "share", GameFolder);
        return true;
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
}
