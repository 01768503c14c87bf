/*
 * Plays the game through GameScene and checks what the player and the saved data would show: the
 * current level, the panels, the fade overlay, the coin balance, the log and the reports. A test
 * first writes any saved values to SettingsStore, then calls Load, because start-up reads them
 * there. Start then taps through the main menu, and Win or LevelFinished ends the level without
 * playing it. Waits are tuned to a fade of about one second each way, so a change to the fade time
 * affects most of the timing here.
 */
using Engine.Content;
using Engine;
using Engine.Rendering;
using Vesk.UI;

namespace Game.Tests;

/// <summary>
/// xUnit builds a new instance for each test case, so each one gets its own GameScene and Dispose
/// ends it before anything leaks into the next.
/// </summary>
public class GameFlowTests : IDisposable
{
    readonly GameScene _scene = new();
    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// These are looked up at each use, not stored, so they give the current objects after Load or
    /// a scene change.
    /// </summary>
    GameManager Manager => GameScene.Manager;
    LevelManager Levels => GameScene.Levels;
    VeskUI UI => GameScene.UI;
    MainMenu Menu => _scene.Active<MainMenu>(UIElementType.MainMenu);

    /// <summary>
    /// Takes in each entry that is not Info, and also Info entries saying that something "does not
    /// exist", so a missing asset fails a test even when it is logged quietly.
    /// </summary>
    IEnumerable<LogEntry> Problems => _scene.Game.Log.Where(e => e.Level != LogLevel.Info || e.Message.Contains("does not exist"));

    /// <summary>
    /// The 1.2 s wait outlasts the start-up fade, which the start-up test finds gone after 0.5 +
    /// 0.6 = 1.1 s. Load must have run, since the button comes from the active main menu.
    /// </summary>
    void Start()
    {
        _scene.Wait(1.2f);
        _scene.Tap(Menu.startButton!);
    }

    /// <summary>
    /// Both values are set before LevelFinished, which pays out at once and puts the level's coins
    /// back to 0. Coins set here replace whatever the level had counted.
    /// </summary>
    void Win(int coins, float multiplier = 1f)
    {
        Manager.LevelEndScoreMultiplier = multiplier;
        UI.InLevelCoinAmount = coins;
        Manager.LevelFinished(true);
    }

    [Fact]
    public void On_the_last_level_the_bar_names_the_first_as_the_next()
    {
        // The files are counted because the index has to be saved before Load, when no catalogue
        // can be asked. Indexes start at 0 and labels at 1: with 10 files the saved index is 9,
        // and the bar must read "Level 10" and "Level 1".
        int last = Directory.GetFiles(Path.Combine(ContentRoot.Locate(), "levels"), "*.json").Length - 1;
        SettingsStore.SetInt("Level", last);
        _scene.Load();
        Assert.Equal(last, Levels.CurrentLevelIndex);
        var bar = _scene.Active<ProgressBar>(UIElementType.ProgressBar);
        Assert.Equal(($"Level {last + 1}", "Level 1"), (bar.currentLvlText!.text, bar.nextLvlText!.text));
    }

    [Fact]
    public void Start_up_loads_the_saved_level_behind_an_opaque_overlay_that_fades_out()
    {
        // The saved value is a zero-based index, so 2 means the object Level_3 and the label
        // "Level 3".
        SettingsStore.SetInt("Level", 2);
        _scene.Load();

        Assert.Equal(2, Levels.CurrentLevelIndex);
        Assert.Equal("Level_3", Manager.ActiveLevelObject!.Name);
        Assert.True(Manager.ActiveLevelObject.ActiveSelf);
        Assert.Equal("meadow", RenderSettings.skybox!.Name);
        Assert.Equal(60, Application.TargetFrameRate);
        Assert.False(Application.SimulateMouseWithTouches);
        Assert.Equal(GameSate.Paused, Manager.GameSate);
        Assert.Equal(MainMenuType.TapToPlayJoystick, Menu.MainMenuType);
        Assert.True(_scene.Showing(UIElementType.MainMenu));
        Assert.False(CharacterScripts.PlayerInput.Instance!.Enabled);
        Assert.Same(Manager.ActiveLevelObject.GetComponent<LevelData>()!.startPoint, Manager.Character!.CharacterMovement!.levelStartPoint);
        Assert.False(Manager.restartButton!.SceneObject.ActiveSelf);

        var bar = _scene.Active<ProgressBar>(UIElementType.ProgressBar);
        Assert.Equal(ProgressBarType.BarOnly, bar.ProgressBarType);
        Assert.Equal(("Level 3", "Level 4"), (bar.currentLvlText!.text, bar.nextLvlText!.text));

        // The overlay starts fully opaque and fades over about a second: near half after 0.5 s and
        // gone after 1.1 s.
        Assert.True(_scene.FadeShown);
        Assert.Equal(1f, _scene.FadeAlpha);
        _scene.Wait(0.5f);
        Assert.InRange(_scene.FadeAlpha, 0.4f, 0.6f);
        _scene.Wait(0.6f);
        Assert.False(_scene.FadeShown);
        Assert.Empty(Problems);
        // Loading alone reports the level; gameplay_started must wait for the tap on the start
        // button.
        Assert.Equal([("level_started", "Level 3")], GameScene.Reports());
    }

