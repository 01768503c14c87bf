namespace Engine.Content;

/// <summary>
/// Object paths inside one file: names from a top-level object down, joined by '/'. A name shared
/// by earlier siblings gets its index among them: "Level/Coin", "Level/Coin[1]", "Level/Coin[2]".
/// </summary>
internal static class ObjectPaths
{
    /// <summary>The path segment of <paramref name="o"/> among <paramref name="siblings"/>.</summary>
    public static string Segment(SceneObject o, IReadOnlyList<SceneObject> siblings)
    {
        int index = 0;
        foreach (var s in siblings)
        {
            if (s == o) break;
            if (s.Name == o.Name) index++;
        }
        return index == 0 ? o.Name : $"{o.Name}[{index}]";
    }

    public static string Join(string? parent, string segment) => string.IsNullOrEmpty(parent) ? segment : parent + "/" + segment;

    /// <summary>Whether a name can be written in a path without being misread.</summary>
    public static bool IsWritable(string name) => name.Length > 0 && !name.Contains('/') && !EndsWithIndex(name);

    /// <summary>Finds the object a path names, starting among <paramref name="roots"/>.</summary>
    public static SceneObject? Resolve(IReadOnlyList<SceneObject> roots, string path)
    {
        IReadOnlyList<SceneObject> level = roots;
        SceneObject? current = null;
        foreach (string segment in path.Split('/'))
        {
            current = Pick(level, segment);
            if (current is null) return null;
            level = current.Children;
        }
        return current;
    }

    /// <summary>Finds a descendant of <paramref name="root"/> by a path relative to it ("" is the root itself).</summary>
    public static SceneObject? ResolveBelow(SceneObject root, string relativePath)
    {
        if (relativePath.Length == 0) return root;
        SceneObject? current = root;
        foreach (string segment in relativePath.Split('/'))
        {
            current = Pick(current!.Children, segment);
            if (current is null) return null;
        }
        return current;
    }

    static SceneObject? Pick(IReadOnlyList<SceneObject> candidates, string segment)
    {
        string name = segment;
        int index = 0;
        if (EndsWithIndex(segment))
        {
            int open = segment.LastIndexOf('[');
            name = segment[..open];
            index = int.Parse(segment.AsSpan(open + 1, segment.Length - open - 2), System.Globalization.CultureInfo.InvariantCulture);
        }
        foreach (var c in candidates)
        {
            if (c.Name != name) continue;
            if (index-- == 0) return c;
        }
        return null;
    }

    static bool EndsWithIndex(string s)
    {
        if (s.Length < 3 || s[^1] != ']') return false;
        int open = s.LastIndexOf('[');
        if (open <= 0 || open >= s.Length - 2) return false;
        for (int i = open + 1; i < s.Length - 1; i++)
            if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }
}
