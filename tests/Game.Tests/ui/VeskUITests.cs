using Engine;
using Vesk.UI;

namespace Game.Tests;

public class VeskUITests : IDisposable
{
    readonly GameHost _game = new();
    readonly SceneObject _root = new("UI Root");
    readonly List<string> _clicks = new();

    /// <summary>
    /// The root must be inactive before Build adds the controller beneath it. With a live root, the
    /// controller would wake inside AddComponent, while its element lists were still unset.
    /// </summary>
    public VeskUITests() => _root.SetActive(false);
    public void Dispose() => _game.Dispose();

    SceneObject Obj(string name) => new(name, _root);

    TestMenu Menu(MainMenuType t) => new(t, Obj($"menu {t}"));
    TestFeedback Feedback(FeedbackType t, string name) => new(t, Obj(name));

    // The controller wakes when the root goes live, so everything is configured first.
    VeskUI Build(Action<VeskUI>? configure = null, bool full = true)
    {
        var ui = new SceneObject("Controller", _root).AddComponent<VeskUI>();
        if (full)
        {
            ui.fadeImage = new TestFade(Obj("fade"));
            ui.mainMenus = [Menu(MainMenuType.TapToPlayNormal), Menu(MainMenuType.TapToPlayJoystick)];
            ui.winPanels = [new TestWinPanel(WinPanelType.Basic, Obj("win"))];
            ui.losePanels = [new TestLosePanel(Obj("lose"))];
            ui.levelEndPanels = [new TestLevelEndPanel(LevelEndPanelType.ButtonBash, Obj("bash"), withButton: false),
                                 new TestLevelEndPanel(LevelEndPanelType.ButtonHold, Obj("hold"))];
            ui.progressBars = [new TestProgressBar(ProgressBarType.BarOnly, Obj("bar")), new TestProgressBar(ProgressBarType.LevelText, Obj("text"))];
            ui.coinCounters = [new TestCoinCounter(CoinCounterType.Type1, Obj("coins 1")), new TestCoinCounter(CoinCounterType.Type2, Obj("coins 2"))];
            ui.tutorials = [new TestTutorial(TutorialType.Hold, Obj("hold hint"))];
            ui.feedbacks = [Feedback(FeedbackType.PositiveFeedback1, "great"), Feedback(FeedbackType.NegativeFeedback1, "oops")];
        }
        // Runs after the defaults, so a test can replace a whole list such as mainMenus, and
        // before activation, so start-up sees the replacement.
        configure?.Invoke(ui);
        _root.SetActive(true);
        return ui;
    }

    /// <summary>
    /// Matches the whole message and returns a count, which lets a test prove that something was
    /// logged once and not again by a later call.
    /// </summary>
    int Infos(string message) => _game.Log.Count(e => e.Level == LogLevel.Info && e.Message == message);

    [Fact]
    public void Start_up_initialises_every_element_picks_the_active_variants_and_survives_scene_loads()
    {
        var ui = Build();
        Assert.All(ui.MainMenus.Concat<UIElement>(ui.Feedbacks).Append(ui.FadeImage!), e => Assert.True(e.Initialized));
        Assert.Same(ui.MainMenus[0], ui.ActiveElementDictionary[UIElementType.MainMenu]);
        Assert.Same(ui.ProgressBars[0], ui.ActiveElementDictionary[UIElementType.ProgressBar]);
        Assert.Same(ui.LevelEndPanels[0], ui.ActiveElementDictionary[UIElementType.LevelEndPanel]);
        // Seven kinds have an active element: main menu, win, lose and level end panels, progress
        // bar, coin counter and tutorial. The fade image and the feedbacks are kept out of this
        // table, which is why Show cannot reach them.
        Assert.Equal(7, ui.ActiveElementDictionary.Count);
        Assert.Equal(2, ui.FeedbackDictionary.Count);
        // The controller sits below the root, so it is the root that has to be in the persistent
        // scene for the whole tree to outlive a scene load.
        Assert.Same(_game.Host.Scenes.PersistentScene, _root.Scene);
    }

    [Fact]
    public void Show_reaches_only_the_active_element_and_logs_kinds_without_one()
    {
        var ui = Build();
        // Clears whatever start-up left visible, so the IsShowing checks below depend on the Show
        // calls alone.
        ui.HideAll();
        ui.Show(UIElementType.MainMenu);
        Assert.True(ui.MainMenus[0].IsShowing);
        Assert.False(ui.MainMenus[1].IsShowing);
        ui.Show(UIElementType.FadeImage);
        ui.Show(UIElementType.Feedback);
        Assert.Equal(1, Infos("UIElementType FadeImage does not exist!!"));
        Assert.Equal(1, Infos("UIElementType Feedback does not exist!!"));
        Assert.False(ui.FadeImage!.IsShowing);
    }

