namespace Engine.Content;

/// <summary>Content paths: relative to the content root, forward slashes, never leaving the root.</summary>
public static class ContentPath
{
    /// <summary>
    /// The canonical form of <paramref name="path"/> ("templates/./coin.json" becomes "templates/coin.json"),
    /// or null with the reason when it is absolute or climbs out of the root.
    /// </summary>
    public static string? TryNormalize(string path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(path)) { problem = "empty path"; return null; }
        string p = path.Replace('\\', '/');
        if (p.StartsWith('/') || System.IO.Path.IsPathRooted(path) || (p.Length >= 2 && p[1] == ':'))
        {
            problem = $"path '{path}' is absolute; content paths are relative to the content root";
            return null;
        }
        var parts = new List<string>();
        foreach (string part in p.Split('/'))
        {
            if (part.Length == 0 || part == ".") continue;
            if (part == "..")
            {
                if (parts.Count == 0) { problem = $"path '{path}' leaves the content root"; return null; }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        if (parts.Count == 0) { problem = $"path '{path}' names no file"; return null; }
        return string.Join('/', parts);
    }

    /// <summary>Like <see cref="TryNormalize"/>, throwing a <see cref="ContentException"/> naming the path.</summary>
    public static string Normalize(string path) =>
        TryNormalize(path, out var problem) ?? throw new ContentException(path, null, null, problem!);
}
