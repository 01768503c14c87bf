namespace Engine.Input;

/// <summary>What the player last played with: it decides which controls the hints name.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
