using System.Text.Json;
using Engine;

namespace Vesk;

/// <summary>
/// The publisher's level reports, appended as JSON lines with a timestamp to events.jsonl in the
/// data directory, so a player or developer can read what was played. Nothing waits on them.
/// </summary>
public sealed class PublisherService
{
    public const string FileName = "events.jsonl";

    static PublisherService? s_instance;

    public static PublisherService Instance => s_instance ??= new PublisherService();

    public bool IsInitialized => true;

    /// <summary>Overrides the clock in tests.</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    public static string FilePath => Path.Combine(DataDirectory.Path, FileName);

    public void LevelStarted(string levelName) => Append("level_started", levelName);
    public void GameplayStarted() => Append("gameplay_started", null);
    public void LevelCompleted() => Append("level_completed", null);
    public void LevelFailed() => Append("level_failed", null);

    void Append(string eventName, string? levelName)
    {
        var record = new Dictionary<string, string>
        {
            ["time"] = Clock().ToString("O"),
            ["event"] = eventName,
        };
        if (levelName is not null) record["level"] = levelName;
        try
        {
            Directory.CreateDirectory(DataDirectory.Path);
            File.AppendAllText(FilePath, JsonSerializer.Serialize(record) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not write level report to {FilePath}: {e.Message}");
        }
    }
}
