namespace Engine.Input;

/// <summary>
/// One finger (or the held left mouse button) in the current frame. Positions are in pixels with
/// x from the left edge and y from the bottom edge of the screen.
/// </summary>
/// <param name="FingerId">Stable while the finger stays down; the mouse is finger 0.</param>
/// <param name="DeltaPosition">Movement since the previous frame (zero when the touch began).</param>
/// <param name="FromMouse">True for the touch made from the left mouse button.</param>
/// <param name="FromControls">True for the touch made from keys or a gamepad (<see cref="ControlFinger"/>); it points at no panel.</param>
public readonly record struct Touch(int FingerId, Vec2 Position, Vec2 DeltaPosition, TouchPhase Phase, bool FromMouse = false, bool FromControls = false);
