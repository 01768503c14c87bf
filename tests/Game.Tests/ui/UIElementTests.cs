/*
 * Checks the UI elements one at a time, without a VeskUI around them: the kind they report,
 * showing and hiding, texts, fill amounts and animator calls. The elements come from the Test
 * classes, which set up what scene data would. A GameHost lives for the length of each test and
 * supplies the clock and the log. Only the test of the feedback's hide timer steps the game; the
 * others call a member and read the result at once.
 */
using Engine;
using Engine.Animation;
using Vesk.UI;

namespace Game.Tests;

public class UIElementTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    static SceneObject Obj(string name = "ui") => new(name);

    [Fact]
    public void Initialize_sets_each_kind_whatever_the_configured_value()
    {
        UIElement[] elements =
        [
            new TestMenu(default, Obj()), new TestWinPanel(default, Obj()), new TestLosePanel(Obj()),
            new TestLevelEndPanel(default, Obj()), new TestProgressBar(default, Obj()), new TestCoinCounter(default, Obj()),
            new TestFeedback(default, Obj()), new TestTutorial(default, Obj()), new TestFade(Obj()),
        ];
        foreach (var e in elements) e.Initialize();
        Assert.All(elements, e => Assert.True(e.Initialized));
        Assert.Equal(
            [UIElementType.MainMenu, UIElementType.WinPanel, UIElementType.LosePanel, UIElementType.LevelEndPanel, UIElementType.ProgressBar,
             UIElementType.CoinCounter, UIElementType.Feedback, UIElementType.Tutorial, UIElementType.FadeImage],
            elements.Select(e => e.UIElementType));
        // The numbers are pinned as well as the names, so reordering the enum or inserting a
        // member in between fails here. The main menu to the level-end panel hold 0 to 3, the
        // progress bar to the tutorial 100 to 103, and the fade image 1000.
        Assert.Equal([0, 1, 2, 3, 100, 101, 102, 103, 1000], elements.Select(e => (int)e.UIElementType));
    }

    [Fact]
    public void Show_and_hide_switch_the_object_and_the_menu_animator()
    {
        var o = Obj();
        var menu = new TestMenu(MainMenuType.TapToPlayNormal, o) { animator = TestAnimators.Make(o, [], "Idle") };
        menu.Hide();
        Assert.False(o.ActiveSelf);
        // The animator's Enabled flag is separate from the object's active state, so Hide and Show
        // have to switch both.
        Assert.False(menu.animator!.Enabled);
        menu.Show();
        Assert.True(o.ActiveSelf);
        Assert.True(menu.IsShowing);
        Assert.True(menu.animator.Enabled);
    }

    [Theory]
    [InlineData(WinPanelType.WithStars, 0, "Win Screen 1 Star")]
    [InlineData(WinPanelType.WithStars, 2, "Win Screen 2 Star")]
    [InlineData(WinPanelType.WithStars, 7, "Win Screen 3 Star")]
    [InlineData(WinPanelType.Basic, 3, "Idle")]
    public void The_star_panel_plays_the_clamped_star_state(WinPanelType type, int stars, string expected)
    {
        var o = Obj();
        var panel = new TestWinPanel(type, o) { animator = TestAnimators.Make(o, [], "Idle", "Win Screen 1 Star", "Win Screen 2 Star", "Win Screen 3 Star") };
        // The star count is held to 1 to 3 before it picks a state: 0 plays "1 Star", 2 plays "2
        // Star" and 7 plays "3 Star". A basic panel ignores the count and stays in "Idle".
        panel.Update(10, 1f, stars);
        Assert.True(panel.animator!.GetCurrentAnimatorStateInfo(0).IsName(expected));
        Assert.Equal(type == WinPanelType.WithStars, panel.IsStarVersion);
    }

    [Theory]
    [InlineData(20, 1.5f, "20", "1.5x")]
    [InlineData(7, 2.5f, "7", "2.5x")]
    [InlineData(0, 1f, "0", "1x")]
    [InlineData(3, 0.3333333f, "3", "0.3333333x")]
    public void The_win_panel_writes_the_total_and_the_claimed_multiplier(int total, float claim, string totalText, string claimText)
    {
        var panel = new TestWinPanel(WinPanelType.Basic, Obj());
        // The number is written with only the digits it needs, then an x: 1 gives "1x", not
        // "1.0x".
        panel.Update(total, claim, 2);
        Assert.Equal(totalText, panel.totalValueText!.text);
        Assert.Equal(claimText, panel.claimValueText!.text);

        // The overload for strings writes them as they are, with no x added.
        panel.Update("many", "lots", 2);
        Assert.Equal("many", panel.totalValueText.text);
        Assert.Equal("lots", panel.claimValueText.text);

        var o = panel.UIObject!;
        o.SetActive(false);
        // Showing with values does two jobs: it activates the object and writes the texts.
        panel.Show(5, 3, 1);
        Assert.True(o.ActiveSelf);
        Assert.Equal("3x", panel.claimValueText.text);
    }

    [Fact]
    public void A_coin_counter_bumps_only_while_it_shows_and_always_writes_the_text()
    {
        var o = Obj();
        var counter = new TestCoinCounter(CoinCounterType.Type1, o, TestAnimators.Make(o, ["OnCoinIncreased", "OnCoinDecreased"], "Idle"));
        var animator = counter.animator!;

        // An amount equal to the last one counts as an increase. So 5 and 5 raise two increases,
        // and 2 raises the one decrease.
        counter.CoinAmount = 5;
        counter.CoinAmount = 5;
        counter.CoinAmount = 2;
        Assert.Equal(2, animator.TriggerCount("OnCoinIncreased"));
        Assert.Equal(1, animator.TriggerCount("OnCoinDecreased"));
        Assert.Equal("2", counter.coinAmountText!.text);

        // Turning off the parent leaves the counter's own ActiveSelf on, so the counter has to
        // judge by the whole hierarchy. The amount and text still change to 9, but the triggers
        // stay at 2 + 1 = 3.
        var parent = Obj("parent");
        o.SetParent(parent);
        parent.SetActive(false);
        counter.CoinAmount = 9;
        Assert.Equal("9", counter.coinAmountText.text);
        Assert.Equal(9, counter.CoinAmount);
        Assert.Equal(3, animator.TriggerCount("OnCoinIncreased") + animator.TriggerCount("OnCoinDecreased"));
    }

    [Fact]
    public void The_progress_bar_writes_both_level_texts_and_keeps_the_fill_in_range()
    {
        var bar = new TestProgressBar(ProgressBarType.BarOnly, Obj());
        // Setting the current level also writes the next one as level + 1, so a custom next text
        // such as "Boss" has to be set afterwards or it is overwritten.
        bar.SetCurrentLvlText(9);
        Assert.Equal("Level 9", bar.currentLvlText!.text);
        Assert.Equal("Level 10", bar.nextLvlText!.text);
        bar.SetNextLvlText("Boss");
        Assert.Equal("Boss", bar.nextLvlText.text);
        // Progress above 1 is held at 1, a full bar.
        bar.UpdateProgress(1.4f);
        Assert.Equal(1f, bar.fillBar!.FillAmount);
        bar.UpdateProgress(0.25f);
        Assert.Equal(0.25f, bar.fillBar.FillAmount);
    }

    [Fact]
    public void The_level_end_panel_starts_with_an_empty_bar()
    {
        var panel = new TestLevelEndPanel(LevelEndPanelType.ButtonHold, Obj());
        Assert.Equal(0.7f, panel.FillAmount, 4);
        panel.Initialize();
        Assert.Equal(0f, panel.FillAmount);
    }

    [Fact]
    public void A_feedback_shown_for_no_time_hides_before_returning()
    {
        var o = Obj();
        var feedback = new TestFeedback(FeedbackType.PositiveFeedback1, o);
        // With zero seconds the object is shown and hidden inside the call, so the task is
        // complete without a game step.
        var task = feedback.ShowForSeconds(0f);
        Assert.True(task.IsCompleted);
        Assert.False(o.ActiveSelf);
        Assert.False(feedback.IsShowing);
    }

    [Fact]
    public void An_earlier_hide_timer_hides_a_feedback_shown_again()
    {
        var o = Obj();
        var feedback = new TestFeedback(FeedbackType.NeutralFeedback, o);
        _ = feedback.ShowForSeconds(0.5f);
        _game.StepSeconds(0.3f);
        // Showing again does not cancel the first timer. That one ends at 0.5, so at 0.6 the
        // object is already hidden while the second, due at 1.3, still runs; by 1.6 it has
        // completed as well.
        var second = feedback.ShowForSeconds(1f);
        _game.StepSeconds(0.3f);
        Assert.False(o.ActiveSelf);
        Assert.False(second.IsCompleted);
        _game.StepSeconds(1f);
        Assert.True(second.IsCompleted);
    }

    [Fact]
    public void Tutorial_sequence_triggers_only_parameters_the_animator_has()
    {
        var o = Obj();
        var tutorial = new TestTutorial(TutorialType.Hold, o) { animator = TestAnimators.Make(o, ["OnSequence2"], "Idle") };
        tutorial.OnSequence(2);
        // The animator has no "OnSequence3", so this call must do nothing, and the log check shows
        // that it raises no warning either.
        tutorial.OnSequence(3);
        Assert.Equal(1, tutorial.animator!.TriggerCount("OnSequence2"));
        Assert.DoesNotContain(_game.Log, e => e.Level != LogLevel.Info);
        // This tutorial has no animator at all; the test passes as long as the call returns
        // without throwing.
        new TestTutorial(TutorialType.Tab, Obj()).OnSequence(1);
    }
}
