using System.Numerics;
using Raylib_cs;

namespace Herdline.Desktop.Ui;

/// <summary>Where the pointer is this frame (pixels, y from the top), whether it is down, and whether it went down just now.</summary>
internal readonly record struct Pointer(Vector2 Position, bool Down, bool PressedNow);

/// <summary>Reads the window's pointer for the host's own panels: the first touch, else the mouse.</summary>
internal sealed class PointerReader
{
    bool _wasDown;

    /// <summary>Call once per frame; <paramref name="quickClick"/> is a click the window missed between frames.</summary>
    public Pointer Read(bool quickClick = false)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        var at = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left) || quickClick;
        bool pressedNow = Raylib.IsMouseButtonPressed(MouseButton.Left) || quickClick || (down && !_wasDown);
        _wasDown = down;
        return new Pointer(at, down, pressedNow);
    }
}
