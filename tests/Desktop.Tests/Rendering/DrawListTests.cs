/*
 * Places renderers in a headless scene, builds a DrawList from the render registry through the
 * camera's frustum, and checks the resulting batches: how instances are grouped, culled, ordered
 * and given a level of detail. Put adds the objects and Build collects whatever is registered at
 * that moment, so a test places everything first. One test leaves the list aside and compares
 * WorldPlacements with the matrices of the objects themselves.
 */
using Engine;
using Engine.Rendering;
using Herdline.Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// camera is added.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly Camera _camera;
    readonly Material _red = new(new Color(1f, 0f, 0f), "red");
    readonly Material _glass = new(new Color(1f, 1f, 1f, 0.4f), "glass") { transparent = true };

    public DrawListTests()
    {
        // The camera keeps its default pose, at the origin looking along +z, so an object's z is
        // its distance ahead.
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Returns the renderer so that a test can still change it, for example to hide it. A null
    /// material ends up under the list's DefaultMaterial.
    /// </summary>
    MeshRenderer Put(MeshKind mesh, Material? material, Vec3 at, float scale = 1f)
    {
        var o = new SceneObject(mesh.ToString()) { Position = at, LocalScale = new Vec3(scale) };
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    DrawList Build()
    {
        var list = new DrawList();
        list.Build(RenderRegistry.Current!.Renderers.Items, new ViewFrustum(_camera));
        return list;
    }

    [Fact]
    public void SameShapeAndMaterial_ShareOneBatch_OthersGetTheirOwn()
    {
        Put(MeshKind.Box, _red, new Vec3(0, 0, 5));
        Put(MeshKind.Box, _red, new Vec3(1, 0, 6));
        Put(MeshKind.Box, null, new Vec3(-1, 0, 6));
        Put(MeshKind.Gem, _red, new Vec3(0, 1, 6));

        var list = Build();

        Assert.Equal(4, list.InstanceCount);
        // Two red boxes share a batch, while the box without a material and the red gem get one
        // each. The counts are sorted because the order of batches is not under test here.
        Assert.Equal([2, 1, 1], list.Opaque.Select(b => b.Transforms.Count).OrderDescending());
        Assert.Contains(list.Opaque, b => b.Material == list.DefaultMaterial);
    }

    [Fact]
    public void HiddenBehindOrTooSmall_IsNotDrawn()
    {
        Put(MeshKind.Box, _red, new Vec3(0, 0, -5));
        // In front of the camera, but a box of 0.01 at distance 400 is too small to be worth
        // drawing.
        Put(MeshKind.Box, _red, new Vec3(0, 0, 400), scale: 0.01f);
        Put(MeshKind.Box, _red, new Vec3(0, 0, 8)).visible = false;
        var list = Build();
        Assert.Equal(0, list.InstanceCount);
        // The box behind and the tiny one count as culled; the one with visible set to false is
        // left out without being counted.
        Assert.Equal(2, list.CulledCount);
    }

    [Fact]
    public void SeeThroughSurfaces_AreDrawnLast_FarthestFirst_SolidOnesNearestFirst()
    {
        Put(MeshKind.Box, _glass, new Vec3(0, 0, 4));
        Put(MeshKind.Box, _glass, new Vec3(0, 0, 20));
        Put(MeshKind.Box, _red, new Vec3(0, 0, 30));
        Put(MeshKind.Box, _red, new Vec3(0, 0, 10));
        Put(MeshKind.Sphere, _red, new Vec3(0, 0, 6));

        var list = Build();

        // Render-space placements carry the position in their last column once laid out for the shader.
        Assert.Equal([20f, 4f], Assert.Single(list.Transparent).Transforms.Select(t => t.M34));
        // Batches are ordered by their nearest instance: the sphere at 6 comes before the boxes,
        // whose nearest is at 10.
        Assert.Equal([MeshKind.Sphere, MeshKind.Box], list.Opaque.Select(b => b.Mesh));
        Assert.Equal([10f, 30f], list.Opaque[1].Transforms.Select(t => t.M34));
    }

    [Fact]
    public void WorldPlacements_MatchTheObjectsOwnMatrices()
    {
        var hips = new SceneObject("Hips") { Position = new Vec3(1, 2, 3), Rotation = Quat.Euler(0, 40, 0), LocalScale = new Vec3(0.75f) };
        var arm = new SceneObject("Arm", hips) { LocalPosition = new Vec3(0.3f, 0.5f, 0), LocalRotation = Quat.Euler(30, 0, 10) };
        var hand = new SceneObject("Hand", arm) { LocalPosition = new Vec3(0, -0.4f, 0), LocalScale = new Vec3(1, 2, 1) };
        var placements = new WorldPlacements();
        // The hand is asked for first, so its placement has to be worked out through parents that
        // have not been asked for yet; the parents are then checked in their turn.
        foreach (var o in new[] { hand, hips, arm })
        {
            var expected = o.LocalToWorld;
            var actual = placements.Of(o);
            for (int i = 0; i < 4; i++)
                for (int j = 0; j < 4; j++)
                    Assert.Equal(expected[i, j], actual[i, j], 4);
        }
    }

    [Fact]
    public void RoundShapes_FarAway_UseCoarserGeometry()
    {
        Put(MeshKind.Sphere, _red, new Vec3(0, 0, 2));
        Put(MeshKind.Sphere, _red, new Vec3(0, 0, 60));
        // A box as far off as the coarse sphere, to show that distance alone does not lower the
        // detail of a flat-sided shape.
        Put(MeshKind.Box, _red, new Vec3(0, 0, 60));

        var list = Build();

        // Detail is part of what separates batches: the two spheres share shape and material, yet
        // land in a batch for detail 0 and one for the coarsest.
        Assert.Equal([0, ShapeMeshes.LeastDetail], list.Opaque.Where(b => b.Mesh == MeshKind.Sphere).Select(b => b.Detail).Order());
        Assert.Equal(0, list.Opaque.Single(b => b.Mesh == MeshKind.Box).Detail);
    }
}
