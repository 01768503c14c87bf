/*
 * Turns the bytes of the settings file into the store's dictionary, salvaging what it can from a
 * damaged one. The Values getter calls Load while its callers hold the store's lock, having just
 * cleared s_savingOff, and writes the result back when rewrite is true. Load reads the bytes
 * through SaveFileReader and hands them to Parse, which falls back to Salvage when the JSON is
 * malformed. Anything lost on the way leads to a backup, a log entry and a player notice.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine;

public static partial class SettingsStore
{
    static readonly JsonDocumentOptions s_lenient = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // Reads the file, keeping what can be kept; rewrite says the repaired values should replace it.
    static Dictionary<string, int> Load(string path, out bool rewrite)
    {
        rewrite = false;
        switch (SaveFileReader.TryRead(path, out byte[] bytes, out string problem))
        {
            case SaveFileReader.Outcome.Missing:
                return new Dictionary<string, int>();
            case SaveFileReader.Outcome.Unreadable:
                // Save skips writing while this is set, so the empty dictionary returned below
                // never replaces the file that could not be read.
                s_savingOff = $"{path} cannot be read ({problem})";
                Log.Warning($"Settings file {path} cannot be read ({problem}); it is left as it is and progress is not saved this time.");
                PlayerNotices.Post("Your save cannot be read, so progress is not saved this time; see the log.");
                return new Dictionary<string, int>();
        }

        var values = Parse(bytes, out var dropped, out string? broken);
        if (dropped.Count == 0 && broken is null) return values;

        // The copy comes first because the caller overwrites the file as soon as Load returns with
        // rewrite set.
        string backup = KeepBackup(path, bytes);
        rewrite = true;
        // Dropped keys alone count as a repair even if nothing was kept: {"a":"x"} leaves broken
        // null and reports 0 values.
        if (broken is not null && values.Count == 0)
        {
            Log.Warning($"Settings file {path} is unreadable ({broken}); kept as {backup}, starting with defaults.");
            PlayerNotices.Post("Your save was damaged and has been reset; a copy was kept.");
        }
        else
        {
            string what = broken is not null ? $"the file is damaged ({broken})" : $"{Describe(dropped)} did not read as whole numbers";
            Log.Warning($"Settings file {path} was repaired: {what}; kept {values.Count} value(s), original kept as {backup}.");
            PlayerNotices.Post("Your save was damaged and has been repaired; a copy was kept.");
        }
        return values;
    }

    /// <summary>
    /// Sets broken when the root is not an object or the syntax fails; dropped is filled only from
    /// well-formed JSON, with keys whose value is no int, such as 2.5, "7" or 3000000000.
    /// </summary>
    static Dictionary<string, int> Parse(byte[] bytes, out List<string> dropped, out string? broken)
    {
        dropped = new List<string>();
        broken = null;
        try
        {
            using var document = JsonDocument.Parse(bytes, s_lenient);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                broken = $"it holds {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return new Dictionary<string, int>();
            }
            var values = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int v)) values[property.Name] = v;
                else dropped.Add(property.Name);
            }
            return values;
        }
        catch (JsonException e)
        {
            broken = FirstLine(e.Message);
            return Salvage(bytes);
        }
    }

    /// <summary>
    /// The lookahead also bars digits, so backtracking cannot shorten a number: "a": 12.5 gives no
    /// match, rather than 12 or 1.
    /// </summary>
    static readonly Regex s_pair = new("\"((?:[^\"\\\\]|\\\\.)*)\"\\s*:\\s*(-?[0-9]+)(?![0-9.eE])", RegexOptions.CultureInvariant);

    // A file cut short or mangled still shows its "key": number pairs; keep those that fit.
    static Dictionary<string, int> Salvage(byte[] bytes)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        string text = Encoding.UTF8.GetString(bytes);
        foreach (Match m in s_pair.Matches(text))
        {
            // The pattern accepts any number of digits, so values outside the int range are
            // skipped here.
            if (int.TryParse(m.Groups[2].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
                values[Regex.Unescape(m.Groups[1].Value)] = v;
        }
        return values;
    }

    /// <summary>
    /// Returns text for the log: the backup's path, or the reason there is none, so a failed copy
    /// does not stop loading.
    /// </summary>
    static string KeepBackup(string path, byte[] bytes)
    {
        string backup = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.WriteAllBytes(backup, bytes);
            return backup;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(no copy: " + e.Message + ")";
        }
    }

    /// <summary>
    /// Seven keys give the first five names and "and 2 more".
    /// </summary>
    static string Describe(List<string> keys) =>
        string.Join(", ", keys.Take(5).Select(k => $"\"{k}\"")) + (keys.Count > 5 ? $" and {keys.Count - 5} more" : "");

    static string FirstLine(string s)
    {
        int i = s.IndexOf('\n');
        return i < 0 ? s : s[..i];
    }
}
