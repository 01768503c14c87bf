using Engine.Rendering;
using Herdline.Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public class ShapeMeshTests
{
    /// <summary>
    /// Taken from the enum, so a newly added kind is tested without touching this class.
    /// </summary>
    public static TheoryData<MeshKind> Kinds => new(Enum.GetValues<MeshKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Geometry_FillsTheBoundsTheEngineDeclares_AtEveryDetail(MeshKind kind)
    {
        var declared = MeshShapes.LocalBounds(kind);
        // Starts at the largest integer so that the finest level passes the triangle comparison,
        // which has nothing before it to compare with.
        int previous = int.MaxValue;
        for (int detail = 0; detail <= ShapeMeshes.LeastDetail; detail++)
        {
            var mesh = ShapeMeshes.Build(kind, detail);
            var (min, max) = mesh.Extent();
            for (int axis = 0; axis < 3; axis++)
            {
                float lo = min[axis], hi = max[axis], want = declared.Extents[axis];
                // Extents are half sizes, so the limits are the centre plus and minus them, with a
                // little room for rounding.
                Assert.True(hi <= declared.Center[axis] + want + 1e-4f && lo >= declared.Center[axis] - want - 1e-4f, $"{kind}/{detail} leaves its bounds on axis {axis}: {lo}..{hi}");
                // Flat facets fall short of a curve, so a mesh may be up to 15% smaller than
                // declared. With an extent of 0.5, it must measure at least 0.85 across.
                Assert.True(hi - lo >= 2f * want * 0.85f, $"{kind}/{detail} is too small on axis {axis}: {hi - lo} of {2f * want}");
            }
            Assert.True(mesh.TriangleCount <= previous, $"{kind}/{detail} has more triangles than the finer level");
            previous = mesh.TriangleCount;
        }
    }

    [Theory]
    [InlineData(MeshKind.Sphere)]
    [InlineData(MeshKind.Capsule)]
    public void A_card_is_flat_faces_the_eye_and_covers_the_shapes_outline_in_a_few_vertices(MeshKind kind)
    {
        var card = ShapeMeshes.Build(kind, ShapeMeshes.Card);
        var coarsest = ShapeMeshes.Build(kind, ShapeMeshes.LeastDetail);
        var declared = MeshShapes.LocalBounds(kind);
        var (min, max) = card.Extent();
        // No depth at all, compared exactly: the vertices must share one z value.
        Assert.Equal(0f, max.Z - min.Z);
        for (int axis = 0; axis < 2; axis++)
        {
            float size = max[axis] - min[axis], want = 2f * declared.Extents[axis];
            // Unlike the full meshes, a card may pass its bounds, by up to 10%, because straight
            // edges drawn around a curve reach beyond it.
            Assert.InRange(size, want * 0.85f, want * 1.1f);
        }
        // Every triangle faces -z (the eye, once turned), so none is culled and none is wasted.
        for (int i = 0; i < card.Indices.Count; i += 3)
        {
            var a = card.Positions[card.Indices[i]];
            // The cross product of two edges follows the order of the indices, so swapping two of
            // them flips the sign of z and the triangle would face away.
            var n = System.Numerics.Vector3.Cross(card.Positions[card.Indices[i + 1]] - a, card.Positions[card.Indices[i + 2]] - a);
            Assert.True(n.Z < 0f, $"{kind}: triangle {i / 3} faces away");
        }
        Assert.All(card.Normals, n => Assert.True(n.Z < 0f));
        // A card may have at most a third of the vertices of the coarsest round mesh.
        Assert.True(card.Positions.Count * 3 <= coarsest.Positions.Count, $"{kind}: the card has {card.Positions.Count} vertices, the coarsest mesh {coarsest.Positions.Count}");
        Assert.False(ShapeMeshes.HasCard(MeshKind.Box));
        // Asking for the card of a shape without one gives a mesh with as many vertices as the
        // default, so callers need not check the kind first.
        Assert.Equal(ShapeMeshes.Build(MeshKind.Box).Positions.Count, ShapeMeshes.Build(MeshKind.Box, ShapeMeshes.Card).Positions.Count);
    }

    [Fact]
    public void RoundShapes_GetMuchCheaperWhenSmall()
    {
        // The coarsest level may keep at most a quarter of the triangles of the finest.
        foreach (var kind in new[] { MeshKind.Sphere, MeshKind.Capsule })
            Assert.True(ShapeMeshes.Build(kind, ShapeMeshes.LeastDetail).TriangleCount * 4 <= ShapeMeshes.Build(kind).TriangleCount, kind.ToString());
    }

    [Fact]
    public void A_figures_parts_make_up_the_whole_and_cost_a_fraction_of_a_jointed_runner()
    {
        int whole = ShapeMeshes.Build(MeshKind.Figure).TriangleCount;
        var parts = Enumerable.Range(0, MeshShapes.PartCount(MeshKind.Figure)).Select(p => ShapeMeshes.BuildPart(MeshKind.Figure, 0, p).TriangleCount).ToList();
        Assert.All(parts, n => Assert.True(n > 0));
        // The sum must match exactly: a triangle left out of the parts, or put in two of them,
        // would change it.
        Assert.Equal(whole, parts.Sum());
        // Two boxes, a head and six limbs at their coarsest.
        int jointed = 2 * ShapeMeshes.Build(MeshKind.Box).TriangleCount
            + ShapeMeshes.Build(MeshKind.Sphere, ShapeMeshes.LeastDetail).TriangleCount
            + 6 * ShapeMeshes.Build(MeshKind.Capsule, ShapeMeshes.LeastDetail).TriangleCount;
        // The whole figure may cost at most half as many triangles as the jointed runner, even
        // with the runner's round pieces at their coarsest.
        Assert.True(whole * 2 <= jointed, $"a figure has {whole} triangles, a jointed runner {jointed}");
    }
}