    [Fact]
    public void Switching_a_variant_hides_the_old_element_and_activates_the_new_one_unshown()
    {
        var ui = Build();
        ui.Show(UIElementType.MainMenu);
        ui.MainMenuType = MainMenuType.TapToPlayJoystick;
        Assert.False(ui.MainMenus[0].IsShowing);
        Assert.False(ui.MainMenus[0].UIObject!.ActiveSelf);
        Assert.Same(ui.MainMenus[1], ui.ActiveElementDictionary[UIElementType.MainMenu]);
        Assert.False(ui.MainMenus[1].IsShowing);

        // Build supplies no swipe menu. The property still takes the new value, but the table
        // keeps the joystick menu, so the type and the active element disagree from here on.
        ui.MainMenuType = MainMenuType.TapToPlaySwipe;
        Assert.Equal(1, Infos("UIElement does not exist!!"));
        Assert.Equal(MainMenuType.TapToPlaySwipe, ui.MainMenuType);
        Assert.Same(ui.MainMenus[1], ui.ActiveElementDictionary[UIElementType.MainMenu]);

        // Assigning the value already held does no second lookup, so the count of log entries
        // stays at 1.
        ui.MainMenuType = MainMenuType.TapToPlaySwipe;
        Assert.Equal(1, Infos("UIElement does not exist!!"));
    }

    /// <summary>
    /// Registration stops at the first repeated type: "first" keeps its place, "later" is not
    /// reached although its type is unique, and the active table is left unfilled. Assigning a
    /// variant afterwards still adds that one kind to the table, so Show works for the main menu
    /// again.
    /// </summary>
    [Fact]
    public void A_duplicate_feedback_warns_and_leaves_the_active_table_empty()
    {
        var ui = Build(ui => ui.feedbacks =
        [
            Feedback(FeedbackType.PositiveFeedback1, "first"), Feedback(FeedbackType.PositiveFeedback1, "second"), Feedback(FeedbackType.NeutralFeedback, "later"),
        ]);
        Assert.Contains(_game.Log, e => e.Level == LogLevel.Warning && e.Message == "There is multiple feedback of type PositiveFeedback1");
        Assert.Equal("first", ui.FeedbackDictionary[FeedbackType.PositiveFeedback1].UIObject!.Name);
        Assert.Single(ui.FeedbackDictionary);
        Assert.Empty(ui.ActiveElementDictionary);
        ui.Show(UIElementType.WinPanel);
        Assert.Equal(1, Infos("UIElementType WinPanel does not exist!!"));
        ui.MainMenuType = MainMenuType.TapToPlayJoystick;
        ui.Show(UIElementType.MainMenu);
        Assert.True(ui.MainMenus[1].IsShowing);
    }

    [Fact]
    public void HideAll_hides_the_fade_image_and_every_variant()
    {
        var ui = Build();
        // The fade image is outside the active table, so HideAll has to treat it separately.
        // Fading over 0 seconds brings it up without stepping the clock.
        ui.FadeToBlack(0f, null);
        // Shows the elements directly instead of through the controller, because ui.Show would
        // reach just the active variant and the inactive ones would go untested.
        foreach (var e in ui.MainMenus.Concat<UIElement>(ui.CoinCounters).Concat(ui.Feedbacks)) e.Show();
        ui.HideAll();
        Assert.False(ui.FadeImage!.UIObject!.ActiveSelf);
        Assert.All(ui.MainMenus.Concat<UIElement>(ui.CoinCounters).Concat(ui.Feedbacks).Concat(ui.Tutorials),
            e => Assert.False(e.UIObject!.ActiveSelf));
    }

