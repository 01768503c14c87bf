/*
 * Checks how parent and child placements combine and what reparenting keeps. Expected positions
 * are worked out by hand from scale, then rotation, then translation, and compared through Near to
 * absorb rounding.
 */
using Engine;

namespace Engine.Tests;

public class TransformTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static void Near(Vec3 expected, Vec3 actual) =>
        Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_placement_composes_with_the_parent()
    {
        var parent = new SceneObject("p") { LocalPosition = new Vec3(1, 0, 0), LocalRotation = Quat.Euler(0, 90, 0), LocalScale = new Vec3(2, 2, 2) };
        var child = new SceneObject("c", parent) { LocalPosition = new Vec3(0, 0, 1) };
        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees to (2, 0, 0) and moved by
        // (1, 0, 0).
        Near(new Vec3(3, 0, 0), child.Position);
        Near(new Vec3(1, 0, 0), child.Forward);
        child.Position = new Vec3(1, 0, 4);
        // The inverse runs backwards: the offset (0, 0, 4) turns back to (-4, 0, 0) and is halved
        // by the scale.
        Near(new Vec3(-2, 0, 0), child.LocalPosition);
        Near(new Vec3(1, 0, 4), parent.TransformPoint(parent.InverseTransformPoint(new Vec3(1, 0, 4))));
    }

    [Fact]
    public void Reparenting_keeps_world_or_local_placement()
    {
        var a = new SceneObject("a") { Position = new Vec3(5, 0, 0) };
        var b = new SceneObject("b") { Position = new Vec3(0, 0, 10), Rotation = Quat.Euler(0, 180, 0) };
        var child = new SceneObject("c", a) { LocalPosition = new Vec3(1, 0, 0) };

        child.SetParent(b, worldPositionStays: true);
        Near(new Vec3(6, 0, 0), child.Position);

        child.SetParent(a, worldPositionStays: false);
        // The local position taken over from b is kept, and since a has neither rotation nor
        // scale, adding its position gives the world position.
        Near(new Vec3(5, 0, 0) + child.LocalPosition, child.Position);

        child.SetParent(null);
        Assert.Contains(child, _host.Scenes.ActiveScene.RootObjects);
        child.SetParent(a);
        // The child is under a again, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(child));
    }
}
