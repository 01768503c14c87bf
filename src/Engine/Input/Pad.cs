namespace Engine.Input;

/// <summary>Gamepad buttons held down, as a set.</summary>
[Flags]
public enum PadButtons : byte
{
    None = 0,
    Left = 1,
    Right = 2,
    /// <summary>The bottom face button.</summary>
    South = 4,
    Start = 8,
}

/// <summary>The first gamepad's state: the left stick's sideways tilt (-1 left to 1 right) and its buttons.</summary>
public readonly record struct PadState(float StickX, PadButtons Buttons)
{
    public bool Holds(PadButtons button) => (Buttons & button) != 0;
}
