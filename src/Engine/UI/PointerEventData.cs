namespace Engine.UI;

/// <summary>The pointer button behind an event; touches are <see cref="Left"/>.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}

/// <summary>
/// What a pointer handler is told. One object per pointer is reused from frame to frame, so
/// handlers copy what they want to keep. Positions are pixels with y from the bottom.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Pointer ids of the mouse buttons; touches use their finger ids (0 and up).</summary>
    public const int MouseLeftId = -1, MouseRightId = -2, MouseMiddleId = -3;

    public int PointerId { get; set; }
    public PointerButton Button { get; set; }
    public Vec2 Position { get; set; }
    public Vec2 Delta { get; set; }
    public Vec2 PressPosition { get; set; }
    public bool IsTouch { get; set; }

    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? PointerPress { get; set; }

    /// <summary>The top-most UI object under the pointer, if any.</summary>
    public SceneObject? PointerEnter { get; set; }

    public PointerEventData(int pointerId, PointerButton button = PointerButton.Left)
    {
        PointerId = pointerId;
        Button = button;
    }
}
