/*
 * Checks when components receive their callbacks as objects are created, stepped, switched off and
 * destroyed, and how components are looked up in the tree. Probes write "name.Callback" entries to
 * the static Probe.Journal, and a test acts, steps the HeadlessHost and compares what was added.
 * The constructor empties the journal, since it is shared between tests.
 */
using Engine;

namespace Engine.Tests;

public class LifecycleTests : IDisposable
{
    readonly HeadlessHost _host = new();

    public LifecycleTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the entries since the last call and empties the journal, so each assert covers just
    /// the actions before it. The copy has to be made before Clear, or the caller would receive an
    /// emptied list.
    /// </summary>
    static List<string> Take()
    {
        var copy = Probe.Journal.ToList();
        Probe.Journal.Clear();
        return copy;
    }

    [Fact]
    public void Callbacks_run_in_lifecycle_order()
    {
        // The expected lists hold exactly one FixedUpdate per Step, which depends on this fixed
        // step length.
        _host.Runtime.FixedDeltaTime = 1f / 60f;
        var o = new SceneObject("a");
        o.AddComponent<Probe>();
        Assert.Equal(["a.Awake", "a.OnEnable"], Take());

        _host.Step();
        Assert.Equal(["a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Take());

        // Destroy is deferred. The object stays alive and gets one more full frame of callbacks,
        // and only then OnDisable and OnDestroy.
        EngineObject.Destroy(o);
        Assert.Empty(Take());
        Assert.True(o.Alive());
        _host.Step();
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy"], Take());
        Assert.False(o.Alive());
    }

    [Fact]
    public void Component_created_during_update_starts_next_frame()
    {
        var o = new SceneObject("spawner");
        var p = o.AddComponent<Probe>();
        bool spawned = false;
        p.onUpdate = _ =>
        {
            // Update runs every frame; the flag keeps the spawner to a single child.
            if (spawned) return;
            spawned = true;
            new SceneObject("child").AddComponent<Probe>();
        };
        _host.Step();
        var first = Take();
        // Awake runs inside AddComponent and so falls in the current frame, while Start and Update
        // wait for the next one.
        Assert.Contains("child.Awake", first);
        Assert.DoesNotContain("child.Update", first);
        _host.Step();
        var second = Take();
        Assert.True(second.IndexOf("child.Start") < second.IndexOf("child.Update"));
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_activation_wakes_inactive_children_once()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        // The child is switched off before it gets its Probe, so adding the component does not
        // wake it.
        child.SetActive(false);
        parent.AddComponent<Probe>();
        child.AddComponent<Probe>();
        Assert.Equal(["p.Awake", "p.OnEnable"], Take());

        child.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Take());

        // Switching the parent off leaves the child's own flag alone: ActiveSelf stays true while
        // ActiveInHierarchy, which also depends on the parents, turns false. That is why the child
        // comes back with its parent.
        parent.SetActive(false);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], Take());
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        // No Awake here: it ran on the first activation and is not repeated.
        Assert.Equal(["p.OnEnable", "c.OnEnable"], Take());
    }

    [Fact]
    public void Disabled_component_gets_no_frame_callbacks()
    {
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        _host.Step();
        Take();
        // Setting Enabled calls OnDisable or OnEnable right away, before any step. Start is
        // missing from the last list because it already ran in the first frame.
        p.Enabled = false;
        Assert.Equal(["a.OnDisable"], Take());
        _host.Step();
        Assert.Empty(Take());
        p.Enabled = true;
        _host.Step();
        Assert.Equal(["a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate"], Take().Where(s => s != "a.FixedUpdate" || true).ToList());
    }

    [Fact]
    public void Detached_templates_get_no_callbacks()
    {
        // A detached object is not active in the hierarchy, so its component does not even get
        // Awake.
        var template = SceneObject.CreateDetached("t");
        template.AddComponent<Probe>();
        _host.Step();
        Assert.Empty(Take());
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var o = new SceneObject("a");
        var p = o.AddComponent<Probe>();
        EngineObject.Destroy(p);
        _host.Step();
        Assert.False(p.Alive());
        Assert.True(o.Alive());
        Assert.Null(o.GetComponent<Probe>());
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        var a = new SceneObject("a").AddComponent<Probe>();
        a.onUpdate = _ => throw new InvalidOperationException("boom");
        new SceneObject("b").AddComponent<Probe>();
        _host.Step();
        Assert.Contains("b.Update", Take());
        // The throw is caught and counted as exactly one error.
        Assert.Equal(1, _host.ErrorCount);
    }

    [Fact]
    public void Components_are_found_by_interface_on_children_and_parents()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var probe = leaf.AddComponent<Probe>();
        var holder = root.AddComponent<Holder>();
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(holder, leaf.GetComponentInParent<Holder>());
        // Lookup also matches a base type: asking for Component returns the Probe.
        Assert.Same(probe, leaf.GetComponent<Component>());
        // Switching off mid makes leaf inactive in the hierarchy too, so the default search passes
        // over it unless includeInactive is set.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
    }
}
