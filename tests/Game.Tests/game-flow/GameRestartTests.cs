/*
 * Checks what outlives a run, by starting GameScene on a data folder that an earlier run or the
 * test itself has filled. Play and Press take a run through whole levels, and the tests then read
 * the settings file, the report file and the log. A run has to be disposed before the next one
 * opens the same folder.
 */
using Engine;
using Vesk;
using Vesk.UI;

namespace Game.Tests;

public class GameRestartTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test its own folder, so tests neither see each other's saves nor collide
    /// when they run side by side.
    /// </summary>
    readonly string _data = Path.Combine(Path.GetTempPath(), "herdline-restart-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test method, whose using has already closed the engine, so the folder is no
    /// longer in use when it is deleted.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Ends the level by hand right after the start tap. Coins and multiplier go in before
    /// LevelFinished, which reads them for the payment.
    /// </summary>
    static void Play(GameScene scene, bool win, int coins = 0, float multiplier = 1f)
    {
        scene.Wait(1.2f);
        scene.Tap(scene.Active<MainMenu>(UIElementType.MainMenu).startButton!);
        GameScene.Manager.LevelEndScoreMultiplier = multiplier;
        GameScene.UI.InLevelCoinAmount = coins;
        GameScene.Manager.LevelFinished(win);
    }

    /// <summary>
    /// The button is looked up only when Press runs, on the panel then active. The wait passes the
    /// black screen, so the next level is in place and reported before the caller goes on or
    /// disposes the scene.
    /// </summary>
    static void Press(GameScene scene, Func<GameScene, Engine.UI.Button> button)
    {
        scene.Tap(button(scene));
        scene.Wait(1.2f);
    }

    // Everything a run keeps in memory goes with its engine; only the data folder is shared.
    [Fact]
    public void A_new_run_on_the_same_data_resumes_the_saved_level_and_coins_and_the_reports_keep_their_order()
    {
        using (var first = new GameScene(_data))
        {
            first.Load();
            Play(first, win: true, coins: 13, multiplier: 1.5f);
            Press(first, s => s.Active<WinPanel>(UIElementType.WinPanel).nextLevelButton!);
            Play(first, win: false, coins: 6);
            Press(first, s => s.Active<LosePanel>(UIElementType.LosePanel).restartButton!);
            Play(first, win: true, coins: 3);
            Press(first, s => s.Active<WinPanel>(UIElementType.WinPanel).nextLevelButton!);
        }
        // Saving must not leave its temporary file behind.
        Assert.False(File.Exists(Path.Combine(_data, SettingsStore.FileName + ".tmp")));

        using (var second = new GameScene(_data))
        {
            second.Load();
            // The index went 0, 1 by Next, 1 again by Restart, then 2. The coins are 13 * 1.5
            // rounded to 20, nothing for the loss, and 3 more, which makes 23.
            Assert.Equal(2, GameScene.Levels.CurrentLevelIndex);
            Assert.Equal("Level_3", GameScene.Manager.ActiveLevelObject!.Name);
            Assert.Equal(23, GameScene.UI.PersistantCoinAmount);
            Play(second, win: false);
            Assert.Equal("23", second.Active<CoinCounter>(UIElementType.CoinCounter).coinAmountText!.text);
        }

        // Level 3 is reported twice in a row: once when the first run moved on to it, and again
        // when the second run started up there.
        Assert.Equal(
        [
            ("level_started", "Level 1"), ("gameplay_started", null), ("level_completed", null),
            ("level_started", "Level 2"), ("gameplay_started", null), ("level_failed", null),
            ("level_started", "Level 2"), ("gameplay_started", null), ("level_completed", null),
            ("level_started", "Level 3"),
            ("level_started", "Level 3"), ("gameplay_started", null), ("level_failed", null),
        ], GameScene.Reports(_data));
        var times = File.ReadAllLines(Path.Combine(_data, PublisherService.FileName))
            .Select(l => DateTimeOffset.Parse(System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("time").GetString()!)).ToList();
        // Sorting must change nothing, so times never go back across the two runs; equal times are
        // allowed.
        Assert.Equal(times.Order(), times);
    }

    [Fact]
    public void A_corrupt_save_is_reported_and_the_game_starts_from_the_first_level()
    {
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, SettingsStore.FileName), "{ not json");
        using var scene = new GameScene(_data);
        scene.Load();
        Assert.Equal(0, GameScene.Levels.CurrentLevelIndex);
        Assert.Contains(scene.Game.Log, e => e.Level == LogLevel.Warning && e.Message.Contains(SettingsStore.FileName));
        // The unreadable file is kept under a new name instead of being lost.
        Assert.Single(Directory.GetFiles(_data, SettingsStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_broken_level_file_is_named_in_one_line_and_the_saved_progress_stays()
    {
        // The level is broken in a copy, so the real content that other tests load stays whole.
        string content = Path.Combine(_data, "content");
        foreach (string file in Directory.GetFiles(Engine.Content.ContentRoot.Locate(), "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(content, Path.GetRelativePath(Engine.Content.ContentRoot.Locate(), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllText(Path.Combine(content, "levels/Level_2.json"), "{\"kind\": \"template\", \"root\": {\"name\": \"Level_2\",");
        string saves = Path.Combine(_data, "saves");
        Directory.CreateDirectory(saves);
        // Index 1 is Level_2, the file cut short above, so the saved progress points straight at
        // the broken level.
        File.WriteAllText(Path.Combine(saves, SettingsStore.FileName), "{\"Level\": 1, \"coinAmount\": 57}");

        using var scene = new GameScene(saves, content);
        scene.Load();
        var error = Assert.Single(scene.Game.Log, e => e.Level == LogLevel.Error);
        Assert.StartsWith("levels/Level_2.json: ", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal((1, 57), (SettingsStore.GetInt("Level"), SettingsStore.GetInt("coinAmount")));
        // The file is read as well as the store, since a reset could reach the disk while memory
        // still held the old values.
        Assert.Contains("\"coinAmount\": 57", File.ReadAllText(Path.Combine(saves, SettingsStore.FileName)));
    }
}
