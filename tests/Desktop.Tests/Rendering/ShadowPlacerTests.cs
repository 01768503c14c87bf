/*
 * Places shadow blobs under casting capsules and checks their height, opacity and number on roads,
 * gaps and ramps. Put adds a renderer to the scene, and Place then runs a new placer over what is
 * registered, as seen by the camera made in the constructor.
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
        // Raised and set back, the camera looks at the origin, around which the tests put their
        // shapes.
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

    /// <summary>
    /// Uses a new placer for each call and no level-of-detail choices, so the result depends just
    /// on the scene and the camera.
    /// </summary>
    IReadOnlyList<ShadowBlob> Place()
    {
        var placer = new ShadowPlacer();
        placer.Place(RenderRegistry.Current!.Renderers.Items, new ViewFrustum(_camera));
        return placer.Blobs;
    }

    [Fact]
    public void ARunner_OnTheRoad_GetsAShadowOnTheRoadTop_FadingWithHeight()
    {
        // The road's top is at -0.5 + 0.5 = 0. The first capsule stands on it and the second hangs
        // 3 higher, so the second blob must be fainter and wider.
        Put(MeshKind.Box, new Vec3(0, -0.5f, 0), new Vec3(6, 1, 40));
        Put(MeshKind.Capsule, new Vec3(-1, 0.5f, 0), new Vec3(0.5f), casts: true);
        Put(MeshKind.Capsule, new Vec3(1, 3.5f, 0), new Vec3(0.5f), casts: true);

        // Sorting by x puts the grounded runner at index 0 and the raised one at index 1.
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
        // Three boxes must be passed over for three reasons: the one underfoot takes no shadows,
        // this one spans x from 17 to 23 and so misses the runner, and the next is as small as a
        // piece of a runner.
        Put(MeshKind.Box, new Vec3(20, -0.5f, 0), new Vec3(6, 1, 40));
        Put(MeshKind.Box, new Vec3(0, 0.45f, 0), new Vec3(0.3f, 0.1f, 0.2f));
        Put(MeshKind.Capsule, new Vec3(0, 1, 0), new Vec3(0.5f), casts: true);
        Assert.Empty(Place());
    }

    // A ramp's box, turned nose up by 12 degrees: runners on it, low and high, are shaded on its top face.
    [Theory]
    [InlineData(-3f)]
    [InlineData(0f)]
    [InlineData(4f)]
    public void ARunner_OnARamp_GetsItsShadowOnTheSlope_NotBuriedUnderIt(float along)
    {
        var ramp = Put(MeshKind.Box, Vec3.Zero, new Vec3(6, 0.5f, 12));
        ramp.SceneObject.Rotation = Quat.Euler(-12, 0, 0);
        float slope = MathF.Tan(12f * MathUtil.Deg2Rad);
        // Height of the ramp's top face at z = along: half the thickness measured straight up,
        // plus the climb. For along = 4 that is about 0.256 + 0.850 = 1.106.
        float surface = 0.25f / MathF.Cos(12f * MathUtil.Deg2Rad) + along * slope;
        // The capsule's half height is 0.5 at this scale, so its lowest point hovers 0.02 above
        // the slope.
        Put(MeshKind.Capsule, new Vec3(0.5f, surface + 0.5f + 0.02f, along), new Vec3(0.5f), casts: true);

        var blob = Assert.Single(Place());

        // Raised by its radius times the slope, so its uphill edge clears the surface too.
        Assert.InRange(blob.Position.Y - surface, blob.Radius * slope, blob.Radius * slope + 0.03f);
        Assert.Equal(ShadowPlacer.BaseOpacity, blob.Opacity, 2);
    }
}
