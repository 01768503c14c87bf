using Engine;
using Engine.UI;
using Herdline.Desktop.Fonts;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Herdline.Desktop.Ui;

/// <summary>
/// Shows the player's notices (a save repaired, reset or not writable) one at a time in a strip at the top of
/// the window, each for a few seconds.
/// </summary>
internal sealed class NoticeBanner(TextPainter text)
{
    public const double ShowSeconds = 6.0;

    string? _showing;
    double _since;

    public string? Showing => _showing;

    /// <summary>Picks the next notice once the one on show has had its time.</summary>
    public void Update(double now)
    {
        if (_showing is not null && now - _since < ShowSeconds) return;
        _showing = PlayerNotices.TryTake(out string next) ? next : null;
        _since = now;
    }

    public void Draw()
    {
        if (_showing is null) return;
        float w = Screen.Width, h = Screen.Height;
        float u = MathF.Max(0.4f, MathF.Min(w / 540f, h / 960f));
        float pixels = 22f * u, pad = 14f * u;
        string wrapped = Wrap(_showing, w - 4f * pad, pixels);
        var size = text.Measure(wrapped, pixels, bold: false);
        var box = new Rectangle((w - size.X) * 0.5f - pad, 2f * pad, size.X + 2f * pad, size.Y + 2f * pad);
        Raylib.DrawRectangleRounded(box, 0.3f, 0, new Color(20, 22, 40, 225));
        text.Draw(wrapped, box, TextAlignment.MiddleCenter, pixels, bold: false, new Color(255, 236, 170, 255));
    }

    string Wrap(string message, float width, float pixels)
    {
        var lines = new List<string>();
        string line = "";
        foreach (var word in message.Split(' '))
        {
            string longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && text.Measure(longer, pixels, bold: false).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        lines.Add(line);
        return string.Join('\n', lines);
    }
}
