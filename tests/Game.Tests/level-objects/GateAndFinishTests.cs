/*
 * Runs the leader and a crowd member through coin gates and over the finish line in the started
 * game scene. Both tests send the member first to show that it triggers nothing, then the leader,
 * whose crossing must take effect. The leader moves by a held touch, the member by a velocity set
 * each step, and the manager's multiplier and the visible UI panels are the results read.
 */
using Engine;
using Vesk.UI;

namespace Game.Tests.level_objects;

public class GateAndFinishTests : IDisposable
{
    readonly LevelObjectScene _level = new();
    public void Dispose() => _level.Dispose();

    static CharacterScripts.Character Leader => LevelObjectScene.Manager.Character!;
    static GameManager Manager => LevelObjectScene.Manager;

    void Hold() => _level.Scene.Finger.MoveTouch(1, new Vec2(Screen.Width * 0.5f, Screen.Height * 0.3f));

    void LeaderRunsPast(float z)
    {
        Hold();
        // Running into the limit fails the test and reports where the leader got stuck.
        Assert.True(_level.Game.Host.StepUntil(() => Leader.SceneObject.Position.Z > z, 10f), $"the leader stopped at {Leader.SceneObject.Position}");
    }

    [Fact]
    public void Gates_x2_then_x3_leave_3_once_each_and_the_crowd_passing_changes_nothing()
    {
        var five = _level.Place<CoinMultiplier>("templates/level-objects/gates/gate-x5.json", new Vec3(0, 0, 5));
        var two = _level.Place<CoinMultiplier>("templates/level-objects/gates/gate-x2.json", new Vec3(0, 0, 8));
        var three = _level.Place<CoinMultiplier>("templates/level-objects/gates/gate-x3.json", new Vec3(0, 0, 14));

        var member = _level.Member(new Vec3(1, 0, 2));
        // The member passes the x5 gate at z 5, yet the gate stays unapplied and the multiplier
        // stays 1.
        _level.RunPast(member, 6f);
        Assert.False(five.applied);
        Assert.Equal(1f, Manager.LevelEndScoreMultiplier);

        // With the x5 gate gone, the leader meets only x2 at z 8 and x3 at z 14.
        five.SceneObject.SetActive(false);
        LeaderRunsPast(9f);
        Assert.Equal(2f, Manager.LevelEndScoreMultiplier);
        LeaderRunsPast(15f);
        // A gate replaces the multiplier instead of multiplying it: 2 and then 3 leaves 3, not 6.
        Assert.Equal(3f, Manager.LevelEndScoreMultiplier);
        Assert.True(two.applied && three.applied);

        // An applied gate never applies again.
        Manager.LevelEndScoreMultiplier = 7f;
        // Back at z 12, the leader crosses only the x3 gate again; a repeated application would
        // turn 7 into 3.
        Leader.SceneObject.Position = new Vec3(0, 0, 12);
        LeaderRunsPast(15f);
        Assert.Equal(7f, Manager.LevelEndScoreMultiplier);
        Assert.Empty(_level.Problems);
    }

    [Fact]
    public void The_finish_line_shows_the_level_end_panel_whenever_the_leader_crosses_it_and_never_for_the_crowd()
    {
        _level.Place<FinishLine>("templates/level-objects/finish-line.json", new Vec3(0, 0, 8));
        Assert.True(_level.Scene.Showing(UIElementType.CoinCounter));

        _level.RunPast(_level.Member(new Vec3(-1, 0, 5)), 9f);
        Assert.False(_level.Scene.Showing(UIElementType.LevelEndPanel));

        LeaderRunsPast(8.6f);
        Assert.True(_level.Scene.Showing(UIElementType.LevelEndPanel));
        Assert.False(_level.Scene.Showing(UIElementType.CoinCounter));
        Assert.False(Manager.restartButton!.SceneObject.ActiveSelf);

        // Hiding the panel first means the second crossing has to show it again for the last check
        // to hold.
        LevelObjectScene.UI.HideAll();
        Leader.SceneObject.Position = new Vec3(0, 0, 6);
        LeaderRunsPast(8.6f);
        Assert.True(_level.Scene.Showing(UIElementType.LevelEndPanel));
        Assert.Empty(_level.Problems);
    }
}
