using System.Text.Json;

namespace Engine;

/// <summary>
/// The persistent key-value store of integers: one JSON file in the data directory, replaced
/// atomically on every change. A corrupt file is moved aside as a backup, reported once, and the
/// game goes on with defaults.
/// </summary>
public static class SettingsStore
{
    public const string FileName = "settings.json";

    static readonly object s_lock = new();
    static Dictionary<string, int>? s_values;
    static string? s_loadedFrom;

    public static string FilePath => System.IO.Path.Combine(DataDirectory.Path, FileName);

    static Dictionary<string, int> Values
    {
        get
        {
            string path = FilePath;
            if (s_values is null || s_loadedFrom != path)
            {
                s_values = Load(path);
                s_loadedFrom = path;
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
            if (Values.TryGetValue(key, out int old) && old == value && File.Exists(FilePath)) return;
            Values[key] = value;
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
            string path = FilePath;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                string temp = path + ".tmp";
                var sorted = new SortedDictionary<string, int>(Values, StringComparer.Ordinal);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                    JsonSerializer.Serialize(stream, sorted, new JsonSerializerOptions { WriteIndented = true });
                    stream.Flush(true);
                }
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not save settings to {path}: {e.Message}");
            }
        }
    }

    static Dictionary<string, int> Load(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, int>();
        try
        {
            string text = File.ReadAllText(path);
            var values = JsonSerializer.Deserialize<Dictionary<string, int>>(text);
            if (values is null) throw new JsonException("the file holds no object");
            return values;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string backup = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
            try { File.Move(path, backup, overwrite: true); }
            catch (Exception) { backup = "(could not be moved aside)"; }
            Log.Warning($"Settings file {path} is unreadable ({FirstLine(e.Message)}); kept as {backup}, starting with defaults.");
            return new Dictionary<string, int>();
        }
    }

    static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