    [Fact]
    public void Coin_counters_show_the_balance_with_the_level_coins_and_the_balance_never_goes_negative()
    {
        var ui = Build();
        // The setter clamps before storing, so -5 is saved as 0 under the "coinAmount" key.
        ui.PersistantCoinAmount = -5;
        Assert.Equal(0, SettingsStore.GetInt("coinAmount"));

        ui.PersistantCoinAmount = 100;
        ui.InLevelCoinAmount = 30;
        // Both counters show the sum 100 + 30, not just the active one. The stored balance is
        // still 100 until ApplyCoinAmount moves the level coins into it and resets them to 0.
        Assert.All(ui.CoinCounters, c => Assert.Equal("130", c.coinAmountText!.text));
        ui.ApplyCoinAmount();
        Assert.Equal(130, ui.PersistantCoinAmount);
        Assert.Equal(0, ui.InLevelCoinAmount);
        Assert.All(ui.CoinCounters, c => Assert.Equal(130, c.CoinAmount));

        // Level coins may be negative, but the applied result is clamped: 100 - 200 gives -100,
        // which is stored as 0.
        ui.PersistantCoinAmount = 100;
        ui.InLevelCoinAmount = -200;
        ui.ApplyCoinAmount();
        Assert.Equal(0, ui.PersistantCoinAmount);
    }

    [Fact]
    public void Progress_and_level_texts_reach_every_bar()
    {
        var ui = Build();
        ui.ProgressAmount = 0.4f;
        // The number overload fills both texts, the level itself and the one after it, so 3 gives
        // "Level 3" and "Level 4".
        ui.UpdateLevelText(3);
        Assert.Equal(0.4f, ui.ProgressAmount);
        Assert.All(ui.ProgressBars, b => Assert.Equal((0.4f, "Level 3", "Level 4"), (b.fillBar!.FillAmount, b.currentLvlText!.text, b.nextLvlText!.text)));
        // The next-level text is set first on purpose: the string overload of UpdateLevelText must
        // change the current text alone, and an overwritten "Bonus" would show up in the check
        // below.
        ui.UpdateNextLevelText("Bonus");
        ui.UpdateLevelText("Tutorial");
        Assert.All(ui.ProgressBars, b => Assert.Equal(("Tutorial", "Bonus"), (b.currentLvlText!.text, b.nextLvlText!.text)));
        ui.UpdateWinMenu(20, 1.5f, 2);
        Assert.Equal("1.5x", ui.WinPanels[0].claimValueText!.text);
    }

    [Fact]
    public void Buttons_raise_the_shared_events_and_lose_their_own_listeners()
    {
        var menu = Menu(MainMenuType.TapToPlayNormal);
        // Added before the controller wakes. Wiring clears the listeners a button already has, so
        // "own" must be missing from the final list.
        menu.startButton!.onClick.AddListener(() => _clicks.Add("own"));
        var ui = Build(ui => ui.mainMenus = [menu]);
        ui.startButtonClicked.AddListener(() => _clicks.Add("start"));
        ui.nextLevelButtonClicked.AddListener(() => _clicks.Add("next"));
        ui.restartButtonClicked.AddListener(() => _clicks.Add("restart"));
        ui.skipLevelButtonClicked.AddListener(() => _clicks.Add("skip"));
        ui.levelEndUtilityButtonClicked.AddListener(() => _clicks.Add("utility"));
        ui.levelEndUtilityButtonDown.AddListener(() => _clicks.Add("down"));
        ui.levelEndUtilityButtonUp.AddListener(() => _clicks.Add("up"));

        menu.startButton.Click();
        ui.WinPanels[0].nextLevelButton!.Click();
        ui.LosePanels[0].restartButton!.Click();
        ui.LosePanels[0].skipLvlButton!.Click();
        // Index 1 is the hold panel. The bash panel at index 0 was built without a button.
        var utility = ui.LevelEndPanels[1].FinishUtilityButton!;
        utility.onPointerDown.Invoke();
        utility.onPointerUp.Invoke();
        utility.Click();
        // One entry per action, in the order performed, shows that no button raises a second
        // shared event and that press, release and click stay separate.
        Assert.Equal(["start", "next", "restart", "skip", "down", "up", "utility"], _clicks);
    }

    [Fact]
    public void A_missing_button_is_reported_and_the_rest_is_wired()
    {
        // The broken menu comes first in the list, so wiring that gave up at the missing button
        // would leave the second menu dead and fail the click check.
        var broken = Menu(MainMenuType.TapToPlaySwipe);
        broken.startButton = null;
        var ui = Build(ui => ui.mainMenus = [broken, Menu(MainMenuType.TapToPlayNormal)]);
        Assert.Contains(_game.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("main menu TapToPlaySwipe has no start button"));
        ui.startButtonClicked.AddListener(() => _clicks.Add("start"));
        ui.MainMenus[1].startButton!.Click();
        Assert.Equal(["start"], _clicks);
    }

