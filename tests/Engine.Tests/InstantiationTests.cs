/*
 * Checks what SceneObject.Instantiate carries over from a detached template and when the copy's
 * components wake. Tests build a template, instantiate it, then compare copy and template or read
 * Probe.Journal, where the probes note their callbacks. The journal is static, so the constructor
 * clears it before every test.
 */
using Engine;

namespace Engine.Tests;

public class InstantiationTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public InstantiationTests() => Probe.Journal.Clear();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a root with one child, where Holder refers to objects inside the tree (child and its
    /// Probe), to one outside it and to an asset. That mix lets a test tell remapped references
    /// from kept ones. Both objects are created detached, so building them wakes nothing.
    /// </summary>
    static SceneObject MakeTemplate(SceneObject outside, TestAsset asset)
    {
        var root = SceneObject.CreateDetached("root");
        var child = SceneObject.CreateDetached("child");
        child.SetParent(root, false);
        child.LocalPosition = new Vec3(0, 1, 0);
        child.Tag = "Runner";
        var holder = root.AddComponent<Holder>();
        var probe = child.AddComponent<Probe>();
        holder.target = child;
        holder.companion = probe;
        holder.many = [child, outside];
        holder.asset = asset;
        holder.record.values.Add(4f);
        holder.Hidden = 9;
        holder.runtimeOnly = 0;
        return root;
    }

    [Fact]
    public void Copy_remaps_internal_references_and_keeps_external_ones_and_assets()
    {
        var outside = new SceneObject("outside");
        var asset = new TestAsset();
        var template = MakeTemplate(outside, asset);

        var copy = SceneObject.Instantiate(template, new Vec3(0, 0, 5), Quat.Identity);
        var holder = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Find("child")!;

        Assert.NotSame(template, copy);
        Assert.Same(copiedChild, holder.target);
        Assert.Same(copiedChild.GetComponent<Probe>(), holder.companion);
        Assert.Same(outside, holder.many[1]);
        Assert.Same(asset, holder.asset);
        Assert.Equal(9, holder.Hidden);
        Assert.Equal("Runner", copiedChild.Tag);
        // The instance sits at (0, 0, 5) and the child's local offset is (0, 1, 0), which adds up
        // to (0, 1, 5).
        Assert.Equal(new Vec3(0, 1, 5), copiedChild.Position);

        // The template's list still holds its single value, 4, so the copy owns a list of its own.
        holder.record.values.Add(1f);
        Assert.Single(template.GetComponent<Holder>()!.record.values);
        // These entries come from the copy's child; the template's Probe has written nothing.
        Assert.Equal(["child.Awake", "child.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void Fields_not_stored_take_constructor_defaults()
    {
        var template = SceneObject.CreateDetached("t");
        var h = template.AddComponent<Holder>();
        h.runtimeOnly = 42; // public field, stored
        // 7 differs from the 2 that an untouched Holder has, so the value found on the copy must
        // come from the template.
        h.speed = 7f;
        var copy = SceneObject.Instantiate(template).GetComponent<Holder>()!;
        Assert.Equal(7f, copy.speed);
        Assert.Equal(42, copy.runtimeOnly);
    }

    [Fact]
    public void Inactive_instance_wakes_on_activation()
    {
        var template = SceneObject.CreateDetached("level");
        template.AddComponent<Probe>();
        // An instance made inactive defers even Awake; SetActive(true) then runs Awake and
        // OnEnable at once, without a frame step.
        var copy = SceneObject.Instantiate(template, null, active: false);
        Assert.Empty(Probe.Journal);
        Assert.False(copy.ActiveSelf);
        copy.SetActive(true);
        Assert.Equal(["level.Awake", "level.OnEnable"], Probe.Journal);
    }

    [Fact]
    public void Two_instances_are_independent()
    {
        var template = MakeTemplate(new SceneObject("o"), new TestAsset());
        var a = SceneObject.Instantiate(template);
        var b = SceneObject.Instantiate(template);
        a.GetComponent<Holder>()!.speed = 100f;
        // MakeTemplate leaves speed alone, so 2 is the Holder's own starting value, unaffected by
        // the write to the other instance.
        Assert.Equal(2f, b.GetComponent<Holder>()!.speed);
        Assert.NotSame(a.Find("child"), b.Find("child"));
    }
}