    [Fact]
    public void The_start_up_scene_shows_its_title_and_hands_over_to_the_game_scene()
    {
        // Scene 0 is loaded directly instead of through _scene.Load, so that the title can be seen
        // before Step(3) gives the hand-over time to happen.
        var scenes = _scene.Game.Host.Scenes;
        scenes.LoadSceneNow(0);
        Assert.NotNull(scenes.FindObjectOfType<Vesk.Boostrap>());
        Assert.Contains(scenes.FindObjectsOfType<Engine.UI.Text>(), t => t.text == "HERDLINE");
        _scene.Game.Step(3);
        Assert.Equal(GameScene.GameSceneIndex, scenes.ActiveScene.BuildIndex);
        Assert.NotNull(Manager.ActiveLevelObject);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Tapping_to_play_starts_the_level_with_the_coin_counter_and_the_progress_bar()
    {
        _scene.Load();
        Start();

        Assert.Equal(GameSate.Playing, Manager.GameSate);
        Assert.True(CharacterScripts.PlayerInput.Instance!.Enabled);
        Assert.False(_scene.Showing(UIElementType.MainMenu));
        Assert.True(_scene.Showing(UIElementType.CoinCounter));
        Assert.Equal(CoinCounterType.Type2, _scene.Active<CoinCounter>(UIElementType.CoinCounter).CoinCounterType);
        Assert.True(_scene.Showing(UIElementType.ProgressBar));
        Assert.True(Manager.restartButton!.SceneObject.ActiveSelf);
        Assert.Equal([("level_started", "Level 1"), ("gameplay_started", null)], GameScene.Reports());
    }

    [Fact]
    public void Holding_a_finger_after_the_start_runs_the_leader_and_fills_the_progress_bar()
    {
        _scene.Load();
        Start();
        // The finger goes down and is never lifted, so the leader keeps running for the whole two
        // seconds.
        _scene.Finger.TouchDown(1, new Vec2(Screen.Width * 0.5f, Screen.Height * 0.4f));
        _scene.Wait(2f);
        var leader = Manager.Character!.SceneObject;
        Assert.True(leader.Position.Z > 3f, $"leader at {leader.Position}");
        Assert.True(UI.ProgressAmount > 0.03f, $"progress {UI.ProgressAmount}");
        Assert.Equal(UI.ProgressAmount, _scene.Active<ProgressBar>(UIElementType.ProgressBar).fillBar!.FillAmount, 4);
        Assert.Empty(Problems);
    }

    [Fact]
    public void The_ui_tester_logs_the_start_click_besides_the_game_managers_answer()
    {
        // The callback runs before start-up has finished with the level, so the tester is already
        // in the scene when the button is tapped.
        _scene.Load(() => new SceneObject("Tester").AddComponent<VeskUITester>());
        Start();
        Assert.Equal(GameSate.Playing, Manager.GameSate);
        Assert.Contains(_scene.Game.Log, e => e.Level == LogLevel.Info && e.Message == "StartButtonClicked");
    }

    [Fact]
    public void A_win_pays_the_multiplied_coins_into_the_balance_and_shows_them()
    {
        _scene.Load();
        // Set after Load, which would otherwise bring in the saved balance. The win adds 13 * 1.5
        // = 19.5, rounded to 20, so 5 becomes 25, while the panel shows only the 20 just earned.
        UI.PersistantCoinAmount = 5;
        Start();
        Win(13, 1.5f);

        var panel = _scene.Active<WinPanel>(UIElementType.WinPanel);
        Assert.Equal(GameSate.GameOver, Manager.GameSate);
        Assert.True(_scene.Showing(UIElementType.WinPanel));
        Assert.False(_scene.Showing(UIElementType.CoinCounter));
        Assert.Equal(("20", "1.5x"), (panel.totalValueText!.text, panel.claimValueText!.text));
        Assert.Equal(25, UI.PersistantCoinAmount);
        Assert.Equal(0, UI.InLevelCoinAmount);
        Assert.Equal(("level_completed", (string?)null), GameScene.Reports()[^1]);
    }

    /// <summary>
    /// The halves tell the rounding rules apart: 2.5 pays 2, which rounding away from zero would
    /// make 3, and 3.5 pays 4, which cutting off would make 3. The balance starts at 0 here, so it
    /// equals the payment.
    /// </summary>
    [Theory]
    [InlineData(13, 1.5f, 20)]
    [InlineData(5, 0.5f, 2)]
    [InlineData(7, 0.5f, 4)]
    [InlineData(10, 1f, 10)]
    public void Level_coins_are_multiplied_and_rounded_half_to_even(int coins, float multiplier, int paid)
    {
        _scene.Load();
        Start();
        Win(coins, multiplier);
        Assert.Equal(paid, UI.PersistantCoinAmount);
    }

    /// <summary>
    /// With the multiplier of 2 the first row would reach 2147483600 + 80, which is past
    /// int.MaxValue (2147483647), and the second would pass it by 2. Both must stop at the limit
    /// instead of wrapping to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(2147483600, 40, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(-50, 13, 13)]
    public void A_win_saturates_the_balance_and_a_negative_saved_balance_is_repaired(int saved, int coins, int balance)
    {
        SettingsStore.SetInt("coinAmount", saved);
        _scene.Load();
        // A repaired balance leaves exactly one warning that names the bad value, and a valid one
        // leaves none. The invariant culture keeps the minus sign and digits the same on every
        // machine.
        Assert.Equal(saved < 0 ? 1 : 0, _scene.Game.Log.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(saved.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        Start();
        Win(coins, 2f);
        // Only a row with int.MaxValue is compared with that number; the other expects coins * 2.
        // The balance of -50 is first repaired to 0, so the win leaves 26.
        Assert.Equal(balance == int.MaxValue ? balance : coins * 2, UI.PersistantCoinAmount);
        Assert.Equal(UI.PersistantCoinAmount, SettingsStore.GetInt("coinAmount"));
    }

    [Fact]
    public void A_negative_saved_level_starts_the_last_level_and_keeps_the_balance()
    {
        // A negative index is replaced by the last one, in memory and in the store, with one
        // warning. Repairing the level must not touch the coins: 500 + 10 gives 510.
        SettingsStore.SetInt("Level", -1);
        SettingsStore.SetInt("coinAmount", 500);
        _scene.Load();
        Assert.False(Application.QuitRequested);
        Assert.NotNull(Manager.ActiveLevelObject);
        Assert.Equal(Levels.TotalLevelCount - 1, Levels.CurrentLevelIndex);
        Assert.Equal(Levels.TotalLevelCount - 1, SettingsStore.GetInt("Level"));
        Assert.Single(_scene.Game.Log, e => e.Level == LogLevel.Warning && e.Message.Contains("-1"));
        Start();
        Win(10);
        Assert.Equal(510, UI.PersistantCoinAmount);
    }

    [Fact]
    public void A_loss_pays_nothing_and_shows_the_lose_panel()
    {
        _scene.Load();
        UI.PersistantCoinAmount = 40;
        Start();
        // These 9 coins are dropped by the loss, and the counter goes back to showing the balance
        // of 40.
        UI.InLevelCoinAmount = 9;
        Manager.LevelFinished(false);

        Assert.True(_scene.Showing(UIElementType.LosePanel));
        Assert.False(_scene.Showing(UIElementType.WinPanel));
        Assert.Equal(40, UI.PersistantCoinAmount);
        Assert.Equal(0, UI.InLevelCoinAmount);
        Assert.Equal("40", _scene.Active<CoinCounter>(UIElementType.CoinCounter).coinAmountText!.text);
        Assert.Equal(("level_failed", (string?)null), GameScene.Reports()[^1]);
    }

    /// <summary>
    /// The ways to leave a level: Next follows a win and Skip a loss, both moving one index on,
    /// while the two restarts stay on the same index.
    /// </summary>
    public enum Change { Next, Skip, Restart, InGameRestart }

    [Theory]
    [InlineData(Change.Next, 1)]
    [InlineData(Change.Skip, 1)]
    [InlineData(Change.Restart, 0)]
    [InlineData(Change.InGameRestart, 0)]
    public void A_level_change_fades_to_black_swaps_the_level_and_initialises_it(Change change, int expectedIndex)
    {
        _scene.Load();
        Start();
        var oldLevel = Manager.ActiveLevelObject!;
        switch (change)
        {
            case Change.Next:
                Win(4, 3f);
                _scene.Tap(_scene.Active<WinPanel>(UIElementType.WinPanel).nextLevelButton!);
                break;
            case Change.Skip:
                Manager.LevelFinished(false);
                _scene.Tap(_scene.Active<LosePanel>(UIElementType.LosePanel).skipLvlButton!);
                break;
            case Change.Restart:
                Manager.LevelFinished(false);
                _scene.Tap(_scene.Active<LosePanel>(UIElementType.LosePanel).restartButton!);
                break;
            case Change.InGameRestart:
                // This route does not go through Win, so the multiplier is raised by hand;
                // otherwise the later check that it returns to 1 would prove nothing.
                Manager.LevelEndScoreMultiplier = 3f;
                _scene.Tap(Manager.restartButton!);
                break;
        }

        // Right after the tap both levels exist: the new one is already the active object and the
        // index has moved, but it stays switched off while the old one remains visible until the
        // screen is black.
        var newLevel = Manager.ActiveLevelObject!;
        Assert.NotSame(oldLevel, newLevel);
        Assert.False(newLevel.ActiveSelf);
        Assert.True(oldLevel.ActiveSelf);
        Assert.Equal(expectedIndex, Levels.CurrentLevelIndex);
        Assert.Equal(expectedIndex, Levels.Level);
        Assert.True(_scene.FadeShown);
        Assert.InRange(_scene.FadeAlpha, 0f, 0.2f);
        Assert.False(_scene.Showing(UIElementType.WinPanel) || _scene.Showing(UIElementType.LosePanel));

        // Just past the fade to black, when the swap happens. The overlay is still up because it
        // now fades back in, which the next 1.1 s cover.
        _scene.Wait(1.05f);
        Assert.True(oldLevel.IsDestroyed);
        Assert.True(newLevel.ActiveSelf);
        Assert.True(_scene.Showing(UIElementType.MainMenu));
        Assert.Equal(1f, Manager.LevelEndScoreMultiplier);
        Assert.Same(newLevel.GetComponent<LevelData>()!.startPoint, Manager.Character!.CharacterMovement!.levelStartPoint);
        Assert.True(_scene.FadeShown);
        _scene.Wait(1.1f);
        Assert.False(_scene.FadeShown);
        Assert.Equal(("level_started", $"Level {expectedIndex + 1}"), GameScene.Reports()[^1]);
        Assert.Empty(Problems);
    }

    [Fact]
    public void Reaching_the_finish_line_shows_the_hold_panel_and_the_finish_effect()
    {
        _scene.Load();
        Start();
        // Called directly, so the leader need not run the whole track to bring up the panel.
        Manager.OnLevelEndReached();
        var panel = _scene.Active<LevelEndPanel>(UIElementType.LevelEndPanel);
        Assert.Equal(LevelEndPanelType.ButtonHold, panel.LevelEndPanelType);
        Assert.True(_scene.Showing(UIElementType.LevelEndPanel));
        Assert.Equal(0f, panel.FillAmount);
        Assert.False(_scene.Showing(UIElementType.ProgressBar));
        Assert.False(Manager.restartButton!.SceneObject.ActiveSelf);
        Assert.True(UI.particleCamera!.ActiveSelf);
        Assert.True(UI.finishParticle!.IsPlaying);
    }

    [Fact]
    public void The_catalogue_wraps_after_its_last_level_and_the_saved_index_follows()
    {
        int count = Directory.GetFiles(Path.Combine(Engine.Content.ContentRoot.Locate(), "levels"), "*.json").Length;
        SettingsStore.SetInt("Level", count - 1);
        _scene.Load();
        Assert.Equal(count, Levels.TotalLevelCount);
        Start();
        Win(0);
        _scene.Tap(_scene.Active<WinPanel>(UIElementType.WinPanel).nextLevelButton!);
        // Long enough to pass the black screen, where the level is swapped and reported, though
        // not the whole fade back in.
        _scene.Wait(1.1f);

        Assert.Equal(0, Levels.CurrentLevelIndex);
        Assert.Equal(0, SettingsStore.GetInt("Level"));
        Assert.Equal("Level_1", Manager.ActiveLevelObject!.Name);
        Assert.Equal("meadow", RenderSettings.skybox!.Name);
        Assert.Equal("Level 1", _scene.Active<ProgressBar>(UIElementType.ProgressBar).currentLvlText!.text);
        Assert.Equal(("level_started", "Level 1"), GameScene.Reports()[^1]);
    }

    [Fact]
    public void A_second_change_before_the_screen_is_black_is_ignored()
    {
        _scene.Load();
        Start();
        var first = Manager.ActiveLevelObject!;
        Win(0);
        // Click calls the buttons directly with no wait in between, so the restart arrives while
        // the first change is still fading to black.
        _scene.Active<WinPanel>(UIElementType.WinPanel).nextLevelButton!.Click();
        var loaded = Manager.ActiveLevelObject!;
        Manager.restartButton!.Click();
        _scene.Wait(1.2f);

        Assert.Same(loaded, Manager.ActiveLevelObject);
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, Levels.CurrentLevelIndex);
        // One live level proves that the ignored restart left no second copy behind.
        Assert.Single(_scene.Game.Host.Scenes.AllObjects(), o => o.GetComponent<LevelData>() is not null && !o.IsDestroyRequested);
        Assert.Single(GameScene.Reports(), r => r.Level == "Level 2");

        // Once the fade is over, changes are accepted again: this restart adds the second report
        // for Level 2.
        Start();
        _scene.Tap(Manager.restartButton!);
        _scene.Wait(1.2f);
        Assert.Equal(2, GameScene.Reports().Count(r => r.Level == "Level 2"));
    }

    [Fact]
    public void An_empty_catalogue_ends_start_up_in_the_quit_request()
    {
        SettingsStore.SetInt("Level", 2);
        // The groups are emptied before the level is looked up. Start-up first warns about the
        // saved index, then gives up, and leaves the saved 2 as it was.
        _scene.Load(() => Levels.levelGroups = []);

        var warnings = _scene.Game.Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Equal(["Level 2 could not be found", "Level could not be found. Exiting..."], warnings);
        Assert.True(Application.QuitRequested);
        Assert.Null(Manager.ActiveLevelObject);
        Assert.False(_scene.Showing(UIElementType.MainMenu));
        Assert.Empty(GameScene.Reports());
        Assert.Equal(2, SettingsStore.GetInt("Level"));
    }

    [Fact]
    public void A_level_without_level_data_is_retried_at_start_up_and_refused_after_a_change()
    {
        var broken = SceneObject.CreateDetached("Broken");
        _scene.Load(() => Levels.levelGroups[0].levels[0] = broken);

        Assert.Null(Manager.ActiveLevelObject);
        // However often start-up tries, only one copy may remain that is not marked for
        // destruction.
        var copies = _scene.Game.Host.Scenes.AllObjects().Where(o => o.Name == "Broken" && !o.IsDestroyRequested).ToList();
        Assert.Single(copies);
        Assert.True(copies[0].ActiveSelf);
        Assert.True(_scene.Showing(UIElementType.MainMenu));

        // Index 1 is where Skip leads from level 0. Unlike at start-up, the refused level keeps
        // the menu hidden and the overlay up.
        Levels.levelGroups[0].levels[1] = broken;
        Start();
        Manager.LevelFinished(false);
        _scene.Tap(_scene.Active<LosePanel>(UIElementType.LosePanel).skipLvlButton!);
        _scene.Wait(1.2f);
        Assert.Contains(_scene.Game.Log, e => e.Level == LogLevel.Warning && e.Message == "Level could not initialized");
        Assert.False(_scene.Showing(UIElementType.MainMenu));
        Assert.True(_scene.FadeShown);
    }
}
