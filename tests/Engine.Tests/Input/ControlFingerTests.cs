/*
 * Tests the touch that is made up from keyboard and gamepad input, along with the main-button
 * press and the record of the last device used. ScriptedInput feeds key, pad and mouse state to a
 * headless host, and the tests step the host to let a change take effect. Results are then read
 * from the static Input class. The script has to be attached before the first step, which the
 * constructor sees to.
 */
using Engine.Input;

namespace Engine.Tests;

using Input = Engine.Input.Input;

/// <summary>Keys and the pad played as a finger: where it stands, how it moves, when it lifts, and the main-button press.</summary>
public class ControlFingerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly ScriptedInput _script = new();

    public ControlFingerTests() => _script.AttachTo(_host);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The cast to a nullable type makes FirstOrDefault return null when there is no such touch;
    /// with plain Touch it would give a default value that is hard to tell from a real one.
    /// </summary>
    static Touch? Control() => Input.Touches.Cast<Touch?>().FirstOrDefault(t => t!.Value.FromControls);

    /// <summary>
    /// Place across the screen as a fraction of its width, 0 at one edge and 1 at the other. Needs
    /// the finger to be present, as Control() is null otherwise.
    /// </summary>
    static float Place => Control()!.Value.Position.X / Screen.Width;

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.UpArrow)]
    [InlineData(Key.W)]
    public void A_run_key_holds_a_finger_down_in_the_middle_clear_of_the_panels_until_it_is_let_go(Key run)
    {
        _script.HoldKey(run);
        _host.Step();
        Assert.Equal(new Touch(ControlFinger.FingerId, new Vec2(Screen.Width * 0.5f, Screen.Height * ControlFinger.Height), Vec2.Zero, TouchPhase.Began, FromControls: true), Control());
        _host.Step();
        Assert.Equal(TouchPhase.Stationary, Control()!.Value.Phase);
        _script.ReleaseKey(run);
        // Lifting takes a frame of its own: Ended is reported once, and the touch is gone in the
        // next frame.
        _host.Step();
        Assert.Equal(TouchPhase.Ended, Control()!.Value.Phase);
        _host.Step();
        Assert.Null(Control());
        Assert.Equal(0, Input.RealTouchCount);
    }

    /// <summary>
    /// The last value of a row is the expected direction, from -1 for left to 1 for right. A
    /// half-pushed stick steers at half pace, a push of 0.1 counts as none, and opposite keys
    /// cancel out.
    /// </summary>
    public static TheoryData<string, Action<ScriptedInput>, float> Steering() => new()
    {
        { "Right arrow", s => s.HoldKey(Key.RightArrow), 1f },
        { "D", s => s.HoldKey(Key.D), 1f },
        { "Left arrow", s => s.HoldKey(Key.LeftArrow), -1f },
        { "A", s => s.HoldKey(Key.A), -1f },
        { "d-pad right", s => s.Pad = new PadState(0f, PadButtons.Right), 1f },
        { "d-pad left", s => s.Pad = new PadState(0f, PadButtons.Left), -1f },
        { "stick half right", s => s.Pad = new PadState(0.5f, PadButtons.None), 0.5f },
        { "stick inside the dead zone", s => s.Pad = new PadState(-0.1f, PadButtons.None), 0f },
        { "left and right at once", s => { s.HoldKey(Key.A); s.HoldKey(Key.RightArrow); }, 0f },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Steering_moves_the_finger_at_a_fixed_pace_and_never_past_the_screen_edges(string what, Action<ScriptedInput> steer, float direction)
    {
        // The finger goes down in the middle first, so steering starts from 0.5.
        _script.HoldKey(Key.Space);
        _host.Step();
        steer(_script);
        _host.Step(6);
        // The expected place is the start plus direction times pace times the duration of six
        // frames, with a small tolerance for float rounding.
        Assert.True(MathF.Abs(0.5f + direction * ControlFinger.SteerPace * 6 * _host.FrameTime - Place) < 1e-4f, $"{what}: at {Place}");
        // Two seconds suffice to reach an edge even at half pace, so the place is 1, 0 or, without
        // steering, 0.5. A finger held against the edge no longer moves and so reads as
        // Stationary.
        _host.StepSeconds(2f);
        Assert.Equal(0.5f + 0.5f * MathF.Sign(direction), Place, 4);
        Assert.Equal(TouchPhase.Stationary, Control()!.Value.Phase);
    }

    [Fact]
    public void Enter_and_the_south_button_press_the_main_button_once_and_bring_the_steering_back_to_the_middle()
    {
        _script.HoldKey(Key.Space);
        _script.HoldKey(Key.RightArrow);
        _host.StepSeconds(0.2f);
        Assert.True(Place > 0.6f);
        _script.TapKey(Key.Enter);
        _host.Step();
        Assert.True(Input.SubmitPressed);
        // RightArrow is still held, yet in this frame the finger is back at exactly the middle.
        Assert.Equal(0.5f, Place);
        _host.Step();
        Assert.False(Input.SubmitPressed);

        // South stays down for both steps, but the press is reported in the first frame only.
        _script.Pad = new PadState(0f, PadButtons.South);
        _host.Step();
        Assert.True(Input.SubmitPressed);
        _host.Step();
        Assert.False(Input.SubmitPressed);
    }

    [Fact]
    public void The_last_device_is_the_one_last_pressed()
    {
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        _script.TapKey(Key.Space);
        _host.Step(2);
        Assert.Equal(InputDevice.Keyboard, Input.LastDevice);
        // Pushing the stick is enough to count as using the pad; no button is needed.
        _script.Pad = new PadState(0.9f, PadButtons.None);
        _host.Step();
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        _script.PressMouse(new Vec2(10, 10));
        _host.Step();
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
    }
}
