namespace Engine;

/// <summary>
/// Short messages the player should see in the window (a save repaired, reset or not writable, bad
/// content): each distinct text is shown once per process. The log carries the details.
/// </summary>
public static class PlayerNotices
{
    static readonly object s_lock = new();
    static readonly Queue<string> s_pending = new();
    static readonly HashSet<string> s_posted = new(StringComparer.Ordinal);

    /// <summary>Queues a notice unless the same text was posted before.</summary>
    public static void Post(string text)
    {
        lock (s_lock)
        {
            if (s_posted.Add(text)) s_pending.Enqueue(text);
        }
    }

    /// <summary>The oldest notice not yet shown.</summary>
    public static bool TryTake(out string text)
    {
        lock (s_lock) return s_pending.TryDequeue(out text!);
    }

    public static IReadOnlyList<string> Pending
    {
        get { lock (s_lock) return s_pending.ToArray(); }
    }

    /// <summary>Every notice posted so far, shown or not.</summary>
    public static IReadOnlyCollection<string> Posted
    {
        get { lock (s_lock) return s_posted.ToArray(); }
    }

    public static void Clear()
    {
        lock (s_lock)
        {
            s_pending.Clear();
            s_posted.Clear();
        }
    }
}
