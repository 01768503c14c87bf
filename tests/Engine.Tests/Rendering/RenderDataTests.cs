/*
 * Checks the data that rendering reads: the registry of live renderers, their world bounds, the
 * render settings, the sky gradient and the main light. Each test works against the current
 * headless host, since the registry and settings are reached through static members that follow
 * the running runtime.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class RenderDataTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the settings test swaps in a second host; Dispose then closes
    /// whichever one is current.
    /// </summary>
    HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_registry_holds_exactly_the_live_enabled_renderers()
    {
        var a = new SceneObject("a").AddComponent<MeshRenderer>();
        var parent = new SceneObject("parent");
        var b = new SceneObject("b", parent).AddComponent<MeshRenderer>();
        var template = SceneObject.CreateDetached("template");
        template.AddComponent<MeshRenderer>();
        var registry = RenderRegistry.Current!;
        // Sorting by instance id gives creation order, so the check does not depend on how the
        // registry orders its items. The detached template's renderer must be absent.
        Assert.Equal([a, b], registry.Renderers.Items.OrderBy(r => r.InstanceId));

        parent.SetActive(false);
        a.Enabled = false;
        Assert.Empty(registry.Renderers.Items);

        // Reactivating the parent brings b back while a stays disabled, so the count of 2 is b
        // plus the live copy.
        parent.SetActive(true);
        var copy = SceneObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        Assert.Equal(2, registry.Renderers.Count);
        Assert.Contains(copy, registry.Renderers.Items);

        EngineObject.Destroy(copy.SceneObject);
        _host.Step();
        Assert.Equal([b], registry.Renderers.Items);
    }

    [Fact]
    public void World_bounds_follow_scale_and_rotation()
    {
        var o = new SceneObject("road") { Position = new Vec3(0, -0.5f, 50), LocalScale = new Vec3(6, 1, 100) };
        var r = o.AddComponent<MeshRenderer>();
        // The default mesh spans one unit around its origin: x is 0 + 3, y is -0.5 + 0.5 and z is
        // 50 + 50.
        Assert.Equal(new Vec3(3, 0, 100), r.WorldBounds.Max);

        // A quarter turn about y swaps the x and z extents, so the 100 long side now lies along x.
        o.Rotation = Quat.Euler(0, 90, 0);
        var size = r.WorldBounds.Size;
        Assert.Equal(100f, size.X, 3);
        Assert.Equal(6f, size.Z, 3);

        // A capsule is 2 units high at scale one, so the bounds must follow a changed mesh as well
        // as a changed transform.
        r.mesh = MeshKind.Capsule;
        o.Rotation = Quat.Identity;
        o.LocalScale = Vec3.One;
        Assert.Equal(2f, r.WorldBounds.Size.Y, 5);
    }

    [Fact]
    public void Render_settings_belong_to_the_runtime()
    {
        var sky = new SkyboxMaterial();
        RenderSettings.skybox = sky;
        RenderSettings.fogEndDistance = 80f;
        Assert.Same(sky, RenderSettings.skybox);

        // The first host is closed before the next one starts; the new runtime must show the
        // defaults, not the values set above.
        _host.Dispose();
        _host = new HeadlessHost();
        Assert.Null(RenderSettings.skybox);
        Assert.Equal(140f, RenderSettings.fogEndDistance);
    }

    [Fact]
    public void The_sky_gradient_meets_its_colours()
    {
        var sky = new SkyboxMaterial { topColor = Color.Blue, horizonColor = Color.White, bottomColor = Color.Grey };
        Assert.Equal(Color.Blue, sky.Evaluate(1f));
        Assert.Equal(Color.White, sky.Evaluate(0f));
        Assert.Equal(Color.Grey, sky.Evaluate(-1f));
    }

    [Fact]
    public void Main_light_is_the_earliest_enabled_one()
    {
        Assert.Null(DirectionalLight.Main);
        // A pitch of 90 degrees turns forward from +z to -y, which is the direction the light is
        // expected to shine.
        var sun = new SceneObject("sun") { Rotation = Quat.Euler(90, 0, 0) }.AddComponent<DirectionalLight>();
        new SceneObject("fill").AddComponent<DirectionalLight>();
        Assert.Same(sun, DirectionalLight.Main);
        Assert.True(Vec3.Distance(new Vec3(0, -1, 0), sun.Direction) < 1e-4f);
    }
}
