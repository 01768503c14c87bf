/*
 * Sets up boxes as ground and capsules as casters, runs ShadowPlacer over everything registered,
 * and checks which blobs come out, how high they lie and how strong they are. Put makes the
 * objects and Place reads the registry, so the scene must be complete before Place is called.
 */
using Engine;
using Engine.Rendering;
using Herdline.Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class ShadowPlacerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Camera _camera;

    public ShadowPlacerTests()
    {
        _camera = new SceneObject("Camera") { Position = new Vec3(0, 5, -10) }.AddComponent<Camera>();
        _camera.SceneObject.LookAt(Vec3.Zero);
    }

    public void Dispose() => _host.Dispose();

    static MeshRenderer Put(MeshKind mesh, Vec3 at, Vec3 scale, bool casts = false)
    {
        var o = new SceneObject(mesh.ToString()) { Position = at, LocalScale = scale };
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.castsShadow = casts;
        return r;
    }

    IReadOnlyList<ShadowBlob> Place()
    {
        var placer = new ShadowPlacer();
        placer.Place(RenderRegistry.Current!.Renderers.Items, new ViewFrustum(_camera));
        return placer.Blobs;
    }

    [Fact]
    public void ARunner_OnTheRoad_GetsAShadowOnTheRoadTop_FadingWithHeight()
    {
        // Centred at -0.5 and 1 high, so the road's top is at y = 0.
        Put(MeshKind.Box, new Vec3(0, -0.5f, 0), new Vec3(6, 1, 40));
        Put(MeshKind.Capsule, new Vec3(-1, 0.5f, 0), new Vec3(0.5f), casts: true);
        Put(MeshKind.Capsule, new Vec3(1, 3.5f, 0), new Vec3(0.5f), casts: true);

        // Sorting by x puts the low runner, at -1, first and the one three units higher second.
        var blobs = Place().OrderBy(b => b.Position.X).ToArray();

        Assert.Equal(2, blobs.Length);
        Assert.Equal(0f, blobs[0].Position.Y, 1);
        Assert.Equal(ShadowPlacer.BaseOpacity, blobs[0].Opacity, 3);
        Assert.True(blobs[1].Opacity < blobs[0].Opacity && blobs[1].Radius > blobs[0].Radius);
    }

    [Fact]
    public void NoShadow_OffTheEdge_OrOnSurfacesThatTakeNone_OrOnARunnersOwnPieces()
    {
        Put(MeshKind.Box, new Vec3(0, -0.5f, 0), new Vec3(6, 1, 40)).receivesShadows = false;
        // This one takes shadows, but spans x from 17 to 23, far from the runner at 0.
        Put(MeshKind.Box, new Vec3(20, -0.5f, 0), new Vec3(6, 1, 40));
        // A small piece right under the runner, with its top at 0.5; it must not be taken for
        // ground.
        Put(MeshKind.Box, new Vec3(0, 0.45f, 0), new Vec3(0.3f, 0.1f, 0.2f));
        Put(MeshKind.Capsule, new Vec3(0, 1, 0), new Vec3(0.5f), casts: true);
        Assert.Empty(Place());
    }
}
