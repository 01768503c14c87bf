using System.Globalization;
using Engine;
using Engine.UI;

namespace Vesk.UI;

/// <summary>A line of a panel whose number counts up from 0 to its value, so a player sees it added.</summary>
[ContentType]
public sealed class CountUpText : Component
{
    public Text? text;
    /// <summary>Written before the number.</summary>
    public string prefix = "";
    /// <summary>Seconds the count takes to reach its value.</summary>
    public float duration = 1.2f;

    float _elapsed;
    int _shown = -1;

    public int Value { get; private set; }

    /// <summary>The number the line shows now.</summary>
    public int Shown => Math.Max(0, _shown);

    /// <summary>Starts counting from 0 up to <paramref name="value"/>.</summary>
    public void CountTo(int value)
    {
        Value = Math.Max(0, value);
        _elapsed = 0f;
        _shown = -1;
        Show(duration > 0f ? 0 : Value);
    }

    protected override void Update()
    {
        if (_shown == Value) return;
        _elapsed += Time.UnscaledDeltaTime;
        float t = duration > 0f ? Math.Clamp(_elapsed / duration, 0f, 1f) : 1f;
        // Eases out, so the last few coins tick by slowly enough to read.
        Show((int)MathF.Round(Value * (1f - (1f - t) * (1f - t))));
    }

    void Show(int number)
    {
        if (number == _shown) return;
        _shown = number;
        if (text.Alive()) text.text = prefix + number.ToString(CultureInfo.InvariantCulture);
    }
}
