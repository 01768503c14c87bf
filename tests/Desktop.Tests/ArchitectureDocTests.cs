/*
 * Checks the architecture document against the repository by text search, without compiling or
 * reflection. The test first gathers the words, declared names, folders and file names found on
 * disk, then sorts each distinct backticked token into path, file name or code name and looks it
 * up in the matching set. Tokens that fit none of these shapes are passed over.
 */
using System.Text.RegularExpressions;
using Engine.Content;

namespace Desktop.Tests;

/// <summary>The maintainers' map, docs/architecture.md, names only types, members and folders that exist.</summary>
public sealed partial class ArchitectureDocTests
{
    /// <summary>
    /// The repository is taken to be the folder that holds the content root.
    /// </summary>
    static readonly string Repository = Path.GetDirectoryName(ContentRoot.Locate())!;

    /// <summary>
    /// Excluding line breaks keeps a stray backtick from pairing with one on a later line.
    /// </summary>
    [GeneratedRegex("`([^`\n]+)`")]
    private static partial Regex Quoted();

    [GeneratedRegex(@"^[A-Za-z_]\w*(<\w+>)?(\.[A-Za-z_]\w*)*$")]
    private static partial Regex CodeName();

    [GeneratedRegex(@"^[\w-]+\.(json|md|cs)$")]
    private static partial Regex FileName();

    [GeneratedRegex(@"\b(?:class|struct|record|enum|interface)\s+(\w+)|\bnamespace\s+([\w.]+)")]
    private static partial Regex Declaration();

    [Fact]
    public void Every_name_and_folder_in_backticks_is_in_the_code()
    {
        string doc = File.ReadAllText(Path.Combine(Repository, "docs", "architecture.md"));
        var sources = new[] { "src", "tests" }.SelectMany(d => Directory.EnumerateFiles(Path.Combine(Repository, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Select(File.ReadAllText).ToArray();
        // Words inside comments and strings count too, so this set alone is weak proof that a name
        // exists.
        var words = new HashSet<string>(sources.SelectMany(s => Regex.Matches(s, @"\w+").Select(m => m.Value)), StringComparer.Ordinal);
        // A namespace is split at its dots, so A.B declares both A and B.
        var declared = new HashSet<string>(sources.SelectMany(s => Declaration().Matches(s))
            .SelectMany(m => m.Groups[1].Success ? [m.Groups[1].Value] : m.Groups[2].Value.Split('.')), StringComparer.Ordinal);
        var folders = Directory.EnumerateDirectories(Repository, "*", SearchOption.AllDirectories)
            .Select(d => Path.GetRelativePath(Repository, d).Replace('\\', '/') + "/").ToArray();
        var fileNames = new HashSet<string>(Directory.EnumerateFiles(Repository, "*", SearchOption.AllDirectories).Select(Path.GetFileName)!, StringComparer.Ordinal);

        var missing = new List<string>();
        foreach (string token in Quoted().Matches(doc).Select(m => m.Groups[1].Value).Distinct())
        {
            if (token.Contains('/') && !token.Contains(' ') && !token.Contains('"'))
            {
                string path = token.Split('*')[0];
                // A partial folder path passes if some folder ends with it, as Path/Levels does
                // for src/Path/Levels/.
                bool found = File.Exists(Path.Combine(Repository, path)) || Directory.Exists(Path.Combine(Repository, path))
                    || folders.Any(f => f.EndsWith("/" + path.TrimEnd('/') + "/", StringComparison.Ordinal));
                if (!found) missing.Add(token);
            }
            else if (FileName().IsMatch(token))
            {
                if (!fileNames.Contains(token)) missing.Add(token);
            }
            else if (CodeName().IsMatch(token))
            {
                // A member alone need only be in the code; a dotted name must also name a real type or namespace.
                var parts = token.Split('.').Select(p => p.Split('<')[0]).ToArray();
                // LevelRecord.Apply passes because both words occur and LevelRecord is declared;
                // that Apply belongs to LevelRecord is not checked.
                bool known = parts.All(words.Contains) && (parts.Length == 1 || parts.Any(declared.Contains));
                if (!known) missing.Add(token);
            }
        }
        Assert.True(missing.Count == 0, "docs/architecture.md names what the code does not have: " + string.Join(", ", missing));
    }
}
