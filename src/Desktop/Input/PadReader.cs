using Engine.Input;
using Raylib_cs;

namespace Herdline.Desktop.Input;

/// <summary>The first gamepad, read as the engine's pad state: the left stick and d-pad sideways, the south button, Start.</summary>
internal static class PadReader
{
    const int Pad = 0;

    public static PadState Read()
    {
        if (!Raylib.IsGamepadAvailable(Pad)) return default;
        var buttons = PadButtons.None;
        if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft)) buttons |= PadButtons.Left;
        if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight)) buttons |= PadButtons.Right;
        if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown)) buttons |= PadButtons.South;
        if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.MiddleRight)) buttons |= PadButtons.Start;
        return new PadState(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), buttons);
    }

    /// <summary>Start was pressed since the last frame: it pauses, as Escape does.</summary>
    public static bool StartPressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight);

    /// <summary>The south button was pressed since the last frame: it picks the pause panel's first choice, as Enter does.</summary>
    public static bool SouthPressed() => Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.RightFaceDown);
}
