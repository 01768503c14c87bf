/*
 * Checks that merging several placed copies of a shape into one vertex array gives the positions
 * and normals that drawing them instanced would give. AsTheShaderPlacesIt works out the expected
 * result for one vertex, and the theory compares it with what MergedBatches.PlaceVertices writes
 * for two copies.
 */
using System.Numerics;
using Engine.Rendering;
using Herdline.Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class MergedBatchTests
{
    /// <summary>
    /// Matrices apply from left to right: scale, then rotation, then translation. The uneven scales
    /// matter, since under them a normal turned like a position would point the wrong way.
    /// </summary>
    public static TheoryData<string, Matrix4x4> Placements => new()
    {
        { "still", Matrix4x4.Identity },
        { "turned and moved", Matrix4x4.CreateFromYawPitchRoll(0.7f, -0.3f, 0.2f) * Matrix4x4.CreateTranslation(2f, 0.5f, 14f) },
        { "a limb: thin, long, swung", Matrix4x4.CreateScale(0.12f, 0.45f, 0.12f) * Matrix4x4.CreateRotationX(0.9f) * Matrix4x4.CreateTranslation(-1.5f, 0.8f, 20f) },
        { "a torso: squashed and turned", Matrix4x4.CreateScale(0.5f, 0.6f, 0.3f) * Matrix4x4.CreateRotationY(-2.2f) * Matrix4x4.CreateTranslation(3f, 1.1f, 9f) },
    };

    // What the instanced shader makes of one vertex: the placement, and the normal by its inverse transpose.
    static (Vector3 Position, Vector3 Normal) AsTheShaderPlacesIt(Matrix4x4 world, Vector3 p, Vector3 n)
    {
        var render = RenderSpace.Placement(world);
        // The normal needs the inverse, so a placement with a zero scale could not be used here.
        Assert.True(Matrix4x4.Invert(render, out var inverse));
        return (Vector3.Transform(p, render), Vector3.Normalize(Vector3.TransformNormal(n, Matrix4x4.Transpose(inverse))));
    }

    [Theory]
    [MemberData(nameof(Placements))]
    public void Merged_vertices_stand_where_the_instanced_shader_puts_them_each_shape_after_the_one_before(string placement, Matrix4x4 world)
    {
        var shapes = new[] { ShapeMeshes.Build(MeshKind.Capsule, ShapeMeshes.Card), ShapeMeshes.Build(MeshKind.Box, ShapeMeshes.VisibleFaces + 0b010101) };
        // Applied after the first placement, this moves the second copy by (0.5, 0, 3) in the
        // world, whatever the first one's turn or scale.
        var second = Matrix4x4.CreateTranslation(0.5f, 0f, 3f);
        foreach (var shape in shapes)
        {
            int n = shape.Positions.Count;
            var transforms = new[] { RenderSpace.ForShader(RenderSpace.Placement(world)), RenderSpace.ForShader(RenderSpace.Placement(world * second)) };
            // Copy s fills the slots from s * n up to (s + 1) * n - 1, in the order of the shape's
            // own vertices.
            var positions = new Vector3[2 * n];
            var normals = new Vector3[2 * n];
            MergedBatches.PlaceVertices(shape, transforms, positions, normals);
            for (int s = 0; s < 2; s++)
                for (int k = 0; k < n; k++)
                {
                    var (p, normal) = AsTheShaderPlacesIt(s == 0 ? world : world * second, shape.Positions[k], shape.Normals[k]);
                    Assert.True(Vector3.Distance(p, positions[s * n + k]) < 1e-4f, $"{placement}: vertex {k} of shape {s} at {positions[s * n + k]}, the shader puts it at {p}");
                    // Both normals have unit length here, so a dot product above 0.9999 allows
                    // them to differ by less than one degree.
                    Assert.True(Vector3.Dot(normal, Vector3.Normalize(normals[s * n + k])) > 0.9999f, $"{placement}: normal {k} of shape {s} is {normals[s * n + k]}, the shader's is {normal}");
                }
        }
    }
}
