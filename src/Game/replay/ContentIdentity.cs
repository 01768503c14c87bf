using System.Globalization;
using System.Reflection;
using System.Text;

namespace Vesk.Replay;

/// <summary>What a recording was played on: the game's version and a hash over every content file.</summary>
public static class ContentIdentity
{
    /// <summary>A hash of each file's path inside the folder and its bytes, in path order.</summary>
    public static string Of(string contentRoot)
    {
        ulong h = Fnv.Offset;
        if (!Directory.Exists(contentRoot)) return "none";
        var files = Directory.GetFiles(contentRoot, "*", SearchOption.AllDirectories)
            .Select(f => (Relative: System.IO.Path.GetRelativePath(contentRoot, f).Replace('\\', '/'), Full: f))
            .OrderBy(f => f.Relative, StringComparer.Ordinal);
        foreach (var (relative, full) in files)
        {
            h = Fnv.Add(h, Encoding.UTF8.GetBytes(relative));
            h = Fnv.Add(h, 0);
            try { h = Fnv.Add(h, File.ReadAllBytes(full)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { h = Fnv.Add(h, 1); }
        }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    public static string GameVersion { get; } =
        typeof(ContentIdentity).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ContentIdentity).Assembly.GetName().Version?.ToString() ?? "unknown";
}
