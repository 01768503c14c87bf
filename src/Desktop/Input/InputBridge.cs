using System.Numerics;
using Engine.Input;
using Raylib_cs;
using EngineInput = Engine.Input.Input;

namespace Herdline.Desktop.Input;

/// <summary>
/// Reads the window's mouse, touches, keys and gamepad once per frame and hands them to the engine, with y
/// counted from the bottom of the screen as the engine wants. Escape is kept back: it pauses.
/// </summary>
internal sealed class InputBridge : IDisposable
{
    readonly List<RawTouch> _touches = new();
    readonly List<Key> _keys = new();
    readonly HashSet<KeyboardKey> _tapped = new();
    readonly QuickClicks? _quickClicks = QuickClicks.TryOpen();

    /// <summary>
    /// A whole left click that fell between the last two frames, which the window never showed:
    /// this frame sees it as a press, the next one as the release. Set by <see cref="PollTaps"/>.
    /// </summary>
    public bool QuickClick { get; private set; }

    /// <summary>
    /// Keys pressed since the last frame, even if already released: a quick tap can start and end
    /// between two polls and would otherwise be lost. Read once per frame, before <see cref="Feed"/>.
    /// </summary>
    public IReadOnlySet<KeyboardKey> Tapped => _tapped;

    public void PollTaps()
    {
        _tapped.Clear();
        for (var code = (KeyboardKey)Raylib.GetKeyPressed(); code != KeyboardKey.Null; code = (KeyboardKey)Raylib.GetKeyPressed())
            _tapped.Add(code);
        QuickClick = _quickClicks?.TakeClick() == true && Raylib.IsCursorOnScreen()
            && !Raylib.IsMouseButtonDown(MouseButton.Left) && !Raylib.IsMouseButtonPressed(MouseButton.Left) && !Raylib.IsMouseButtonReleased(MouseButton.Left);
    }

    public void Dispose() => _quickClicks?.Dispose();

    /// <summary>Feeds the state of the coming frame.</summary>
    public void Feed() => EngineInput.Feed(Read());

    public RawInput Read()
    {
        float height = Raylib.GetScreenHeight();
        Vector2 mouse = Raylib.GetMousePosition();
        var buttons = MouseButtons.None;
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || QuickClick) buttons |= MouseButtons.Left;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) buttons |= MouseButtons.Right;
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) buttons |= MouseButtons.Middle;

        _touches.Clear();
        int count = Raylib.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Raylib.GetTouchPosition(i);
            // Some platforms also report the held mouse as a touch; the engine makes its own touch from the mouse.
            if (count == 1 && (buttons & MouseButtons.Left) != 0 && Vector2.DistanceSquared(p, mouse) < 1f) break;
            _touches.Add(new RawTouch(Raylib.GetTouchPointId(i), RawInput.FromTop(p, height)));
        }

        _keys.Clear();
        foreach (var (key, code) in KeyMap.Keys)
            if (key != Key.Escape && (Raylib.IsKeyDown(code) || _tapped.Contains(code))) _keys.Add(key);

        return new RawInput
        {
            MousePosition = RawInput.FromTop(mouse, height),
            MouseButtons = buttons,
            Touches = _touches.ToArray(),
            KeysDown = _keys.ToArray(),
            Pad = PadReader.Read(),
        };
    }
}
