namespace Engine;

/// <summary>Where the game keeps the player's files: XDG_DATA_HOME (or ~/.local/share) / herdline, unless overridden.</summary>
public static class DataDirectory
{
    public const string GameFolder = "herdline";
    public const string OverrideVariable = "HERDLINE_DATA_DIR";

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
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string baseDir = !string.IsNullOrEmpty(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return System.IO.Path.Combine(baseDir, GameFolder);
        }
    }
}
