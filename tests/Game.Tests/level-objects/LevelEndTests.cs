/*
 * Lets the leader run into the level end and checks the payout, the win panel and the timing of
 * the gems that fly in afterwards. The payout lands in the persistent balance at the moment of
 * winning; the gems are collected later and only fill the in-level counter. A theory repeats the
 * run with the animator or the gems taken away.
 */
using Engine;
using Vesk.UI;

namespace Game.Tests.level_objects;

public class LevelEndTests : IDisposable
{
    readonly LevelObjectScene _level = new();
    public void Dispose() => _level.Dispose();

    // The level's own runners would join and earn a crowd bonus; these cases are about the gems and gates.
    public LevelEndTests() => _level.PutAwayLevelObjects();

    static CharacterScripts.Character Leader => LevelObjectScene.Manager.Character!;
    static GameManager Manager => LevelObjectScene.Manager;
    static VeskUI UI => LevelObjectScene.UI;

    void RunToTheEnd()
    {
        _level.Scene.Finger.MoveTouch(1, new Vec2(Screen.Width * 0.5f, Screen.Height * 0.3f));
        Assert.True(_level.Game.Host.StepUntil(() => Leader.Won, 10f), $"the leader stopped at {Leader.SceneObject.Position}");
    }

    [Fact]
    public void Run_coins_7_five_gems_of_2_and_a_x3_gate_pay_36_then_the_gems_fly_in_after_the_animation()
    {
        _level.Place("templates/level-objects/gates/gate-x3.json", new Vec3(0, 0, 5));
        var end = _level.Place<LevelEnd>("templates/level-objects/level-end.json", new Vec3(0, 0, 10));
        Assert.Equal(5, end.collectibles.Length);
        Assert.All(end.collectibles, g => Assert.Equal(2, g.value));
        UI.InLevelCoinAmount = 7;
        int balance = UI.PersistantCoinAmount;

        RunToTheEnd();
        Assert.True(Leader.LevelEndReached);
        // Each gem counts as one coin here, whatever its value: (7 + 5) x 3 = 36.
        Assert.Equal(balance + 36, UI.PersistantCoinAmount);
        Assert.True(_level.Scene.Showing(UIElementType.WinPanel));
        // The multiplier reads 10 by now, although the payout used the gate's 3.
        Assert.Equal(10f, Manager.LevelEndScoreMultiplier);
        Assert.True(end.animator!.Enabled);
        Assert.DoesNotContain(end.collectibles, g => g.Collected);

        // The opening takes 1.4 s, then one gem every 0.2 s.
        _level.Game.StepSeconds(1.3f);
        Assert.DoesNotContain(end.collectibles, g => g.Collected);
        // 1.5 s have passed: the first gem was due at 1.4 s, the second is due at 1.6 s.
        _level.Game.StepSeconds(0.2f);
        Assert.True(end.collectibles[0].Collected);
        Assert.False(end.collectibles[1].Collected);
        // At 2.5 s the last gem, due at 1.4 + 4 x 0.2 = 2.2 s, is in as well.
        _level.Game.StepSeconds(1f);
        Assert.All(end.collectibles, g => Assert.True(g.Collected));
        // The run's 7 coins are gone from this counter, so it holds just the gems at full value, 5
        // x 2.
        Assert.Equal(10, UI.InLevelCoinAmount);
        Assert.Equal(balance + 36, UI.PersistantCoinAmount);
        _level.Game.StepSeconds(1.5f);
        Assert.Empty(_level.Problems);
    }

    /// <summary>
    /// No gate is placed, so the sum is paid once: 4 coins + 5 gems = 9, or 4 without gems.
    /// </summary>
    [Theory]
    [InlineData(false, true, 9)]
    [InlineData(true, false, 4)]
    public void Without_an_animator_or_without_gems_the_level_still_ends_and_pays(bool animated, bool gems, int paid)
    {
        var end = _level.Place<LevelEnd>("templates/level-objects/level-end.json", new Vec3(0, 0, 8));
        // Keeps hold of the gems, because the next lines may replace the level end's own list with
        // an empty one.
        var gemList = end.collectibles;
        if (!animated) end.animator = null;
        if (!gems) end.collectibles = [];
        UI.InLevelCoinAmount = 4;
        int balance = UI.PersistantCoinAmount;

        RunToTheEnd();
        Assert.Equal(balance + paid, UI.PersistantCoinAmount);
        _level.Game.StepSeconds(3f);
        // Without the animator the gems are paid for but never fly in, so the in-level counter
        // stays at zero.
        Assert.DoesNotContain(gemList, g => g.Collected);
        Assert.Equal(0, UI.InLevelCoinAmount);
        Assert.Empty(_level.Problems);
    }
}
