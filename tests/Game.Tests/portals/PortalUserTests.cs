using Engine;
using PortalScripts;

namespace Game.Tests.portals;

public class PortalUserTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    static (Portal a, Portal b) Pair(PortalType type)
    {
        var a = new SceneObject("A") { Position = new Vec3(-3, 0, 10) }.AddComponent<Portal>();
        var b = new SceneObject("B") { Position = new Vec3(3, 0, 10) }.AddComponent<Portal>();
        a.target = b;
        b.target = a;
        a.portalType = type;
        b.portalType = type == PortalType.TwoWay ? type : PortalType.Exit;
        a.isActive = b.isActive = true;
        return (a, b);
    }

    [Fact]
    public void A_two_way_pair_does_not_send_the_runner_straight_back_until_it_has_left_the_partner()
    {
        var (a, b) = Pair(PortalType.TwoWay);
        var user = new SceneObject("Runner") { Position = a.Position }.AddComponent<PortalUser>();

        a.OnRunnerInside(user.SceneObject);
        Assert.Equal(b.Position, user.SceneObject.Position);
        Assert.Same(a, user.PortalInUse);
        Assert.False(user.UsingPortal);

        // Inside the partner's volume: both portals of the pair are ignored.
        b.OnRunnerInside(user.SceneObject);
        a.OnRunnerInside(user.SceneObject);
        Assert.Equal(b.Position, user.SceneObject.Position);

        // Leaving the entrance is not the end of the trip; leaving the exit is.
        a.OnRunnerLeft(user.SceneObject);
        Assert.Same(a, user.PortalInUse);
        b.OnRunnerLeft(user.SceneObject);
        Assert.Null(user.PortalInUse);

        b.OnRunnerInside(user.SceneObject);
        Assert.Equal(a.Position, user.SceneObject.Position);
        Assert.Same(b, user.PortalInUse);
    }

    [Fact]
    public void A_one_way_entrance_is_taken_again_even_before_the_exit_was_left()
    {
        var (a, b) = Pair(PortalType.Enter);
        var user = new SceneObject("Runner") { Position = a.Position }.AddComponent<PortalUser>();
        a.OnRunnerInside(user.SceneObject);
        b.OnRunnerInside(user.SceneObject);
        Assert.Equal(b.Position, user.SceneObject.Position);
        user.SceneObject.Position = a.Position;
        a.OnRunnerInside(user.SceneObject);
        Assert.Equal(b.Position, user.SceneObject.Position);
    }
}