    [Fact]
    public void Feedbacks_show_by_type_and_missing_types_are_logged()
    {
        var ui = Build();
        ui.ShowFeedback(FeedbackType.PositiveFeedback1);
        Assert.True(ui.FeedbackDictionary[FeedbackType.PositiveFeedback1].IsShowing);
        ui.ShowFeedbackForSeconds(FeedbackType.NegativeFeedback1, 0.5f);
        Assert.True(ui.FeedbackDictionary[FeedbackType.NegativeFeedback1].IsShowing);
        // 0.6 seconds is past the 0.5 second limit, so the timed feedback hides itself. The one
        // shown without a limit stays until HideAllFeedbacks.
        _game.StepSeconds(0.6f);
        Assert.False(ui.FeedbackDictionary[FeedbackType.NegativeFeedback1].IsShowing);
        ui.HideAllFeedbacks();
        Assert.False(ui.FeedbackDictionary[FeedbackType.PositiveFeedback1].IsShowing);

        ui.ShowFeedback(FeedbackType.PositiveFeedback6);
        ui.ShowFeedbackForSeconds(FeedbackType.NegativeFeedback3, 1f);
        // The two methods word their message differently, one with a small and one with a capital
        // "f", and Infos compares exactly.
        Assert.Equal(1, Infos("feedback of PositiveFeedback6 type does not exist"));
        Assert.Equal(1, Infos("Feedback of NegativeFeedback3 type does not exist"));
    }

    [Fact]
    public void A_delayed_show_waits_for_game_time_and_stops_with_the_controller()
    {
        var ui = Build();
        ui.HideAll();
        ui.ShowAfterSeconds(UIElementType.WinPanel, 0.5f);
        ui.ShowAfterSeconds(UIElementType.LosePanel, 0.2f);
        // At 0.3 seconds the 0.2 second delay has run out and the 0.5 second one has not. The next
        // step brings the total to 0.55 and releases the win panel.
        _game.StepSeconds(0.3f);
        Assert.True(ui.LosePanels[0].IsShowing);
        Assert.False(ui.WinPanels[0].IsShowing);
        _game.StepSeconds(0.25f);
        Assert.True(ui.WinPanels[0].IsShowing);

        ui.HideAll();
        ui.ShowAfterSeconds(UIElementType.WinPanel, 0.5f);
        // Switching off the controller's object drops the pending show, so stepping well past its
        // 0.5 seconds changes nothing.
        ui.SceneObject.SetActive(false);
        _game.StepSeconds(1f);
        Assert.False(ui.WinPanels[0].IsShowing);

        // No step follows, so the log entry proves that the kind is looked up at the call and not
        // after the delay, even while the controller is inactive.
        ui.ShowAfterSeconds(UIElementType.FadeImage, 0.1f);
        Assert.Equal(1, Infos("UIElementType FadeImage does not exist!!"));
    }

    [Fact]
    public void The_finish_effect_switches_its_camera_object()
    {
        var effectObject = Obj("finish camera");
        var ui = Build(ui =>
        {
            ui.particleCamera = effectObject;
            ui.finishParticle = effectObject.AddComponent<Engine.Effects.ParticleEffect>();
            ui.finishParticle.playOnAwake = false;
            // The object starts switched off, so PlayFinishParticle has to activate it as well as
            // start the effect.
            effectObject.SetActive(false);
        });
        ui.PlayFinishParticle();
        Assert.True(effectObject.ActiveSelf);
        Assert.True(ui.finishParticle!.IsPlaying);
        ui.StopFinishParticle();
        Assert.False(effectObject.ActiveSelf);
        Assert.False(ui.finishParticle.IsPlaying);
    }

    [Fact]
    public void A_second_controller_destroys_itself_but_still_initialises_its_own_elements()
    {
        var first = Build();
        var other = new SceneObject("Other Root");
        // Like the main root, this one stays inactive until the menu is assigned, so the second
        // controller wakes with its list in place.
        other.SetActive(false);
        var second = new SceneObject("Controller", other).AddComponent<VeskUI>();
        var menu = new TestMenu(MainMenuType.TapToPlayNormal, new SceneObject("other menu", other));
        second.mainMenus = [menu];
        other.SetActive(true);
        // Checked before the step: the duplicate initialises its elements while waking, although
        // it is about to be destroyed. The first controller remains the shared instance.
        Assert.True(menu.Initialized);
        _game.Step();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, VeskUI.Instance);
    }
}
