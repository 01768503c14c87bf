using System.Text.RegularExpressions;
using Engine.Content;

namespace Vesk.PathGeneratorScripts.Levels;

/// <summary>
/// Where levels live. A generated level is saved twice: the game's file under the generator's save
/// path, and its authoring copy (with the path pieces, for rebuilding) at the same path under
/// <see cref="AuthoringFolder"/>, which the game never reads.
/// </summary>
public static class LevelFiles
{
    public const string AuthoringFolder = "authoring";

    /// <summary>The content path of level <paramref name="name"/> in the folder <paramref name="savePath"/>.</summary>
    public static string LevelPath(string savePath, string name) => ContentPath.Normalize(savePath.TrimEnd('/') + "/" + name + ".json");

    public static string AuthoringCopyOf(string gameLevelPath) => AuthoringFolder + "/" + ContentPath.Normalize(gameLevelPath);

    /// <summary>The game's file for an authoring copy, or null when the path is not under the authoring folder.</summary>
    public static string? GameLevelOf(string authoringPath)
    {
        string n = ContentPath.Normalize(authoringPath);
        string prefix = AuthoringFolder + "/";
        return n.StartsWith(prefix, StringComparison.Ordinal) && n.Length > prefix.Length ? n[prefix.Length..] : null;
    }

    /// <summary>One past the highest number of the levels <paramref name="namePrefix"/>N.json in the folder; 1 when there are none.</summary>
    public static int NextFreeNumber(ContentLibrary library, string savePath, string namePrefix)
    {
        string folder = library.FullPath(savePath);
        if (!Directory.Exists(folder)) return 1;
        var pattern = new Regex("^" + Regex.Escape(namePrefix) + "([0-9]{1,9})\\.json$", RegexOptions.CultureInvariant);
        int highest = 0;
        foreach (string file in Directory.EnumerateFiles(folder, "*.json"))
        {
            var match = pattern.Match(System.IO.Path.GetFileName(file));
            if (match.Success) highest = Math.Max(highest, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        return highest + 1;
    }
}
