/*
 * Checks how a camera rig places itself relative to a target: at once on the first frame, then
 * smoothly, and not at all once the target is gone. Each test builds a target and a CameraFollow
 * rig in a headless host, steps it and compares positions within a small tolerance.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class CameraFollowTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void The_rig_starts_at_its_offset_then_eases_after_a_moving_target()
    {
        var target = new SceneObject("target") { Position = new Vec3(0, 0, 10) };
        var rig = new SceneObject("rig").AddComponent<CameraFollow>();
        rig.target = target;
        rig.offset = new Vec3(0, 5, -6);
        rig.lookAtOffset = Vec3.Zero;

        _host.Step();
        // Target plus offset: (0, 0, 10) + (0, 5, -6) = (0, 5, 4), reached on the first frame
        // without easing.
        Near(new Vec3(0, 5, 4), rig.SceneObject.Position);
        Near((target.Position - rig.SceneObject.Position).Normalized, rig.SceneObject.Forward);

        target.Position = new Vec3(2, 0, 20);
        _host.Step();
        Vec3 afterOne = rig.SceneObject.Position;
        // The new goal has Z = 14, so a value strictly between 4 and 14 shows that the rig has set
        // off but not jumped.
        Assert.True(afterOne.Z > 4f && afterOne.Z < 14f, $"eased position {afterOne}");

        // Three seconds are enough for the easing to come within the tolerance of the goal.
        _host.StepSeconds(3f);
        Near(new Vec3(2, 5, 14), rig.SceneObject.Position);
        Near((target.Position - rig.SceneObject.Position).Normalized, rig.SceneObject.Forward);
    }

    [Fact]
    public void Offsets_in_target_space_turn_with_the_target_heading()
    {
        var target = new SceneObject("target") { Rotation = Quat.Euler(0, 90, 0) };
        var rig = new SceneObject("rig").AddComponent<CameraFollow>();
        rig.target = target;
        rig.offset = new Vec3(0, 3, -4);
        rig.offsetInTargetSpace = true;
        // Without smoothing, the rig's position does not depend on elapsed time.
        rig.positionSmoothing = 0f;

        _host.Step();
        // A heading of 90 degrees turns the target's backward direction from -Z to -X, so 4 m
        // behind it becomes X = -4 while the height stays 3.
        Near(new Vec3(-4, 3, 0), rig.SceneObject.Position);
    }

    [Fact]
    public void A_destroyed_target_leaves_the_rig_where_it_was()
    {
        var target = new SceneObject("target");
        var rig = new SceneObject("rig").AddComponent<CameraFollow>();
        rig.target = target;
        _host.Step();
        Vec3 before = rig.SceneObject.Position;
        EngineObject.Destroy(target);
        // Destruction is deferred, so several frames are run to include ones in which the target
        // no longer exists.
        _host.Step(3);
        Assert.Equal(before, rig.SceneObject.Position);
        Assert.Equal(0, _host.ErrorCount);
    }
}
