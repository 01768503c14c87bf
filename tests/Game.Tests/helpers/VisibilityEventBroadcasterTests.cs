/*
 * Drives VisibilityEventBroadcaster by calling its visibility callbacks directly, with no camera
 * involved, and watches what its listeners receive. Events are raised only for an active object in
 * a running scene; the two tests cover the inactive, detached and after-play cases. The headless
 * host stands for the running scene, so its lifetime is part of what is tested.
 */
using Engine;
using Vesk.Helpers;

namespace Game.Tests.helpers;

public class VisibilityEventBroadcasterTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Visibility_changes_raise_the_wired_events_only_while_active()
    {
        var calls = new List<string>();
        var o = new SceneObject("Coin");
        var broadcaster = o.AddComponent<VisibilityEventBroadcaster>();
        // No event is assigned yet, so this call must pass without throwing.
        broadcaster.OnBecameVisible();
        broadcaster.onBecomeVisible = new SceneEvent();
        broadcaster.onBecomeVisible.AddListener(() => calls.Add("visible"));
        broadcaster.onBecomeInvisible = new SceneEvent();
        broadcaster.onBecomeInvisible.AddListener(() => calls.Add("invisible"));

        broadcaster.OnBecameVisible();
        broadcaster.OnBecameInvisible();
        // The two calls after deactivation must add nothing, which keeps the list at two entries.
        o.SetActive(false);
        broadcaster.OnBecameVisible();
        broadcaster.OnBecameInvisible();

        Assert.Equal(["visible", "invisible"], calls);
    }

    [Fact]
    public void A_template_outside_the_running_scene_raises_nothing()
    {
        var template = SceneObject.CreateDetached("Template");
        var broadcaster = template.AddComponent<VisibilityEventBroadcaster>();
        bool raised = false;
        broadcaster.onBecomeVisible = new SceneEvent();
        broadcaster.onBecomeVisible.AddListener(() => raised = true);
        broadcaster.OnBecameVisible();
        Assert.False(raised);

        // Ends the run early to test a component created afterwards. The class's own Dispose calls
        // the host's Dispose a second time after the test, so that must stay harmless.
        _host.Dispose();
        var afterPlay = SceneObject.CreateDetached("Loose");
        var late = afterPlay.AddComponent<VisibilityEventBroadcaster>();
        late.onBecomeVisible = new SceneEvent();
        late.onBecomeVisible.AddListener(() => raised = true);
        late.OnBecameVisible();
        Assert.False(raised);
    }
}
