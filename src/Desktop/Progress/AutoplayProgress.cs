using System.Diagnostics;
using System.Globalization;
using Vesk.Autoplay;
using Vesk.UI;

namespace Herdline.Desktop.Progress;

/// <summary>
/// The progress bar of a long autoplay run on a terminal: levels done and won, and the time left
/// as the run's pace so far says, counting the level in play by how far along the road it is.
/// </summary>
internal sealed class AutoplayProgress(ProgressLine line, int levels)
{
    public const int BarWidth = 24;
    static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);

    readonly Stopwatch _clock = Stopwatch.StartNew();
    TimeSpan _drawn = -Interval;

    /// <summary>Redraws the bar, at most five times a second.</summary>
    public void Update(AutoplaySession session)
    {
        var now = _clock.Elapsed;
        if (now - _drawn < Interval) return;
        _drawn = now;
        var outcomes = session.Outcomes;
        int done = outcomes.Count;
        float current = done < levels && session.Autoplayer?.Phase == AutoplayPhase.Playing ? VeskUI.Instance?.ProgressAmount ?? 0f : 0f;
        line.Show(Text(done, outcomes.Count(o => o.Won), levels, Math.Clamp(current, 0f, 1f), now));
    }

    /// <summary>The bar: <paramref name="current"/> is how far into the next level play is, 0 to 1.</summary>
    public static string Text(int done, int won, int levels, float current, TimeSpan elapsed)
    {
        double progress = levels <= 0 ? 1 : Math.Min(levels, done + current) / levels;
        int filled = (int)Math.Round(progress * BarWidth);
        string bar = new string('#', filled) + new string('-', BarWidth - filled);
        string left = progress < 0.005 ? "time left unknown yet"
            : "about " + Clock(TimeSpan.FromSeconds(elapsed.TotalSeconds * (1 - progress) / progress)) + " left";
        return string.Format(CultureInfo.InvariantCulture, "[{0}] {1}/{2} levels, {3} won, {4}", bar, done, levels, won, left);
    }

    static string Clock(TimeSpan t) => t.TotalHours >= 1
        ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
        : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
}
