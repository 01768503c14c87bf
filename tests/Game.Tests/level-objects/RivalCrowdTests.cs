/*
 * Runs the leader and a number of followers into a placed rival crowd and checks the one-for-one
 * exchange: a clash costs one follower and one rival, and the leader loses if rivals are left when
 * the followers are gone. PlaceRivals sets the count and confirms it before RunOn sends the crowd
 * forward.
 */
using Engine;

namespace Game.Tests.level_objects;

public class RivalCrowdTests
{
    const string Rivals = "templates/level-objects/rivals/rival-crowd.json";

    static RivalCrowd PlaceRivals(CrowdArithmeticScene scene, int count, float ahead = 8f)
    {
        var rivals = scene.Place<RivalCrowd>(Rivals, new Vec3(-CrowdArithmeticScene.Leader.SceneObject.Position.X, 0, ahead));
        rivals.count = count;
        // The count is set after placing, so a step runs before Remaining and the badge are
        // expected to show it.
        scene.Level.Game.Step();
        Assert.Equal(count, rivals.Remaining);
        Assert.Equal(count.ToString(), rivals.badge!.text);
        return rivals;
    }

    [Theory]
    [InlineData(8, 4)]
    [InlineData(5, 5)]
    [InlineData(20, 1)]
    public void A_clash_takes_one_of_ours_for_each_of_theirs_until_they_are_gone(int followers, int rivalCount)
    {
        using var scene = new CrowdArithmeticScene();
        var members = scene.Grow(followers);
        var leader = CrowdArithmeticScene.Leader;
        var rivals = PlaceRivals(scene, rivalCount);
        scene.RunOn(16f);

        Assert.False(leader.Lost);
        Assert.Equal(0, rivals.Remaining);
        Assert.Equal(rivalCount, rivals.Clashes);
        Assert.Equal(followers - rivalCount, leader.FollowerCount);
        Assert.Equal(rivalCount, members.Count(m => m.Died));
        // Followers used up in clashes are booked as Spent, not Lost: 8 against 4 gives 4 spent, 0
        // lost and 4 still following.
        Assert.Equal(rivalCount, leader.Tally.Spent);
        Assert.Equal(0, leader.Tally.Lost);
        Assert.False(rivals.badge!.visible);
        Assert.Empty(scene.Level.Problems);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 5)]
    public void The_leader_meeting_rivals_with_no_crowd_left_loses(int followers, int rivalCount)
    {
        using var scene = new CrowdArithmeticScene();
        scene.Grow(followers);
        var leader = CrowdArithmeticScene.Leader;
        var rivals = PlaceRivals(scene, rivalCount);
        scene.RunOn(16f);

        Assert.True(leader.Lost);
        Assert.Equal(0, leader.FollowerCount);
        // The leader's own meeting isn't counted as a clash: 3 followers against 5 rivals give 3
        // clashes and 2 rivals remaining.
        Assert.Equal(followers, rivals.Clashes);
        Assert.Equal(rivalCount - followers, rivals.Remaining);
        Assert.True(scene.Level.Scene.Showing(Vesk.UI.UIElementType.LosePanel));
    }
}
