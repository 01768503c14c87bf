/*
 * Drives a ButtonWithEvents on a headless canvas with scripted mouse and touch input and checks
 * which events it raises and in what order. The constructor sets the screen size, attaches the
 * script to the host and builds the button with listeners that write to _events. Each test then
 * scripts some input, steps the host so that the button sees it, and compares the whole list, so
 * an extra event fails as surely as a missing one.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Vesk.UI;

namespace Game.Tests;

public class ButtonWithEventsTests : IDisposable
{
    // The button fills the middle of a 1080 x 1920 screen: x 340-740, y 860-1060.
    static readonly Vec2 On = new(540, 960), Off = new(50, 50);

    /// <summary>
    /// Screen size is static and outlives the test. Field initialisers run before the constructor
    /// body, so these hold the earlier size for Dispose to put back.
    /// </summary>
    readonly int _width = Screen.Width, _height = Screen.Height;
    readonly HeadlessHost _host = new();
    readonly ScriptedInput _script = new();
    readonly ButtonWithEvents _button;
    readonly List<string> _events = new();

    public ButtonWithEventsTests()
    {
        (Screen.Width, Screen.Height) = (1080, 1920);
        _script.AttachTo(_host);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var o = new SceneObject("utility", canvas.SceneObject);
        o.AddComponent<RectTransform>().sizeDelta = new Vec2(400, 200);
        o.AddComponent<Image>();
        _button = o.AddComponent<ButtonWithEvents>();
        _button.onPointerDown.AddListener(() => _events.Add("down"));
        _button.onPointerUp.AddListener(() => _events.Add("up"));
        _button.onPointerEnter.AddListener(() => _events.Add("enter"));
        _button.onPointerExit.AddListener(() => _events.Add("exit"));
        _button.onClick.AddListener(() => _events.Add("click"));
    }

    public void Dispose()
    {
        _host.Dispose();
        (Screen.Width, Screen.Height) = (_width, _height);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_primary_pointer_raises_down_then_up_and_the_click_and_leaves_the_button_unpressed(bool mouse)
    {
        if (mouse) _script.PressMouse(On);
        else _script.TouchDown(0, On);
        _host.Step();
        Assert.True(_button.IsPressed);
        Assert.Equal(["enter", "down"], _events);

        if (mouse) _script.ReleaseMouse();
        else _script.TouchUp(0);
        _host.Step();
        Assert.False(_button.IsPressed);
        // The mouse stays over the button; a lifted finger leaves it.
        Assert.Equal(mouse ? ["enter", "down", "up", "click"] : ["enter", "down", "up", "click", "exit"], _events);
    }

    [Theory]
    [InlineData(MouseButtons.Right)]
    [InlineData(MouseButtons.Middle)]
    public void Other_mouse_buttons_raise_only_enter_and_exit(MouseButtons button)
    {
        _script.MoveMouse(On);
        _script.PressMouse(button);
        _host.Step();
        Assert.False(_button.IsPressed);
        _script.ReleaseMouse(button);
        _host.Step();
        // Releasing a mouse button leaves the pointer where it is, so the exit needs a move off
        // the button and a step of its own.
        _script.MoveMouse(Off);
        _host.Step();
        Assert.Equal(["enter", "exit"], _events);
    }

    [Fact]
    public void Sliding_off_before_lifting_still_raises_up_but_no_click()
    {
        _script.TouchDown(2, On);
        _host.Step();
        _script.MoveTouch(2, Off);
        _host.Step();
        // The press belongs to the finger, not to its position: it lasts after the exit until the
        // lift, which then raises up without a click.
        Assert.True(_button.IsPressed);
        _script.TouchUp(2);
        _host.Step();
        Assert.Equal(["enter", "down", "exit", "up"], _events);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void A_replaced_event_is_raised_and_an_absent_or_empty_one_is_skipped()
    {
        var shared = new SceneEvent();
        int downs = 0;
        shared.AddListener(() => downs++);
        // Replacing the three events drops the listeners the constructor added to them, so only
        // click and exit can still write to _events; the press is counted through the shared event
        // instead. The host's error count must stay at zero, which shows that the null event did
        // not end in a logged error.
        _button.onPointerDown = shared;
        _button.onPointerUp = null!;
        _button.onPointerEnter = new SceneEvent();

        _script.TouchDown(0, On);
        _host.Step();
        _script.TouchUp(0);
        _host.Step();
        Assert.Equal(1, downs);
        Assert.Equal(["click", "exit"], _events);
        Assert.Equal(0, _host.ErrorCount);
    }
}
