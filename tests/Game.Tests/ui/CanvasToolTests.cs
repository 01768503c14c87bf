/*
 * Checks two scene tools by their effects: CTRCanvasController, which switches four objects from
 * the digit keys, and VeskUITester, which logs the UI's button events. Both run in a GameHost with
 * scripted keys attached, and input or a new component is given a game step before the result is
 * read.
 */
using Engine;
using Engine.Input;
using Vesk;
using Vesk.UI;

namespace Game.Tests;

public class CanvasToolTests : IDisposable
{
    readonly GameHost _game = new();
    readonly ScriptedInput _keys = new();

    public CanvasToolTests() => _keys.AttachTo(_game.Host);
    public void Dispose() => _game.Dispose();

    void Tap(Key key)
    {
        _keys.TapKey(key);
        _game.Step();
    }

    [Fact]
    public void Digit_keys_switch_their_objects_and_nothing_reverses_them()
    {
        var toggles = new SceneObject("toggles").AddComponent<CTRCanvasController>();
        SceneObject Make(string name, bool active) { var o = new SceneObject(name); o.SetActive(active); return o; }
        toggles.ActivateOne = Make("one", false);
        toggles.ActivateTwo = Make("two", true);
        toggles.ActivateThree = Make("three", false);
        toggles.ActivateFour = Make("four", false);
        _game.Step();

        // Pressing both keys twice, in either order, must end in the same state. A key that
        // toggled would have turned one off and two on again.
        Tap(Key.Digit2);
        Tap(Key.Digit1);
        Assert.False(toggles.ActivateTwo.ActiveSelf);
        Assert.True(toggles.ActivateOne.ActiveSelf);
        Tap(Key.Digit1);
        Tap(Key.Digit2);
        Assert.True(toggles.ActivateOne.ActiveSelf);
        Assert.False(toggles.ActivateTwo.ActiveSelf);

        // Both keys are scripted before a single step, so one frame has to handle the two
        // together.
        _keys.TapKey(Key.Digit3);
        _keys.TapKey(Key.Digit4);
        _game.Step();
        Assert.True(toggles.ActivateThree.ActiveSelf && toggles.ActivateFour.ActiveSelf);
    }

    [Fact]
    public void The_tester_logs_every_controller_event_after_earlier_listeners()
    {
        var root = new SceneObject("UI");
        // The root stays inactive until mainMenus is set, so the UI becomes active with its menu
        // already in place.
        root.SetActive(false);
        var ui = root.AddComponent<VeskUI>();
        var menu = new TestMenu(MainMenuType.TapToPlayNormal, new SceneObject("menu", root));
        ui.mainMenus = [menu];
        root.SetActive(true);
        // Added before the tester exists, so this listener must come first in the log.
        ui.startButtonClicked.AddListener(() => Log.Info("game manager"));
        new SceneObject("tester").AddComponent<VeskUITester>();
        _game.Step();

        // Only this event is raised through a real button, which also checks that the menu is
        // wired to the UI; the others are invoked directly.
        menu.startButton!.Click();
        ui.restartButtonClicked.Invoke();
        ui.skipLevelButtonClicked.Invoke();
        ui.nextLevelButtonClicked.Invoke();
        ui.levelEndUtilityButtonClicked.Invoke();
        ui.levelEndUtilityButtonDown.Invoke();
        ui.levelEndUtilityButtonUp.Invoke();
        Assert.Equal(
            ["game manager", "StartButtonClicked", "RestartButtonClicked", "SkipButtonClicked", "NextButtonClicked",
             "LevelEndUtilityButton Clicked", "LevelEndUtilityButton Down", "LevelEndUtilityButton Up"],
            _game.Log.Where(e => e.Level == LogLevel.Info && !e.Message.StartsWith("UIElement")).Select(e => e.Message));
    }
}
