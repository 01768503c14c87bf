/*
 * Checks how level events travel from the static Trigger methods to the registered VeskBehaviour
 * components, including when components are added or removed during a dispatch, and how a
 * singleton gives up its place. The test components write into the static Received list, which the
 * constructor clears, and the tests compare its order.
 */
using Engine;
using Vesk;

namespace Game.Tests;

public class LevelEventTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    public static readonly List<string> Received = new();

    public class Listener : VeskBehaviour
    {
        /// <summary>
        /// Runs inside the dispatch, after the entry is recorded, so a test can change the registry
        /// while an event is under way.
        /// </summary>
        public Action<Listener>? onInitialized;
        protected override void OnLevelInitialized()
        {
            Received.Add($"{Name}:init");
            onInitialized?.Invoke(this);
        }
        protected override void OnLevelFinished(bool success) => Received.Add($"{Name}:finished:{success}");
    }

    public sealed class OnlyOne : SingletonBehaviour<OnlyOne>
    {
        protected override void OnLevelStarted() => Received.Add($"{Name}:started");
    }

    static Listener Make(string name) => new SceneObject(name).AddComponent<Listener>();

    public LevelEventTests() => Received.Clear();

    [Fact]
    public void Empty_registry_dispatch_does_nothing()
    {
        VeskBehaviour.TriggerLevelInitialized();
        VeskBehaviour.TriggerLevelClosed();
        Assert.Empty(Received);
    }

    [Fact]
    public void Events_reach_components_in_creation_order_with_the_success_flag()
    {
        Make("a"); Make("b"); Make("c");
        VeskBehaviour.TriggerLevelInitialized();
        VeskBehaviour.TriggerLevelFinished(false);
        Assert.Equal(["a:init", "b:init", "c:init", "a:finished:False", "b:finished:False", "c:finished:False"], Received);
    }

    [Fact]
    public void A_component_created_during_dispatch_gets_the_same_event()
    {
        var a = Make("a");
        // Only "a:init" has been recorded at this point, so the count is 1 and one late component
        // is made. It joins the end of the registry and is reached after b.
        a.onInitialized = _ => { if (Received.Count == 1) Make("late"); };
        Make("b");
        VeskBehaviour.TriggerLevelInitialized();
        Assert.Equal(["a:init", "b:init", "late:init"], Received);
    }

    [Fact]
    public void Removing_an_earlier_entry_mid_dispatch_skips_the_next_one()
    {
        var a = Make("a");
        Make("b"); Make("c");
        // Components register in creation order, so index 1 is b.
        var b = VeskBehaviour.Behaviours[1];
        // Removing a while b at index 1 is being handled shifts c down to index 1. The dispatch
        // goes on to index 2 and finds nothing, so c misses the event.
        b.SceneObject.GetComponent<Listener>()!.onInitialized = self => EngineObject.DestroyImmediate(a);
        VeskBehaviour.TriggerLevelInitialized();
        Assert.Equal(["a:init", "b:init"], Received);
    }

    [Fact]
    public void Requested_destruction_keeps_the_component_registered_until_the_frame_ends()
    {
        var a = Make("a");
        // Destroy only marks the component; it leaves the registry at the end of the frame and
        // still receives events until then.
        EngineObject.Destroy(a);
        VeskBehaviour.TriggerLevelInitialized();
        Assert.Equal(["a:init"], Received);
        _game.Step();
        Assert.DoesNotContain(a, VeskBehaviour.Behaviours);
    }

    [Fact]
    public void A_second_singleton_is_destroyed_unregistered_and_the_next_takes_over_later()
    {
        var first = new SceneObject("first").AddComponent<OnlyOne>();
        var second = new SceneObject("second").AddComponent<OnlyOne>();
        Assert.Same(first, OnlyOne.Instance);
        VeskBehaviour.TriggerLevelStarted();
        // The second instance never receives the event, although its component is only destroyed
        // with the next step.
        Assert.Equal(["first:started"], Received);
        _game.Step();
        Assert.False(second.Alive());
        // Only the extra component goes; the object that carried it stays alive.
        Assert.True(second.SceneObject.Alive());

        EngineObject.Destroy(first);
        _game.Step();
        // The place stays empty after the first is gone, until a new component claims it.
        Assert.Null(OnlyOne.Instance);
        var third = new SceneObject("third").AddComponent<OnlyOne>();
        Assert.Same(third, OnlyOne.Instance);
        Assert.Contains(third, VeskBehaviour.Behaviours);
    }
}
