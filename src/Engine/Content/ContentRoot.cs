namespace Engine.Content;

/// <summary>Finds the content folder: a --content flag, else the nearest content/README.md above the program, else content/ beside it.</summary>
public static class ContentRoot
{
    public const string Flag = "--content";
    public const string FolderName = "content";
    public const string Marker = "README.md";

    /// <summary>The content folder for this run; a bad --content value throws a <see cref="ContentException"/> naming the flag.</summary>
    public static string Locate(IReadOnlyList<string>? args = null)
    {
        if (FlagValue(args) is string chosen)
        {
            string full = System.IO.Path.GetFullPath(chosen);
            if (!Directory.Exists(full)) throw new ContentException($"{Flag}: no such folder '{chosen}'");
            return full;
        }
        string start = AppContext.BaseDirectory;
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, FolderName);
            if (File.Exists(System.IO.Path.Combine(candidate, Marker))) return candidate;
        }
        return System.IO.Path.Combine(start, FolderName);
    }

    static string? FlagValue(IReadOnlyList<string>? args)
    {
        if (args is null) return null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == Flag)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new ContentException($"{Flag}: expected a folder after the flag");
                return args[i + 1];
            }
            if (args[i].StartsWith(Flag + "=", StringComparison.Ordinal))
            {
                string value = args[i][(Flag.Length + 1)..];
                return value.Length > 0 ? value : throw new ContentException($"{Flag}: expected a folder after '='");
            }
        }
        return null;
    }
}
