/*
 * Pins down when a Collector takes over its configured state: CanCollect is false until the
 * collector's first frame, then follows the canCollect field, and later assignments stay. One test
 * reads the property around single frames, the other lets physics bring a runner into a trigger
 * before that first frame. A small probe component records what a pickup would see at the moment
 * of contact.
 */
using Engine;
using Engine.Physics;

namespace Game.Tests.level_objects;

public class CollectorTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>Records what touched its trigger volume with a collector able to collect at that moment.</summary>
    sealed class PickupProbe : Component
    {
        public readonly List<bool> Seen = new();
        protected override void OnTriggerEnter(PhysicsShape other)
        {
            // Shapes whose object has no ICollector leave no entry, so the length of Seen also
            // counts collector contacts.
            if (other.SceneObject.GetComponent<ICollector>() is { } c) Seen.Add(c.CanCollect);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Collecting_starts_as_configured_at_the_first_frame(bool configured, bool expected)
    {
        var collector = new Collector { canCollect = configured };
        Assert.False(collector.CanCollect);
        new SceneObject("Runner").AddComponent(collector);
        Assert.False(collector.CanCollect);
        _host.Step();
        Assert.Equal(expected, collector.CanCollect);
        // With a configured value of false, this shows that the start value is applied once: the
        // next frame must not put it back.
        collector.CanCollect = true;
        _host.Step();
        Assert.True(collector.CanCollect);
    }

    [Fact]
    public void A_collector_touched_before_its_first_frame_does_not_collect()
    {
        _host.Runtime.FixedDeltaTime = 0.02f;
        _host.FrameTime = 0.02f;
        var coin = new SceneObject("Coin");
        coin.AddComponent(new SphereShape { isTrigger = true, radius = 0.5f });
        var probe = coin.AddComponent<PickupProbe>();
        var runner = new SceneObject("Runner");
        runner.AddComponent(new PhysicsBody { useGravity = false });
        runner.AddComponent(new SphereShape { radius = 0.25f });
        // A disabled collector has not had its first frame yet when the runner meets the coin.
        var collector = new Collector { Enabled = false };
        // Coin and runner both sit at the origin, so their shapes overlap in the very first step.
        runner.AddComponent(collector);

        _host.Step();
        // Exactly one contact, seen as unable to collect.
        Assert.Equal([false], probe.Seen);

        collector.Enabled = true;
        _host.Step();
        Assert.True(collector.CanCollect);
    }
}
