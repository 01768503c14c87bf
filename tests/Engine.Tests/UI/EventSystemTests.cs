/*
 * Feeds scripted touches and mouse input to a headless host and checks which pointer events a
 * button receives, in what order, and when its click fires. The constructor runs before each test
 * and builds one canvas with a button named "play", a PointerLog beside it and a listener that
 * counts into _clicks. A test queues input on Script, calls Host.Step so the event system handles
 * it, then reads the button's state, _clicks or the journal. Input has no effect until a step has
 * run, so the order of these calls matters.
 */
using Engine.Input;
using Engine.UI;

namespace Engine.Tests;

public class EventSystemTests : UIFixture
{
    // A 400 x 200 button in the middle of a 1080 x 1920 screen: x 340-740, y 860-1060.
    static readonly Vec2 On = new(540, 960), Off = new(100, 100);

    readonly Canvas _canvas;
    readonly Button _button;
    int _clicks;

    public EventSystemTests()
    {
        // The journal is static and outlives a test instance, so entries that an earlier test
        // never took would otherwise show up in this one.
        PointerLog.Journal.Clear();
        _canvas = MakeCanvas();
        _button = MakeButton(_canvas, "play", new Vec2(400, 200));
        // The log sits on the same object as the Button and so hears the same events; its entries
        // start with the object's name, "play".
        _button.SceneObject.AddComponent<PointerLog>();
        _button.onClick.AddListener(() => _clicks++);
    }

    /// <summary>
    /// Steps once after the press and once after the release, so that each is handled in a frame of
    /// its own.
    /// </summary>
    void Tap(Vec2 at)
    {
        Script.TouchDown(1, at);
        Host.Step();
        Script.TouchUp(1);
        Host.Step();
    }

    [Fact]
    public void A_tap_enters_presses_releases_clicks_and_leaves_in_that_order()
    {
        Script.TouchDown(4, On);
        Host.Step();
        Assert.True(_button.IsPressed);
        Assert.Equal(["play.enter", "play.down Left"], PointerLog.Take());

        // Events mark changes only: three more frames with the finger held still must add nothing
        // to the journal.
        Host.Step(3);
        Assert.Empty(PointerLog.Take());

        Script.TouchUp(4);
        Host.Step();
        Assert.False(_button.IsPressed);
        // The click comes after the release, and the exit comes last because a lifted finger no
        // longer hovers over anything.
        Assert.Equal(["play.up Left", "play.click Left", "play.exit"], PointerLog.Take());
        Assert.Equal(1, _clicks);
    }

    [Theory]
    [InlineData(MouseButtons.Left, true)]
    [InlineData(MouseButtons.Right, false)]
    [InlineData(MouseButtons.Middle, false)]
    public void Only_the_left_mouse_button_presses_and_clicks(MouseButtons button, bool presses)
    {
        // The pointer is moved and stepped first, so the hover is settled before the button goes
        // down and only the kind of mouse button differs between cases.
        Script.MoveMouse(On);
        Host.Step();
        Script.PressMouse(button);
        Host.Step();
        Assert.Equal(presses, _button.IsPressed);
        Script.ReleaseMouse(button);
        Host.Step();
        Assert.False(_button.IsPressed);
        Assert.Equal(presses ? 1 : 0, _clicks);
    }

