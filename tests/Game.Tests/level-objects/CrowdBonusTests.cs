/*
 * Plays a crowd through a gate to the level end and checks how survivors change the payout and the
 * win panel. The crowd scene supplies the leader and joined followers, while the gate and level
 * end are placed ahead of the leader's current position so that the run meets them in that order.
 */
using Engine;

namespace Game.Tests.level_objects;

public class CrowdBonusTests
{
    [Fact]
    public void Each_surviving_member_adds_a_coin_before_the_multiplier_counted_up_on_its_own_line()
    {
        using var crowd = new CrowdArithmeticScene();
        var level = crowd.Level;
        var leader = CrowdArithmeticScene.Leader;
        var manager = LevelObjectScene.Manager;
        var ui = LevelObjectScene.UI;
        var members = crowd.Grow(6);
        // Six joined and one dies before the finish, which leaves the five that count.
        members[0].Die();
        level.Place("templates/level-objects/gates/gate-x3.json", CrowdArithmeticScene.Leader.SceneObject.Position with { X = 0f, Y = 0f } + new Vec3(0, 0, 3));
        level.Place<LevelEnd>("templates/level-objects/level-end.json", CrowdArithmeticScene.Leader.SceneObject.Position with { X = 0f, Y = 0f } + new Vec3(0, 0, 8));
        ui.InLevelCoinAmount = 7;
        int balance = ui.PersistantCoinAmount;

        level.Scene.Finger.MoveTouch(1, new Vec2(Screen.Width * 0.5f, Screen.Height * 0.3f));
        Assert.True(level.Game.Host.StepUntil(() => leader.Won, 10f), $"the leader stopped at {leader.SceneObject.Position}");
        // Run coins 7, five gems, five members left: (7 + 5 + 5) x 3.
        Assert.Equal(5, manager.CrowdBonus);
        Assert.Equal(balance + 51, ui.PersistantCoinAmount);

        var line = ui.WinPanels[0].crowdBonusCounter!;
        // Right after the win the counter is still below its final 5; two seconds of stepping let
        // it finish.
        Assert.True(line.Shown < 5);
        level.Game.StepSeconds(2f);
        Assert.Equal("CROWD BONUS +5", line.text!.text);
        Assert.Empty(level.Problems);
    }
}
