namespace Engine.Input;

/// <summary>Mouse buttons held down, as a set.</summary>
[Flags]
public enum MouseButtons
{
    None = 0,
    Left = 1,
    Right = 2,
    Middle = 4,
}

/// <summary>A finger the platform reports as down this frame. A cancelled finger is reported once with <see cref="Canceled"/> set.</summary>
public readonly record struct RawTouch(int Id, Vec2 Position, bool Canceled = false);

/// <summary>
/// The platform's input state at the start of a frame, as the host reads it: what is held down
/// and where, with no history. Positions are pixels with y from the BOTTOM of the screen; a host
/// whose platform counts y from the top converts with <see cref="FromTop"/>.
/// The engine derives presses, releases and touch phases from consecutive states.
/// </summary>
public readonly struct RawInput
{
    public Vec2 MousePosition { get; init; }
    public MouseButtons MouseButtons { get; init; }

    /// <summary>Real touch points (not the mouse), in the platform's order.</summary>
    public IReadOnlyList<RawTouch>? Touches { get; init; }

    public IReadOnlyCollection<Key>? KeysDown { get; init; }

    public PadState Pad { get; init; }

    /// <summary>Converts a position with y counted from the top edge into the engine's convention.</summary>
    public static Vec2 FromTop(Vec2 topOrigin, float screenHeight) => new(topOrigin.X, screenHeight - topOrigin.Y);
}
