/*
 * Drives portals by calling OnRunnerInside and OnRunnerLeft directly, without physics, and records
 * in a small Runner component what they offer and report. An object with an Activator beside its
 * Runner stands for the leader, which can switch a pair on; without one it stands for a follower,
 * which can only use an active pair. Pair links two portals both ways. Only the particle test lets
 * time pass; the last tests check how PortalHandler picks types and how travel vectors and landing
 * points are worked out.
 */
using Engine;
using Engine.Effects;
using PortalScripts;

namespace Game.Tests.portals;

public class PortalTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Only records the calls. It doesn't set UsingPortal when offered a trip, so it can be offered
    /// again, and a test that needs a travelling runner sets the flag by hand.
    /// </summary>
    sealed class Runner : Component, IPortalUser
    {
        public readonly List<Portal> Offers = new();
        public readonly List<Portal> Left = new();
        public bool UsingPortal { get; set; }
        public Portal? PortalInUse { get; set; }
        public void OnPortalUseStarted(Portal portal) => Offers.Add(portal);
        public void OnPortalUseEnded(Portal portal) => Left.Add(portal);
    }

    /// <summary>
    /// Has no members: its presence on the object is all that sets Leader apart from Follower.
    /// </summary>
    sealed class Activator : Component, IPortalActivator;

    static ParticleEffect Effect(SceneObject parent)
    {
        var o = new SceneObject("Glow", parent);
        // The object is inactive while the effect is added, so playOnAwake is already off when it
        // wakes and IsPlaying reflects the portal's doing alone.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEffect>();
        e.playOnAwake = false;
        o.SetActive(true);
        return e;
    }

    static Portal MakePortal(string name, Vec3 position, PortalType type, bool particle = true)
    {
        var o = new SceneObject(name) { Position = position };
        var p = o.AddComponent<Portal>();
        p.portalType = type;
        if (particle) p.persistantParticle = Effect(o);
        return p;
    }

    static (Portal a, Portal b) Pair(PortalType a = PortalType.Enter, PortalType b = PortalType.Exit, bool particles = true)
    {
        // The particles flag reaches the first portal only; the second has an effect in either
        // case.
        var pa = MakePortal("A", new Vec3(0, 0, 10), a, particles);
        var pb = MakePortal("B", new Vec3(3, 0, 30), b);
        pa.target = pb;
        pb.target = pa;
        return (pa, pb);
    }

    static Runner Follower() => new SceneObject("Follower").AddComponent<Runner>();

    static Runner Leader()
    {
        var o = new SceneObject("Leader");
        o.AddComponent<Activator>();
        return o.AddComponent<Runner>();
    }

    [Fact]
    public void A_follower_touching_an_inactive_portal_does_nothing()
    {
        var (a, b) = Pair();
        var follower = Follower();
        a.OnRunnerInside(follower.SceneObject);
        Assert.False(a.isActive);
        Assert.False(b.isActive);
        Assert.Empty(follower.Offers);
        Assert.False(a.persistantParticle!.IsPlaying);
        Assert.False(b.persistantParticle!.IsPlaying);
    }

    [Fact]
    public void The_leader_activates_the_pair_plays_only_the_touched_effects_and_is_offered_a_trip()
    {
        var (a, b) = Pair();
        var touchedMark = new SceneObject("touched");
        var partnerMark = new SceneObject("partner");
        touchedMark.SetActive(false);
        partnerMark.SetActive(false);
        a.onActivatedChange = new ChangeData { objectsToEnable = [touchedMark] };
        b.onActivatedChange = new ChangeData { objectsToEnable = [partnerMark] };
        var leader = Leader();

        a.OnRunnerInside(leader.SceneObject);

        Assert.True(a.isActive);
        Assert.True(b.isActive);
        Assert.True(touchedMark.ActiveSelf);
        // The partner becomes active too, but its own activation change is not applied; that
        // belongs to the portal touched.
        Assert.False(partnerMark.ActiveSelf);
        // One call both activates the pair and makes the offer, so the leader needn't touch the
        // portal a second time.
        Assert.Equal([a], leader.Offers);
        Assert.True(a.persistantParticle!.IsPlaying);
        Assert.True(b.persistantParticle!.IsPlaying);

        // Now active, a follower is offered too.
        var follower = Follower();
        a.OnRunnerInside(follower.SceneObject);
        Assert.Equal([a], follower.Offers);
    }

    [Fact]
    public void An_exit_portal_activates_but_never_offers_a_trip()
    {
        var (a, b) = Pair();
        var mark = new SceneObject("mark");
        mark.SetActive(false);
        b.onActivatedChange = new ChangeData { objectsToEnable = [mark] };
        var leader = Leader();
        b.OnRunnerInside(leader.SceneObject);
        // The first call finds the exit inactive, the second finds it active; neither may lead to
        // an offer.
        b.OnRunnerInside(leader.SceneObject);
        Assert.True(b.isActive);
        Assert.True(a.isActive);
        Assert.True(mark.ActiveSelf);
        Assert.Empty(leader.Offers);
        // The effects start with an offer, not with activation, so the active exit stays dark.
        Assert.False(b.persistantParticle!.IsPlaying);
    }

    [Fact]
    public void A_runner_already_travelling_is_not_offered_and_leaving_is_always_reported()
    {
        var (a, b) = Pair();
        var follower = Follower();
        follower.UsingPortal = true;
        a.isActive = true;
        a.OnRunnerInside(follower.SceneObject);
        Assert.Empty(follower.Offers);
        Assert.False(a.persistantParticle!.IsPlaying);

        // Leaving reaches the user whatever the portal's state or type.
        b.OnRunnerLeft(follower.SceneObject);
        a.OnRunnerLeft(follower.SceneObject);
        Assert.Equal([b, a], follower.Left);
        // An object with no portal user must pass through without an exception.
        a.OnRunnerLeft(new SceneObject("no user"));
    }

    [Fact]
    public void Particles_stop_a_check_duration_after_the_latest_offer()
    {
        _game.Host.FrameTime = 0.05f;
        // The first portal has no effect here, so the offers also show that a missing one is
        // tolerated while the partner's plays.
        var (a, b) = Pair(particles: false);
        a.isActive = true;
        Assert.Null(a.persistantParticle);

        a.OnRunnerInside(Follower().SceneObject);
        Assert.True(b.persistantParticle!.IsPlaying);
        _game.Step(4);
        a.OnRunnerInside(Follower().SceneObject);
        // This is 0.25 s after the second offer, and the last check is 0.35 s after it. The effect
        // stops between the two, so the first offer alone wouldn't have kept it playing until now.
        _game.Step(5);                              // 0.45 s after the first offer
        Assert.True(b.persistantParticle.IsPlaying);
        _game.Step(2);                              // 0.55 s
        Assert.False(b.persistantParticle.IsPlaying);
        Assert.Empty(_game.Log);
    }

    /// <summary>
    /// The gap in z decides: 0.4 makes both ends two-way, whichever is ahead, while 0.5 or more
    /// makes a one-way pair. The entrance argument stays the entrance even when it lies farther
    /// along, as with 20 and 10.
    /// </summary>
    [Theory]
    [InlineData(10f, 10.4f, PortalType.TwoWay, PortalType.TwoWay)]
    [InlineData(10f, 10.5f, PortalType.Enter, PortalType.Exit)]
    [InlineData(10.4f, 10f, PortalType.TwoWay, PortalType.TwoWay)]
    [InlineData(20f, 10f, PortalType.Enter, PortalType.Exit)]
    public void Connecting_pairs_portals_and_picks_their_types_by_distance_along_the_run(float zEntrance, float zExit, PortalType entranceType, PortalType exitType)
    {
        var handler = new SceneObject("Portals").AddComponent<PortalHandler>();
        // The entrance starts as Exit, a type no case expects for it, so a pass shows that
        // connecting sets the type.
        var entrance = MakePortal("In", new Vec3(-2, 0, zEntrance), PortalType.Exit);
        var exit = MakePortal("Out", new Vec3(2, 0, zExit), PortalType.TwoWay);
        handler.BuildPortals();
        handler.ConnectPortals(entrance, exit);
        Assert.Same(exit, entrance.target);
        Assert.Same(entrance, exit.target);
        Assert.Equal(entranceType, entrance.portalType);
        Assert.Equal(exitType, exit.portalType);
    }

    [Fact]
    public void Travel_vectors_of_a_pair_are_opposite_and_landing_falls_back_to_the_portal()
    {
        var (a, b) = Pair();
        // The vector runs from a portal to its target: (3, 0, 30) - (0, 0, 10) = (3, 0, 20).
        Assert.Equal(new Vec3(3, 0, 20), a.TravelVector);
        Assert.Equal(-a.TravelVector, b.TravelVector);
        // With no leaver target the landing point is the portal's own position; with one set 2
        // ahead it moves from z 30 to 32.
        Assert.Equal(b.Position, b.LeaverPosition);
        b.leaverTarget = new SceneObject("Landing", b.SceneObject) { LocalPosition = new Vec3(0, 0, 2) };
        Assert.Equal(new Vec3(3, 0, 32), b.LeaverPosition);
        a.target = null;
        // A portal without a target gives a zero vector instead of failing.
        Assert.Equal(Vec3.Zero, a.TravelVector);
    }
}
