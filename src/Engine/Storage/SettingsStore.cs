using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value store of integers: one JSON file in the data directory, replaced
/// atomically on every change. A damaged file keeps every value that still reads (the original is
/// kept beside it as a backup); a file that cannot be read at all is left untouched and the game
/// goes on without saving. Each of these is logged and shown to the player once.
/// </summary>
public static partial class SettingsStore
{
    public const string FileName = "settings.json";

    static readonly object s_lock = new();
    static Dictionary<string, int>? s_values;
    static string? s_loadedFrom;
    static string? s_savingOff;
    static string? s_lastWriteProblem;

    public static string FilePath => System.IO.Path.Combine(DataDirectory.Path, FileName);

    /// <summary>Why the store does not write its file, or null while it does.</summary>
    public static string? SavingOff
    {
        get { lock (s_lock) { _ = Values; return s_savingOff; } }
    }

    static Dictionary<string, int> Values
    {
        get
        {
            string path = FilePath;
            if (s_values is null || s_loadedFrom != path)
            {
                s_loadedFrom = path;
                s_savingOff = null;
                s_lastWriteProblem = null;
                s_values = Load(path, out bool rewrite);
                if (rewrite) Write(path, s_values);
            }
            return s_values;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_lock) return Values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    /// <summary>Every value, ordered by key.</summary>
    public static IReadOnlyList<KeyValuePair<string, int>> Snapshot()
    {
        lock (s_lock) return Values.OrderBy(p => p.Key, StringComparer.Ordinal).ToArray();
    }

    public static bool HasKey(string key)
    {
        lock (s_lock) return Values.ContainsKey(key);
    }

    public static void SetInt(string key, int value)
    {
        lock (s_lock)
        {
            if (Values.TryGetValue(key, out int old) && old == value && (s_savingOff is not null || File.Exists(FilePath))) return;
            Values[key] = value;
            Save();
        }
    }

    /// <summary>
    /// Sets several values in one write of the file, so a kill part-way never keeps some of them
    /// without the others (a purchase's price and what it bought).
    /// </summary>
    public static void SetInts(params (string Key, int Value)[] values)
    {
        lock (s_lock)
        {
            var stored = Values;
            foreach (var (key, value) in values) stored[key] = value;
            Save();
        }
    }

    public static void DeleteKey(string key)
    {
        lock (s_lock)
        {
            if (Values.Remove(key)) Save();
        }
    }

    /// <summary>Forgets the in-memory copy, so the next read comes from the file.</summary>
    public static void Reload()
    {
        lock (s_lock) s_values = null;
    }

    /// <summary>Writes the values to a temporary file, then renames it over the store.</summary>
    public static void Save()
    {
        lock (s_lock)
        {
            var values = Values;
            if (s_savingOff is null) Write(FilePath, values);
        }
    }

    /// <summary>Saves unless another thread holds the store for longer than <paramref name="wait"/>.</summary>
    public static bool TrySave(TimeSpan wait)
    {
        if (!Monitor.TryEnter(s_lock, wait)) return false;
        try { Save(); }
        finally { Monitor.Exit(s_lock); }
        return true;
    }

    static void Write(string path, Dictionary<string, int> values)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            string temp = path + ".tmp";
            var sorted = new SortedDictionary<string, int>(values, StringComparer.Ordinal);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, sorted, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(true);
            }
            File.Move(temp, path, overwrite: true);
            s_lastWriteProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A failing disk fails every write: say it once until a write gets through again.
            if (s_lastWriteProblem == e.Message) return;
            s_lastWriteProblem = e.Message;
            Log.Warning($"Could not save settings to {path}: {e.Message}");
            PlayerNotices.Post("Progress cannot be saved right now; see the log.");
        }
    }
}
