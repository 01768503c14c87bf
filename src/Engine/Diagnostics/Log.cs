namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}

/// <summary>The engine log: information, warnings and errors, to the console and to a capture tests read.</summary>
public static class Log
{
    static readonly object s_lock = new();
    static readonly List<LogEntry> s_entries = new();

    /// <summary>Lowest level written to the console; null writes nothing.</summary>
    public static LogLevel? ConsoleLevel { get; set; } = LogLevel.Info;

    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e, object? context) =>
        Write(LogLevel.Error, context is null ? $"Exception: {e}" : $"Exception in {context}: {e}");

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        lock (s_lock) s_entries.Add(entry);
        if (ConsoleLevel is LogLevel min && level >= min)
        {
            var writer = level == LogLevel.Info ? Console.Out : Console.Error;
            writer.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
        }
        Written?.Invoke(entry);
    }

    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (s_lock) return s_entries.ToArray(); }
    }

    public static int Count(LogLevel level)
    {
        lock (s_lock) return s_entries.Count(e => e.Level == level);
    }

    public static bool Contains(LogLevel level, string message)
    {
        lock (s_lock) return s_entries.Any(e => e.Level == level && e.Message == message);
    }

    public static void ClearCapture()
    {
        lock (s_lock) s_entries.Clear();
    }
}
