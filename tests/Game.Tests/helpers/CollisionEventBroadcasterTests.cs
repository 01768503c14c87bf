/*
 * Checks that CollisionEventBroadcaster forwards the trigger and collision events of its object to
 * the receivers that joined it, and that each receiver keeps a record for every broadcaster it has
 * joined. Receivers write to one shared list, so the tests can compare the order of calls across
 * them. Volume builds a broadcaster and Visit sends a ball through it. The broadcaster subscribes
 * its listed receivers again when it starts, so it matters whether a receiver is added before or
 * after the first step.
 */
using Engine;
using Engine.Physics;
using Vesk.Helpers;

namespace Game.Tests.helpers;

public class CollisionEventBroadcasterTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly List<string> _calls = new();

    public CollisionEventBroadcasterTests()
    {
        // With equal frame and physics times, one host step is one physics step, which the exact
        // sequences of enter, stay and exit depend on.
        _host.Runtime.FixedDeltaTime = 0.02f;
        _host.FrameTime = 0.02f;
    }

    public void Dispose() => _host.Dispose();

    sealed class Receiver(string name, List<string> calls) : ICollisionEventReceiver
    {
        /// <summary>
        /// Starts as null, and joining a broadcaster fills it.
        /// </summary>
        public List<BroadcasterData>? Broadcasters { get; set; }
        public void TriggerEnter(PhysicsShape other) => calls.Add($"{name}.TriggerEnter");
        public void TriggerExit(PhysicsShape other) => calls.Add($"{name}.TriggerExit");
        public void TriggerStay(PhysicsShape other) => calls.Add($"{name}.TriggerStay");
        public void CollisionEnter(Collision other) => calls.Add($"{name}.CollisionEnter");
        public void CollisionExit(Collision other) => calls.Add($"{name}.CollisionExit");
        public void CollisionStay(Collision other) => calls.Add($"{name}.CollisionStay");
        /// <summary>
        /// The name appears in the broadcaster's warning, which one test compares word for word.
        /// </summary>
        public override string ToString() => name;
    }

    /// <summary>A static trigger volume carrying a broadcaster.</summary>
    CollisionEventBroadcaster Volume(string name = "Volume", bool withShape = true, Vec3? at = null)
    {
        var o = new SceneObject(name) { Position = at ?? new Vec3(0f, 1f, 0f) };
        if (withShape)
        {
            // The box reaches one unit each way from its centre, so a ball of radius 0.25 placed
            // at that centre lies wholly inside.
            var box = new BoxShape { isTrigger = true, size = new Vec3(2f, 2f, 2f) };
            o.AddComponent(box);
        }
        return o.AddComponent<CollisionEventBroadcaster>();
    }

    /// <summary>A ball resting inside the volume for two steps, then removed: enter, stay, exit.</summary>
    void Visit(Vec3? at = null)
    {
        var ball = new SceneObject("Ball") { Position = at ?? new Vec3(0f, 1f, 0f) };
        // Without gravity the ball stays where it was put, so it leaves only when it is switched
        // off.
        ball.AddComponent(new PhysicsBody { useGravity = false });
        ball.AddComponent(new SphereShape { radius = 0.25f });
        // The first step gives the enter event and the second the stay event. The ball is then
        // switched off and given a step of its own for the exit event before it is destroyed.
        _host.Step(2);
        ball.SetActive(false);
        _host.Step();
        EngineObject.Destroy(ball);
        _host.Step();
    }

    [Fact]
    public void Adding_a_receiver_twice_subscribes_it_once()
    {
        var broadcaster = Volume();
        var a = new Receiver("A", _calls);
        broadcaster.AddReceiver(a);
        broadcaster.AddReceiver(a);
        // This step starts the broadcaster, so the single set of calls also shows that subscribing
        // again at the start does not double the receiver.
        _host.Step();
        Visit();

        Assert.Equal(["A.TriggerEnter", "A.TriggerStay", "A.TriggerExit"], _calls);
        Assert.Single(broadcaster.Receivers);
        var record = Assert.Single(a.Broadcasters!);
        Assert.Same(broadcaster, record.CollisionEventBroadcaster);
        Assert.True(record.ReceivingEvents);
    }

    /// <summary>
    /// The broadcaster is started before the receivers join, because its start would put them back
    /// in list order. Adding A, B and A again then calls B first, while the list itself stays A, B.
    /// The scene listener was added first and is still called last.
    /// </summary>
    [Fact]
    public void A_receiver_added_again_moves_to_the_end_and_scene_events_come_last()
    {
        var broadcaster = Volume();
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        broadcaster.triggerEnter = new SceneEvent<PhysicsShape>();
        broadcaster.triggerEnter.AddListener(_ => _calls.Add("scene.TriggerEnter"));
        _host.Step();
        broadcaster.AddReceiver(a);
        broadcaster.AddReceiver(b);
        broadcaster.AddReceiver(a);
        Visit();

        Assert.Equal(["B.TriggerEnter", "A.TriggerEnter", "scene.TriggerEnter"], _calls.Where(c => c.EndsWith("Enter")));
        Assert.Equal([a, b], broadcaster.Receivers);
    }

    /// <summary>
    /// Leaving only marks the record as not receiving. Joining again must turn the same record back
    /// on, so code that holds on to a record keeps seeing the current state.
    /// </summary>
    [Fact]
    public void Removing_keeps_the_record_and_adding_again_reuses_it()
    {
        var broadcaster = Volume();
        var a = new Receiver("A", _calls);
        broadcaster.AddReceiver(a);
        broadcaster.RemoveReceiver(a);
        var record = Assert.Single(a.Broadcasters!);
        Assert.False(record.ReceivingEvents);
        Assert.Empty(broadcaster.Receivers);
        _host.Step();
        Visit();
        Assert.Empty(_calls);

        broadcaster.AddReceiver(a);
        Assert.Same(record, Assert.Single(a.Broadcasters!));
        Assert.True(record.ReceivingEvents);
        Visit();
        Assert.Equal(["A.TriggerEnter", "A.TriggerStay", "A.TriggerExit"], _calls);
    }

    /// <summary>
    /// The receiver has a record for another broadcaster but none for this one, and that brings the
    /// warning. The next test covers a receiver with no records at all, which is silent.
    /// </summary>
    [Fact]
    public void Removing_from_a_broadcaster_never_joined_warns_and_leaves_the_others_alone()
    {
        var joined = Volume("Joined");
        var other = Volume("Other", at: new Vec3(10f, 1f, 0f));
        var a = new Receiver("A", _calls);
        joined.AddReceiver(a);

        other.RemoveReceiver(a);

        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Warning && e.Message == "A does not include Other (CollisionEventBroadcaster) broadcaster");
        Assert.True(Assert.Single(a.Broadcasters!).ReceivingEvents);
        Assert.Equal([a], joined.Receivers);
    }

    [Fact]
    public void Removing_a_null_receiver_or_one_without_records_is_silent()
    {
        var broadcaster = Volume();
        broadcaster.RemoveReceiver(null);
        broadcaster.RemoveReceiver(new Receiver("A", _calls));
        Assert.Empty(_host.LogEntries);
    }

    [Fact]
    public void One_record_per_broadcaster_and_unsubscribing_clears_only_its_own()
    {
        var broadcasters = new[] { Volume("V1"), Volume("V2", at: new Vec3(10f, 1f, 0f)), Volume("V3", at: new Vec3(20f, 1f, 0f)) };
        var a = new Receiver("A", _calls);
        foreach (var b in broadcasters) b.AddReceiver(a);
        broadcasters[1].RemoveReceiver(a);

        Assert.Equal(3, a.Broadcasters!.Count);
        // Only the middle record is switched off; it is neither removed nor moved, so the records
        // stay in joining order.
        Assert.Equal([true, false, true], a.Broadcasters.Select(r => r.ReceivingEvents));
        Assert.Equal(broadcasters, a.Broadcasters.Select(r => r.CollisionEventBroadcaster));
    }

    /// <summary>
    /// Here the receivers join before the first step. Adding A again moves it behind B, but the
    /// start subscribes them anew from the list, which still reads A, B, so A is called first.
    /// </summary>
    [Fact]
    public void Start_resubscribes_in_list_order()
    {
        var broadcaster = Volume();
        var a = new Receiver("A", _calls);
        var b = new Receiver("B", _calls);
        broadcaster.AddReceiver(a);
        broadcaster.AddReceiver(b);
        broadcaster.AddReceiver(a);
        _host.Step();
        Visit();
        Assert.Equal(["A.TriggerEnter", "B.TriggerEnter"], _calls.Where(c => c.EndsWith("Enter")));
        Assert.Single(a.Broadcasters!);
    }

    [Fact]
    public void Receivers_listed_before_start_are_subscribed_at_start()
    {
        var o = new SceneObject("Volume") { Position = new Vec3(0f, 1f, 0f) };
        o.AddComponent(new BoxShape { isTrigger = true, size = new Vec3(2f, 2f, 2f) });
        // The component is created by hand so that its list can be filled before it is attached.
        // The receiver has no record until the step that starts the broadcaster.
        var broadcaster = new CollisionEventBroadcaster();
        var a = new Receiver("A", _calls);
        broadcaster.Receivers.Add(a);
        o.AddComponent(broadcaster);
        _host.Step();

        Assert.Equal([a], broadcaster.Receivers);
        Assert.True(Assert.Single(a.Broadcasters!).ReceivingEvents);
        Visit();
        Assert.Equal(["A.TriggerEnter", "A.TriggerStay", "A.TriggerExit"], _calls);
    }

    [Fact]
    public void Solid_contacts_are_forwarded_as_collisions_and_nothing_happens_without_listeners()
    {
        // The floor's top lies at height 0, so the first ball, centred at 0.2 with radius 0.25,
        // overlaps it by 0.05 and touches at once without falling.
        var floor = new SceneObject("Floor") { Position = new Vec3(0f, -0.5f, 0f) };
        floor.AddComponent(new BoxShape { size = new Vec3(10f, 1f, 10f) });
        var broadcaster = floor.AddComponent<CollisionEventBroadcaster>();
        // The second ball floats at height 1, clear of the floor, and so meets only this volume,
        // whose broadcaster has no listeners.
        var bare = Volume("Bare", at: new Vec3(5f, 1f, 5f));
        var a = new Receiver("A", _calls);
        broadcaster.AddReceiver(a);
        Visit(new Vec3(0f, 0.2f, 0f));
        Visit(new Vec3(5f, 1f, 5f));

        Assert.Equal(["A.CollisionEnter", "A.CollisionStay", "A.CollisionExit"], _calls);
        Assert.Equal(0, _host.ErrorCount);
    }

    /// <summary>
    /// Without a shape on its object there is nothing for the ball to touch, so a joined receiver
    /// hears nothing.
    /// </summary>
    [Fact]
    public void A_broadcaster_without_a_shape_forwards_nothing()
    {
        var broadcaster = Volume(withShape: false);
        broadcaster.AddReceiver(new Receiver("A", _calls));
        Visit();
        Assert.Empty(_calls);
    }
}
