/*
 * Checks how a level-of-detail group picks a level from its share of the screen height, claims
 * renderers for its levels and measures that share. The Group helper covers the pure threshold
 * choice with levels that have no roots. The claiming test builds a detached template and
 * instantiates it, because the live copy is what takes hold of renderers.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class LodGroupTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Heights should be given from largest to smallest, since LevelFor takes the first level that
    /// fits.
    /// </summary>
    static LodGroup Group(params float[] screenHeights)
    {
        var group = SceneObject.CreateDetached("figure").AddComponent<LodGroup>();
        group.levels = screenHeights.Select(h => new LodLevel { screenHeight = h }).ToArray();
        return group;
    }

    /// <summary>
    /// With thresholds 0.1 and 0.02, a share equal to a threshold still counts as filling it. A
    /// share of 0.05 misses 0.1 but passes 0.02, giving level 1, and 0.01 passes neither, giving
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.05f, 1)]
    [InlineData(0.02f, 1)]
    [InlineData(0.01f, -1)]
    public void The_level_is_the_first_whose_size_the_group_still_fills(float share, int level) =>
        Assert.Equal(level, Group(0.1f, 0.02f).LevelFor(share));

    [Fact]
    public void Without_levels_nothing_is_drawn() => Assert.Equal(-1, Group().LevelFor(1f));

    [Fact]
    public void A_copy_claims_the_renderers_under_its_roots_first_level_first_until_disabled()
    {
        var template = SceneObject.CreateDetached("Runner");
        var model = new SceneObject("Model", template);
        var arm = new SceneObject("Arm", model).AddComponent<MeshRenderer>();
        var inner = new SceneObject("Inner", arm.SceneObject).AddComponent<MeshRenderer>();
        var standIn = new SceneObject("Stand-in", template).AddComponent<MeshRenderer>();
        var loose = new SceneObject("Loose", template).AddComponent<MeshRenderer>();
        var group = template.AddComponent<LodGroup>();
        // The second root lies inside the first, so Arm and Inner are reachable from two levels.
        // Loose is under no root.
        group.levels = [new LodLevel { root = model }, new LodLevel { root = arm.SceneObject }, new LodLevel { root = standIn.SceneObject }];

        var copy = SceneObject.Instantiate(template);
        var copyGroup = copy.GetComponent<LodGroup>()!;
        // Keyed by name, which works because the copy keeps the template's names and they are all
        // different.
        var renderers = copy.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r.Name);
        Assert.All(renderers.Values.Where(r => r.Name != "Loose"), r => Assert.Same(copyGroup, r.LodGroup));
        Assert.Equal((0, 0, 2), (renderers["Arm"].LodLevel, renderers["Inner"].LodLevel, renderers["Stand-in"].LodLevel));
        Assert.Null(renderers["Loose"].LodGroup);
        Assert.Null(arm.LodGroup);   // the template's own renderers are not a live group's

        copyGroup.Enabled = false;
        Assert.All(renderers.Values, r => Assert.Null(r.LodGroup));
    }

    [Fact]
    public void The_screen_share_halves_with_twice_the_distance_and_follows_the_scale()
    {
        Screen.Width = 540;
        Screen.Height = 960;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // Scale 0.5 times size 2 gives the height of 1 used below, a share of about 0.0866. The
        // centre is raised above the view axis, yet the expected value divides by the depth of 10
        // alone.
        var group = new SceneObject("Runner") { Position = new Vec3(0, 0, 10), LocalScale = new Vec3(0.5f) }.AddComponent<LodGroup>();
        group.size = 2f;
        group.center = new Vec3(0, 1, 0);

        float near = group.ScreenShare(camera);
        // 1 m tall at 10 m under a 60 degree view: 1 / (2 tan 30 * 10).
        Assert.Equal(1f / (2f * MathF.Tan(MathF.PI / 6f) * 10f), near, 4);
        group.SceneObject.Position = new Vec3(0, 0, 20);
        Assert.Equal(near / 2f, group.ScreenShare(camera), 4);
    }
}
