/*
 * Checks how raw mouse, finger and key state turns into the per-frame answers of the static Input
 * class. A test queues changes on a ScriptedInput, which the constructor attaches to a
 * HeadlessHost, calls Step so that a frame takes them in, and then reads Input. Order matters
 * here: began, ended, key-down and key-up states last one frame, so an extra or missing Step
 * changes what a test sees. One test detaches the script and hands its own RawInput to Input.Feed.
 * Input and Application hold static state, so whatever a test switches there has to be put back.
 */
using Engine.Input;

namespace Engine.Tests;

using Input = Engine.Input.Input;

public class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every fact and every InlineData row, so host
    /// and script start fresh each time and Dispose ends that host.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly ScriptedInput _script = new();

    public InputTests() => _script.AttachTo(_host);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Asserts that exactly one touch exists before handing it out, so a test that reads a phase
    /// through this also proves that no second touch slipped in. Reading does not use the touch up:
    /// several calls within a frame return the same one.
    /// </summary>
    static Touch Only()
    {
        Assert.Equal(1, Input.TouchCount);
        return Input.GetTouch(0);
    }

    [Fact]
    public void Left_mouse_drag_is_one_touch_through_every_phase()
    {
        _script.PressMouse(new Vec2(100, 200));
        _host.Step();
        // A new touch has a zero delta, even though the pointer has just appeared at (100, 200).
        // The id 0 together with FromMouse marks a touch made by the mouse.
        Assert.Equal(new Touch(0, new Vec2(100, 200), Vec2.Zero, TouchPhase.Began, FromMouse: true), Only());
        Assert.True(Input.GetMouseButtonDown(0));

        // Nothing changed on the script, so the held button moves on from Began to Stationary. The
        // down flag lasts one frame, while GetMouseButton stays true as long as the button is
        // held.
        _host.Step();
        Assert.Equal(TouchPhase.Stationary, Only().Phase);
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        _script.MoveMouse(new Vec2(130, 180));
        _host.Step();
        // The delta is this frame's position minus the last one: (130 - 100, 180 - 200) = (30,
        // -20).
        Assert.Equal((TouchPhase.Moved, new Vec2(130, 180), new Vec2(30, -20)), (Only().Phase, Only().Position, Only().DeltaPosition));

        // The delta counts from the previous frame, not from the press, so a resting pointer
        // brings it back to zero.
        _host.Step();
        Assert.Equal((TouchPhase.Stationary, Vec2.Zero), (Only().Phase, Only().DeltaPosition));

        // A released touch stays listed for one more frame as Ended, at its last position. The
        // count therefore drops to 0 on the second step after the release, not the first.
        _script.ReleaseMouse();
        _host.Step();
        Assert.Equal((TouchPhase.Ended, new Vec2(130, 180)), (Only().Phase, Only().Position));
        Assert.True(Input.GetMouseButtonUp(0));

        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    /// <summary>
    /// Right answers to index 1 and middle to index 2. Both report down, held and up like the left
    /// button, but leave the touch list empty.
    /// </summary>
    [Theory]
    [InlineData(MouseButtons.Right, 1)]
    [InlineData(MouseButtons.Middle, 2)]
    public void Other_mouse_buttons_make_no_touch(MouseButtons button, int index)
    {
        _script.PressMouse(new Vec2(50, 50), button);
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
        Assert.True(Input.GetMouseButtonDown(index));
        _host.Step();
        Assert.False(Input.GetMouseButtonDown(index));
        Assert.True(Input.GetMouseButton(index));
        _script.ReleaseMouse(button);
        _host.Step();
        Assert.True(Input.GetMouseButtonUp(index));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void Fingers_keep_their_ids_and_order_and_end_in_the_frame_they_lift()
    {
        // The ids go down, 7 before 3, so the expected order can come from arrival and not from
        // sorting by id.
        _script.TouchDown(7, new Vec2(10, 10));
        _script.TouchDown(3, new Vec2(20, 20));
        _host.Step();
        Assert.Equal([(7, TouchPhase.Began), (3, TouchPhase.Began)], Input.Touches.Select(t => (t.FingerId, t.Phase)));

        _script.MoveTouch(3, new Vec2(25, 20));
        _host.Step();
        Assert.Equal([(7, TouchPhase.Stationary), (3, TouchPhase.Moved)], Input.Touches.Select(t => (t.FingerId, t.Phase)));

        // One finger lifts and another lands in the same frame. Finger 7 keeps its slot as Ended,
        // 3 stays behind it and 4 is appended, so the list briefly holds three entries.
        _script.TouchUp(7);
        _script.TouchDown(4, new Vec2(30, 30));
        _host.Step();
        Assert.Equal([(7, TouchPhase.Ended), (3, TouchPhase.Stationary), (4, TouchPhase.Began)], Input.Touches.Select(t => (t.FingerId, t.Phase)));
        // TouchUp passes no position, so the ended touch reports where the finger last was.
        Assert.Equal(new Vec2(10, 10), Input.GetTouch(0).Position);

        // With 7 gone, finger 3 has moved from index 1 to index 0. An index is good for one frame;
        // FingerId is what follows a finger. A cancelled touch also gets one last frame, with its
        // own phase.
        _script.CancelTouch(3);
        _script.TouchUp(4);
        _host.Step();
        Assert.Equal([(3, TouchPhase.Canceled), (4, TouchPhase.Ended)], Input.Touches.Select(t => (t.FingerId, t.Phase)));
        _host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Real_fingers_take_over_from_the_mouse()
    {
        _script.PressMouse(new Vec2(5, 5));
        _host.Step();
        _script.TouchDown(1, new Vec2(60, 60));
        _host.Step();
        // The mouse button is still down when the finger lands, so its touch is Canceled, not
        // Ended. It is listed ahead of the finger that replaces it, in the same frame.
        Assert.Equal([(0, TouchPhase.Canceled, true), (1, TouchPhase.Began, false)], Input.Touches.Select(t => (t.FingerId, t.Phase, t.FromMouse)));

        _host.Step();
        Assert.Equal((1, TouchPhase.Stationary), (Only().FingerId, Only().Phase));

        // The mouse held through the fingers' time starts no touch; a fresh press does.
        _script.TouchUp(1);
        // The first step reports finger 1 as Ended and the second drops it.
        _host.Step(2);
        Assert.Equal(0, Input.TouchCount);
        // The release gets a frame of its own, so that the next press is seen as a change from up
        // to down.
        _script.ReleaseMouse();
        _host.Step();
        _script.PressMouse();
        _host.Step();
        Assert.Equal((0, TouchPhase.Began, true), (Only().FingerId, Only().Phase, Only().FromMouse));
    }

    [Fact]
    public void Keys_are_pressed_for_one_frame_and_held_until_released()
    {
        // HoldKey lasts until ReleaseKey. TapKey lets go by itself: Digit1 is down in the first
        // frame and reports key-up in the second without any further call.
        _script.HoldKey(Key.Digit2);
        _script.TapKey(Key.Digit1);
        _host.Step();
        Assert.True(Input.GetKeyDown(Key.Digit2) && Input.GetKey(Key.Digit2) && Input.GetKeyDown(Key.Digit1));
        Assert.False(Input.GetKeyDown(Key.Digit3));

        _host.Step();
        Assert.False(Input.GetKeyDown(Key.Digit2));
        Assert.True(Input.GetKey(Key.Digit2));
        Assert.True(Input.GetKeyUp(Key.Digit1));

        _script.ReleaseKey(Key.Digit2);
        _host.Step();
        // Key-up and held exclude each other: in the frame of the release GetKeyUp is already true
        // and GetKey already false.
        Assert.True(Input.GetKeyUp(Key.Digit2));
        Assert.False(Input.GetKey(Key.Digit2));
    }

    [Fact]
    public void Input_stays_the_same_for_the_whole_frame_and_a_frame_without_a_feed_repeats_what_is_held()
    {
        // With the script detached, Input receives nothing but what this test feeds by hand.
        _script.DetachFrom(_host);
        var seen = new List<(TouchPhase, bool)>();
        // Records what a component sees from inside its update, to compare with what the test
        // reads after Step. GetTouch(0) throws when there is no touch, so a frame without one
        // would leave no entry in the list.
        new SceneObject("reader").AddComponent<Probe>().onUpdate = _ => seen.Add((Input.GetTouch(0).Phase, Input.GetKeyDown(Key.Space)));

        // A second feed before the same frame replaces the first instead of following it.
        Input.Feed(new RawInput { MouseButtons = MouseButtons.Left, KeysDown = [Key.Enter] });
        Input.Feed(new RawInput { MouseButtons = MouseButtons.Left, KeysDown = [Key.Space] });
        _host.Step();
        Assert.Equal((TouchPhase.Began, true), (Input.GetTouch(0).Phase, Input.GetKeyDown(Key.Space)));
        // Enter was only in the first feed, which the second one replaced before any frame ran.
        Assert.False(Input.GetKey(Key.Enter));

        // No feed precedes this step. The held button and key carry over, so the touch turns
        // Stationary and Space counts as held but not as newly pressed.
        _host.Step();
        Assert.Equal([(TouchPhase.Began, true), (TouchPhase.Stationary, false)], seen);
        Assert.True(Input.GetKey(Key.Space));
    }

    [Fact]
    public void Bad_indices_are_rejected_with_a_clear_message()
    {
        // With nothing pressed the touch list is empty, so index 0 is already out of range and the
        // message gives the count. Mouse buttons run from 0 to 2, which makes 3 the first index
        // refused.
        _host.Step();
        var touch = Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
        Assert.Contains("0 touch(es)", touch.Message);
        var button = Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetMouseButton(3));
        Assert.Contains("not 3", button.Message);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fingers_drive_the_mouse_only_when_asked(bool simulate)
    {
        // The setting is static and outlives the host. It is restored in the finally block, or a
        // failed assert would carry it into later tests.
        bool before = Application.SimulateMouseWithTouches;
        Application.SimulateMouseWithTouches = simulate;
        try
        {
            _script.MoveMouse(new Vec2(1, 1));
            _script.TouchDown(2, new Vec2(300, 400));
            _host.Step();
            Assert.Equal(simulate, Input.GetMouseButtonDown(0));
            // The mouse was parked at (1, 1) so that the two cases differ: with simulation the
            // pointer jumps to the finger at (300, 400), without it the pointer stays put.
            Assert.Equal(simulate ? new Vec2(300, 400) : new Vec2(1, 1), Input.MousePosition);
            _script.TouchUp(2);
            _host.Step();
            Assert.Equal(simulate, Input.GetMouseButtonUp(0));
        }
        finally { Application.SimulateMouseWithTouches = before; }
    }

    [Fact]
    public void Positions_counted_from_the_top_are_converted()
    {
        // Only y is flipped against the height: 960 - 60 = 900, while x stays 10.
        Assert.Equal(new Vec2(10, 900), RawInput.FromTop(new Vec2(10, 60), 960));
    }
}
