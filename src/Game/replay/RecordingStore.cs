using System.Globalization;
using Engine;

namespace Vesk.Replay;

/// <summary>
/// The recordings in the data folder: every level played as its own file, of which the newest
/// <see cref="KeptRuns"/> are kept, and the best won run of each level (most coins, then the
/// shortest time) kept beside them for as long as no better one comes.
/// </summary>
public sealed class RecordingStore(string folder)
{
    public const string FolderName = "recordings";
    public const int KeptRuns = 20;
    const string RunPrefix = "run-";
    const string BestPrefix = "best-level-";

    int _written;

    public string Folder { get; } = folder;

    /// <summary>The store in the current data folder.</summary>
    public static RecordingStore InDataFolder() => new(System.IO.Path.Combine(DataDirectory.Path, FolderName));

    public string BestPath(int levelIndex) => System.IO.Path.Combine(Folder, BestPrefix + (levelIndex + 1).ToString(CultureInfo.InvariantCulture) + RecordingFile.Extension);

    /// <summary>Writes a played level; returns its file. Older runs beyond the kept number are removed.</summary>
    public string Save(RunRecording header, FrameLog frames)
    {
        var level = header.Level ?? throw new ArgumentException("a run recording names the level it is about", nameof(header));
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        string name = string.Create(CultureInfo.InvariantCulture, $"{RunPrefix}{stamp}-{_written++:000}-level-{level.Index + 1}{RecordingFile.Extension}");
        string path = System.IO.Path.Combine(Folder, name);
        RecordingFile.Write(path, header, frames);
        if (level.Won && Beats(level, Best(level.Index)?.Level)) File.Copy(path, BestPath(level.Index), overwrite: true);
        Prune();
        return path;
    }

    /// <summary>The best won run of a level, or null when there is none that can be read.</summary>
    public RunRecording? Best(int levelIndex)
    {
        string path = BestPath(levelIndex);
        if (!File.Exists(path)) return null;
        try { return RecordingFile.Read(path); }
        catch (RecordingException e)
        {
            Log.Warning($"{e.Message}; a new best run will take its place");
            return null;
        }
    }

    /// <summary>More coins, or as many in a shorter time.</summary>
    public static bool Beats(RecordedLevel run, RecordedLevel? best) =>
        best is null || run.Coins > best.Coins || (run.Coins == best.Coins && run.Seconds < best.Seconds);

    /// <summary>The run files, oldest first.</summary>
    public IReadOnlyList<string> Runs() => Directory.Exists(Folder)
        ? Directory.GetFiles(Folder, RunPrefix + "*" + RecordingFile.Extension).Order(StringComparer.Ordinal).ToArray()
        : [];

    void Prune()
    {
        var runs = Runs();
        for (int i = 0; i < runs.Count - KeptRuns; i++)
        {
            try { File.Delete(runs[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Could not remove the old recording {runs[i]}: {e.Message}");
            }
        }
    }
}
