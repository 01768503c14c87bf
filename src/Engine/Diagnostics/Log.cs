using System.Text;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message)
{
    public override string ToString() => $"[{Level}] {Message}";
}

/// <summary>
/// The engine log: information, warnings and errors, to the console and to a capture tests read.
/// Control characters are escaped (a message may carry text from content); the capture keeps the
/// latest entries only, and a message repeated back to back is printed once with a count.
/// </summary>
public static class Log
{
    /// <summary>Entries the capture holds; older ones are dropped (their counts are kept).</summary>
    public const int MaxEntries = 5000;
    /// <summary>A run of one repeated message is summed up on the console this often.</summary>
    public const int RepeatSummaryEvery = 1000;

    static readonly object s_lock = new();
    static readonly Queue<LogEntry> s_entries = new();
    static readonly int[] s_counts = new int[3];
    static LogEntry? s_lastPrinted;
    static int s_repeats;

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
        var entry = new LogEntry(level, Escape(message));
        lock (s_lock)
        {
            s_entries.Enqueue(entry);
            if (s_entries.Count > MaxEntries) s_entries.Dequeue();
            s_counts[(int)level]++;
            if (ConsoleLevel is LogLevel min && level >= min) Print(entry);
        }
        Written?.Invoke(entry);
    }

    static void Print(LogEntry entry)
    {
        if (s_lastPrinted == entry)
        {
            if (++s_repeats % RepeatSummaryEvery == 0) WriterFor(entry.Level).WriteLine($"... repeated {s_repeats} times");
            return;
        }
        FlushRepeatsLocked();
        WriterFor(entry.Level).WriteLine(entry.Level == LogLevel.Info ? entry.Message : $"{entry.Level.ToString().ToLowerInvariant()}: {entry.Message}");
        s_lastPrinted = entry;
    }

    /// <summary>Prints the count of a repeated message not yet summed up.</summary>
    public static void FlushRepeats()
    {
        lock (s_lock) FlushRepeatsLocked();
    }

    static void FlushRepeatsLocked()
    {
        if (s_lastPrinted is { } last && s_repeats % RepeatSummaryEvery != 0) WriterFor(last.Level).WriteLine($"... repeated {s_repeats} times");
        s_lastPrinted = null;
        s_repeats = 0;
    }

    static TextWriter WriterFor(LogLevel level) => level == LogLevel.Info ? Console.Out : Console.Error;

    /// <summary>
    /// The text with control characters written as escapes (\u001B), so nothing from content can
    /// drive the terminal. Line breaks and tabs stay.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (NeedsEscape(c)) b.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    static bool NeedsEscape(char c) => (char.IsControl(c) && c != '\n' && c != '\t') || c is '\u2028' or '\u2029';

    /// <summary>The latest entries, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries
    {
        get { lock (s_lock) return s_entries.ToArray(); }
    }

    /// <summary>Every entry of the level written since the last clear, including those the capture dropped.</summary>
    public static int Count(LogLevel level)
    {
        lock (s_lock) return s_counts[(int)level];
    }

    public static bool Contains(LogLevel level, string message)
    {
        lock (s_lock) return s_entries.Any(e => e.Level == level && e.Message == message);
    }

    public static void ClearCapture()
    {
        lock (s_lock)
        {
            s_entries.Clear();
            Array.Clear(s_counts);
        }
    }
}
