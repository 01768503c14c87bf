/*
 * Checks that RenderSpace mirrors points, directions, rotations and whole placements in a way that
 * agrees. The first two tests compare two routes, transforming in the world and then mirroring, or
 * mirroring first and applying the mirrored transform, which must meet at the same result. The
 * last pins down which axis is flipped.
 */
using System.Numerics;
using Herdline.Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class RenderSpaceTests
{
    static readonly Quat Turn = Quat.Normalize(Quat.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f));

    [Fact]
    public void Placements_MirrorWhatTheWorldTransformDoes()
    {
        // Vectors are rows here, so the leftmost factor applies first: scale, then turn, then
        // move. The uneven scale exposes a mirror applied on one side only.
        var world = Matrix4x4.CreateScale(2f, 0.5f, 3f) * Matrix4x4.CreateFromQuaternion(Turn) * Matrix4x4.CreateTranslation(4f, 1f, -2f);
        var render = RenderSpace.Placement(world);
        foreach (var p in new[] { Vec3.Zero, Vec3.UnitX, new Vec3(0.3f, -1f, 2f) })
        {
            var expected = RenderSpace.Point(Vec3.Transform(p, world));
            var actual = Vec3.Transform(RenderSpace.Point(p), render);
            Assert.True(Vec3.Distance(expected, actual) < 1e-4f, $"{p}: {actual} instead of {expected}");
        }
    }

    [Fact]
    public void Rotations_MirrorLikeDirections()
    {
        var direction = new Vec3(0.2f, 0.5f, 1f);
        var expected = RenderSpace.Direction(Vec3.Transform(direction, Turn));
        var actual = Vec3.Transform(RenderSpace.Direction(direction), RenderSpace.Rotation(Turn));
        Assert.True(Vec3.Distance(expected, actual) < 1e-5f, $"{actual} instead of {expected}");
    }

    [Fact]
    public void WorldRight_BecomesTheLibrarysLeft()
    {
        // The graphics library is right-handed: its -x is on the right of a camera looking along +z.
        Assert.Equal(new Vec3(-3f, 1f, 2f), RenderSpace.Point(new Vec3(3f, 1f, 2f)));
    }
}
