namespace Engine.Input;

/// <summary>
/// The touches, mouse and keys of the current frame. The host calls <see cref="Feed"/> once per
/// frame before the frame runs; everything read here then stays the same for the whole frame
/// (physics steps included). Positions are pixels, x from the left, y from the bottom.
/// While no real touch is down, the left mouse button held down is touch 0.
/// </summary>
public static class Input
{
    static InputFrame? State => Runtime.CurrentOrNull?.FindSystem<InputSystem>()?.Current;

    /// <summary>Hands over the platform's state for the frame about to run.</summary>
    public static void Feed(in RawInput raw) => Runtime.Current.GetSystem<InputSystem>().Feed(raw);

    public static int TouchCount => State?.Touches.Count ?? 0;

    /// <summary>This frame's touches: the oldest first, then new ones in the platform's order.</summary>
    public static IReadOnlyList<Touch> Touches => State?.Touches ?? (IReadOnlyList<Touch>)[];

    public static Touch GetTouch(int index)
    {
        var touches = Touches;
        if ((uint)index >= (uint)touches.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Touch index {index} is out of range: {touches.Count} touch(es) this frame.");
        return touches[index];
    }

    /// <summary>Touches made by fingers, not by the mouse.</summary>
    internal static int RealTouchCount => State?.RealTouchCount ?? 0;

    public static Vec2 MousePosition => State?.MousePosition ?? Vec2.Zero;

    /// <summary>Held down: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => Has(State?.ButtonsHeld, button);

    /// <summary>Pressed in this frame.</summary>
    public static bool GetMouseButtonDown(int button) => Has(State?.ButtonsDown, button);

    /// <summary>Released in this frame.</summary>
    public static bool GetMouseButtonUp(int button) => Has(State?.ButtonsUp, button);

    /// <summary>The panel's main button was pressed from the keys or the pad in this frame.</summary>
    public static bool SubmitPressed => State?.Submitted ?? false;

    /// <summary>The kind of control the player last pressed, for hints that name the controls.</summary>
    public static InputDevice LastDevice => State?.LastDevice ?? InputDevice.Pointer;

    public static bool GetKey(Key key) => Check(State?.KeysHeld, key);

    public static bool GetKeyDown(Key key) => Check(State?.KeysDown, key);

    public static bool GetKeyUp(Key key) => Check(State?.KeysUp, key);

    static bool Has(MouseButtons? set, int button)
    {
        var flag = button switch
        {
            0 => MouseButtons.Left,
            1 => MouseButtons.Right,
            2 => MouseButtons.Middle,
            _ => throw new ArgumentOutOfRangeException(nameof(button), button, $"Mouse button must be 0 (left), 1 (right) or 2 (middle), not {button}."),
        };
        return set is MouseButtons s && (s & flag) != 0;
    }

    static bool Check(bool[]? keys, Key key) => keys is not null && (uint)key < (uint)keys.Length && keys[(int)key];
}
