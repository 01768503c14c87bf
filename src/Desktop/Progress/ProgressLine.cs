using System.Text;

namespace Herdline.Desktop.Progress;

/// <summary>
/// A line at the bottom of a terminal that is redrawn in place, under the run's own output: every
/// write through <see cref="Around"/> first clears it, and once a line of output is complete the
/// progress line comes back beneath it. Meant only for a terminal; redirected output never gets one.
/// </summary>
internal sealed class ProgressLine(TextWriter terminal)
{
    const string Clear = "\r\u001b[K";

    string _text = "";
    bool _shown;
    readonly object _gate = new();

    /// <summary>Draws the line, or redraws it with new text.</summary>
    public void Show(string text)
    {
        lock (_gate)
        {
            if (_shown && text == _text) return;
            _text = text;
            terminal.Write(Clear + text);
            terminal.Flush();
            _shown = true;
        }
    }

    /// <summary>Clears the line for good (until the next <see cref="Show"/>).</summary>
    public void Hide()
    {
        lock (_gate)
        {
            HideNow();
            _text = "";
        }
    }

    void HideNow()
    {
        if (!_shown) return;
        terminal.Write(Clear);
        _shown = false;
    }

    /// <summary>A writer onto the same terminal (or its error stream) that keeps clear of the line.</summary>
    public TextWriter Around(TextWriter inner) => new Guarded(this, inner);

    void Through(TextWriter inner, string text)
    {
        lock (_gate)
        {
            HideNow();
            inner.Write(text);
            if (text.EndsWith('\n') && _text.Length > 0)
            {
                inner.Flush();
                terminal.Write(_text);
                _shown = true;
            }
            terminal.Flush();
        }
    }

    sealed class Guarded(ProgressLine line, TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;
        public override void Write(char value) => line.Through(inner, value.ToString());
        public override void Write(string? value)
        {
            if (!string.IsNullOrEmpty(value)) line.Through(inner, value);
        }
        public override void Write(char[] buffer, int index, int count) => Write(new string(buffer, index, count));
        public override void Flush() => inner.Flush();
    }
}