    [Fact]
    public void Releasing_elsewhere_sends_the_release_to_the_pressed_button_but_no_click()
    {
        Script.TouchDown(1, On);
        Host.Step();
        Script.MoveTouch(1, Off);
        Host.Step();
        // Leaving the button does not end the press. The journal below shows the exit at the move
        // and the release still going to the button where the press began.
        Assert.True(_button.IsPressed);
        Script.TouchUp(1);
        Host.Step();
        Assert.Equal(["play.enter", "play.down Left", "play.exit", "play.up Left"], PointerLog.Take());
        Assert.Equal(0, _clicks);

        // Pressed outside, released over it: no click either.
        Script.TouchDown(1, Off);
        Host.Step();
        Script.MoveTouch(1, On);
        Host.Step();
        Script.TouchUp(1);
        Host.Step();
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_cancelled_touch_releases_without_clicking()
    {
        Script.TouchDown(1, On);
        Host.Step();
        Script.CancelTouch(1);
        Host.Step();
        Assert.False(_button.IsPressed);
        Assert.Equal(0, _clicks);
    }

    /// <summary>
    /// Ways of putting something at the tapped point. The number beside each case is how many
    /// clicks "play" should still get: 1 where the cover lets the tap through or belongs to the
    /// button, 0 where it takes the tap.
    /// </summary>
    public enum Cover { LaterSibling, BlockingPanel, PanelNotATarget, HigherCanvasMadeLater, LowerCanvasMadeLater, TextOnTheButton }

    [Theory]
    [InlineData(Cover.LaterSibling, 0)]
    [InlineData(Cover.BlockingPanel, 0)]
    [InlineData(Cover.PanelNotATarget, 1)]
    [InlineData(Cover.HigherCanvasMadeLater, 0)]
    [InlineData(Cover.LowerCanvasMadeLater, 1)]
    [InlineData(Cover.TextOnTheButton, 1)]
    public void The_top_most_element_under_the_pointer_takes_it(Cover cover, int expectedClicks)
    {
        int otherClicks = 0;
        switch (cover)
        {
            case Cover.LaterSibling:
                // Centred at 100 x 100, it spans x 490-590 and y 910-1010, so it contains the
                // tapped point (540, 960). Being the later child of the same canvas puts it on
                // top.
                MakeButton(_canvas, "other", new Vec2(100, 100)).onClick.AddListener(() => otherClicks++);
                break;
            case Cover.BlockingPanel:
            case Cover.PanelNotATarget:
                var panel = MakeRect(_canvas, "panel", new Vec2(1080, 1920)).SceneObject.AddComponent<Image>();
                // The same full-screen image serves both cases; raycastTarget alone decides
                // whether it stops the tap.
                panel.raycastTarget = cover == Cover.BlockingPanel;
                break;
            case Cover.HigherCanvasMadeLater:
            case Cover.LowerCanvasMadeLater:
                // The first canvas has sort order 0 and this one 1 or -1. It is created later in
                // both cases, so the result must come from the sort order and not from the order
                // of creation.
                var second = MakeCanvas("second", cover == Cover.HigherCanvasMadeLater ? 1 : -1);
                MakeButton(second, "other", new Vec2(100, 100)).onClick.AddListener(() => otherClicks++);
                break;
            case Cover.TextOnTheButton:
                // The label is a child of the button and has no click handler of its own, so a tap
                // on the text must still count as a click on the button.
                MakeRect(_button, "label", new Vec2(300, 100)).SceneObject.AddComponent<Text>().text = "Play";
                break;
        }
        Tap(On);
        Assert.Equal(expectedClicks, _clicks);
        bool otherButton = cover is Cover.LaterSibling or Cover.HigherCanvasMadeLater or Cover.LowerCanvasMadeLater;
        // Exactly one of two overlapping buttons gets the tap: with the higher canvas "play"
        // expects 0 and the other 1 - 0 = 1, with the lower one 1 and 0. The panel and text cases
        // have no second button, so the count stays 0.
        Assert.Equal(otherButton ? 1 - expectedClicks : 0, otherClicks);
    }

    public enum Disabling { ObjectInactive, ButtonDisabled, ImageDisabled, NotInteractable }

    [Theory]
    [InlineData(Disabling.ObjectInactive)]
    [InlineData(Disabling.ButtonDisabled)]
    [InlineData(Disabling.ImageDisabled)]
    [InlineData(Disabling.NotInteractable)]
    public void Inactive_objects_disabled_components_and_locked_buttons_take_no_click(Disabling how)
    {
        switch (how)
        {
            case Disabling.ObjectInactive: _button.SceneObject.SetActive(false); break;
            case Disabling.ButtonDisabled: _button.Enabled = false; break;
            // Here the object and the Button stay enabled, but the graphic that a raycast would
            // hit is gone.
            case Disabling.ImageDisabled: _button.GetComponent<Image>()!.Enabled = false; break;
            case Disabling.NotInteractable: _button.interactable = false; break;
        }
        Script.TouchDown(1, On);
        Host.Step();
        // Checked while the finger is still down, because after the release it would be false even
        // for a working button.
        Assert.False(_button.IsPressed);
        Script.TouchUp(1);
        Host.Step();
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void A_button_hidden_while_pressed_is_not_pressed_when_shown_again()
    {
        Script.TouchDown(1, On);
        Host.Step();
        // The object is hidden in mid-press and the finger lifts while it is hidden, so the button
        // never sees a normal release.
        _button.SceneObject.SetActive(false);
        Script.TouchUp(1);
        Host.Step();
        _button.SceneObject.SetActive(true);
        // No step runs between showing the button and this check, so the flags must already have
        // been reset and cannot rely on a later pointer update.
        Assert.False(_button.IsPressed || _button.IsPointerInside);
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void The_mouse_enters_and_leaves_by_hovering_and_a_child_does_not_make_its_parent_leave()
    {
        // The label gets its own log. It spans x 490-590, so the first mouse position, x 690, is
        // over the button but beside the label.
        MakeRect(_button, "label", new Vec2(100, 50)).SceneObject.AddComponent<Text>().SceneObject.AddComponent<PointerLog>();
        Script.MoveMouse(On + new Vec2(150, 0));
        Host.Step();
        Assert.True(_button.IsHighlighted);
        Script.MoveMouse(On);
        Host.Step();
        Script.MoveMouse(Off);
        Host.Step();
        // Moving onto the label adds "label.enter" without "play.exit", since the parent still
        // counts as hovered. On leaving both, the child exits before the parent.
        Assert.Equal(["play.enter", "label.enter", "label.exit", "play.exit"], PointerLog.Take());
        Assert.False(_button.IsHighlighted);
    }

    [Fact]
    public void A_pointer_is_over_the_UI_only_where_a_raycast_target_is()
    {
        var events = EventSystem.Current;
        Script.TouchDown(3, On);
        Script.TouchDown(5, Off);
        Host.Step();
        Assert.True(events.IsPointerOverGameObject(3));
        Assert.False(events.IsPointerOverGameObject(5));
        // No pointer with id 9 was ever put down; an unknown id must give false and not throw.
        Assert.False(events.IsPointerOverGameObject(9));

        // Both fingers are lifted first, so the mouse is the only pointer left for the checks that
        // follow.
        Script.TouchUp(3);
        Script.TouchUp(5);
        Host.Step();
        Script.PressMouse(On);
        Host.Step();
        // The held mouse answers both to id 0 and to the overload without an id.
        Assert.True(events.IsPointerOverGameObject(0));
        Assert.True(events.IsPointerOverGameObject());
        // A raycast returns the graphic that was hit, here the button's Image, and null where
        // there is none.
        Assert.Same(_button.GetComponent<Image>(), events.Raycast(On));
        Assert.Null(events.Raycast(Off));
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_pointer_is_still_handled()
    {
        // Added after the counting listener. The exception must end up as one logged error, while
        // the exit and the reset of IsPressed still follow.
        _button.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        Tap(On);
        Assert.Equal(1, Host.ErrorCount);
        Assert.Equal(["play.enter", "play.down Left", "play.up Left", "play.click Left", "play.exit"], PointerLog.Take());
        Assert.False(_button.IsPressed);
    }
}
