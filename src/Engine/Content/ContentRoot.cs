namespace Engine.Content;

/// <summary>
/// Finds the content folder. A --content flag names it outright; otherwise the first content/
/// holding a README.md, looking beside the program first (a published game carries its content
/// there) and then in each folder above it (the repository's content/ under `dotnet run`).
/// </summary>
public static class ContentRoot
{
    public const string Flag = "--content";
    public const string FolderName = "content";
    public const string Marker = "README.md";

    /// <summary>The content folder for this run; a bad --content value, or no folder found, throws a <see cref="ContentException"/> saying so.</summary>
    public static string Locate(IReadOnlyList<string>? args = null) => Locate(args, AppContext.BaseDirectory);

    /// <summary>As <see cref="Locate(IReadOnlyList{string}?)"/>, for a program in <paramref name="programFolder"/>.</summary>
    public static string Locate(IReadOnlyList<string>? args, string programFolder)
    {
        if (FlagValue(args) is string chosen)
        {
            string full = System.IO.Path.GetFullPath(chosen);
            if (!Directory.Exists(full)) throw new ContentException($"{Flag}: no such folder '{chosen}'");
            return full;
        }
        string start = System.IO.Path.GetFullPath(programFolder);
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
        {
            string candidate = System.IO.Path.Combine(dir.FullName, FolderName);
            if (File.Exists(System.IO.Path.Combine(candidate, Marker))) return candidate;
        }
        throw new ContentException($"no {FolderName} folder beside the program ({System.IO.Path.Combine(start, FolderName)}) or above it; name one with {Flag} DIR");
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
