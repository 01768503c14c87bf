/*
 * Builds every mesh kind at every detail level and holds the geometry to the bounds declared by
 * the engine's MeshShapes. A further test sets how much cheaper the coarsest round shapes must be.
 */
using Engine.Rendering;
using Herdline.Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class ShapeMeshTests
{
    public static TheoryData<MeshKind> Kinds => new(Enum.GetValues<MeshKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Geometry_FillsTheBoundsTheEngineDeclares_AtEveryDetail(MeshKind kind)
    {
        var declared = MeshShapes.LocalBounds(kind);
        // Starts at the largest int so that detail 0, with nothing finer to compare against,
        // passes.
        int previous = int.MaxValue;
        for (int detail = 0; detail <= ShapeMeshes.LeastDetail; detail++)
        {
            var mesh = ShapeMeshes.Build(kind, detail);
            var (min, max) = mesh.Extent();
            for (int axis = 0; axis < 3; axis++)
            {
                float lo = min[axis], hi = max[axis], want = declared.Extents[axis];
                Assert.True(hi <= declared.Center[axis] + want + 1e-4f && lo >= declared.Center[axis] - want - 1e-4f, $"{kind}/{detail} leaves its bounds on axis {axis}: {lo}..{hi}");
                // At least 85% of the declared width must be filled: with an extent of 0.5,
                // between 0.85 and 1, give or take the tolerance. Coarse round shapes may fall a
                // little short but never stick out.
                Assert.True(hi - lo >= 2f * want * 0.85f, $"{kind}/{detail} is too small on axis {axis}: {hi - lo} of {2f * want}");
            }
            Assert.True(mesh.TriangleCount <= previous, $"{kind}/{detail} has more triangles than the finer level");
            previous = mesh.TriangleCount;
        }
    }

    [Fact]
    public void RoundShapes_GetMuchCheaperWhenSmall()
    {
        foreach (var kind in new[] { MeshKind.Sphere, MeshKind.Capsule })
            Assert.True(ShapeMeshes.Build(kind, ShapeMeshes.LeastDetail).TriangleCount * 4 <= ShapeMeshes.Build(kind).TriangleCount, kind.ToString());
    }
}
