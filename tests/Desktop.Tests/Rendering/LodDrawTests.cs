/*
 * Builds small scenes of runners with level-of-detail groups, then checks which shapes the draw
 * list batches and where the shadow placer puts blobs. The constructor sets up a camera, a 540 by
 * 960 screen and a floor; Runner and RunnerWithSilhouette add the characters. Draw then works
 * through one frame over the current render registry, so a test has to finish arranging its scene
 * before calling it. Expected box counts start at 1 because the floor is a box too.
 */
using Engine;
using Engine.Rendering;
using Herdline.Desktop.Rendering;
using Vesk;

namespace Desktop.Tests.Rendering;

/// <summary>Level-of-detail groups and many-part shapes as the draw list and the shadows see them.</summary>
public sealed class LodDrawTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// scene object is made. xUnit creates a new instance for each test case, which gives each case
    /// its own host.
    /// </summary>
    readonly HeadlessHost _host = new();
    readonly Camera _camera;
    /// <summary>
    /// The tests read the names of these three materials back from the batches, so renaming one
    /// breaks the expected lists.
    /// </summary>
    readonly Material _shirt = new(new Color(0f, 0f, 1f), "shirt");
    readonly Material _pants = new(new Color(0.1f, 0.1f, 0.1f), "pants");
    readonly Material _skin = new(new Color(1f, 0.8f, 0.6f), "skin");

    public LodDrawTests()
    {
        // The camera gets no position here. The runners' z values serve as their distances from
        // it, except in the test that moves the camera itself.
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        Screen.Width = 540;
        Screen.Height = 960;
        // Centre -0.05 with height 0.1 puts the top at y = 0, where the runners stand. The length
        // of 200 around z = 50 reaches from -50 to 150, so the runner at 60 has ground to take its
        // shadow.
        var floor = new SceneObject("Floor") { Position = new Vec3(0, -0.05f, 50), LocalScale = new Vec3(20, 0.1f, 200) };
        floor.AddComponent<MeshRenderer>();
    }

    public void Dispose() => _host.Dispose();

    // A jointed body of two boxes and a one-piece stand-in wearing the torso's material.
    (MeshRenderer Torso, MeshRenderer StandIn) Runner(Vec3 at)
    {
        // The root stands on the ground and both levels hang 0.9 above it, at the middle of a 1.8
        // tall runner.
        var root = new SceneObject("Runner") { Position = at };
        var jointed = new SceneObject("Hips", root) { LocalPosition = new Vec3(0, 0.9f, 0) };
        var torso = new SceneObject("Torso", jointed) { LocalScale = new Vec3(0.4f, 0.5f, 0.25f) }.AddComponent<MeshRenderer>();
        torso.material = _shirt;
        torso.castsShadow = true;
        // The legs are not set to cast a shadow. The torso does it for the jointed level, which
        // keeps the count at one blob per runner.
        new SceneObject("Legs", jointed) { LocalPosition = new Vec3(0, -0.5f, 0), LocalScale = new Vec3(0.3f, 0.8f, 0.2f) }.AddComponent<MeshRenderer>().material = _pants;
        var standIn = new SceneObject("Stand-in", root) { LocalPosition = new Vec3(0, 0.9f, 0), LocalScale = new Vec3(1.8f) }.AddComponent<MeshRenderer>();
        standIn.mesh = MeshKind.Figure;
        // The first part follows whatever material the torso has, while partMaterials supplies the
        // second and third parts in that order.
        standIn.materialFrom = torso;
        standIn.partMaterials = [_pants, _skin];
        standIn.castsShadow = true;
        // The root is inactive while the group is added and filled, so the group does not become
        // active before its size, centre and levels are set.
        root.SetActive(false);
        var group = root.AddComponent<LodGroup>();
        group.size = 1.8f;
        group.center = new Vec3(0, 0.9f, 0);
        // Levels run from finest to coarsest. The last gives no screenHeight and takes over once
        // the runner is smaller than the threshold before it.
        group.levels = [new LodLevel { root = jointed, screenHeight = 0.1f }, new LodLevel { root = standIn.SceneObject }];
        root.SetActive(true);
        return (torso, standIn);
    }

    // The same runner with a flat silhouette below the stand-in, as the shipped runner is built.
    (MeshRenderer StandIn, MeshRenderer Silhouette) RunnerWithSilhouette(Vec3 at, Quat facing)
    {
        var (torso, standIn) = Runner(at);
        var root = standIn.SceneObject.Parent!;
        // Turning the root turns the levels with it, so a silhouette that faces the camera must
        // have had this yaw undone when it was drawn.
        root.Rotation = facing;
        var silhouette = new SceneObject("Silhouette", root) { LocalPosition = new Vec3(0, 0.9f, 0), LocalScale = new Vec3(1.8f) }.AddComponent<MeshRenderer>();
        silhouette.mesh = MeshKind.Silhouette;
        silhouette.materialFrom = torso;
        silhouette.partMaterials = [_pants, _skin];
        silhouette.castsShadow = true;
        var group = root.GetComponent<LodGroup>()!;
        root.SetActive(false);
        // A threshold of 0.1 switches at about 15.6 m, so 0.04 switches 2.5 times further off, at
        // about 39 m. The levels are swapped while the root is inactive, as in Runner.
        group.levels = [group.levels[0], new LodLevel { root = standIn.SceneObject, screenHeight = 0.04f }, new LodLevel { root = silhouette.SceneObject }];
        root.SetActive(true);
        return (standIn, silhouette);
    }

    (DrawList List, ShadowPlacer Shadows) Draw(bool standIns = true, float distanceScale = 1f)
    {
        // Begin has to come before Build and Place, which both take the level choices. Passing the
        // same frustum, placements and choices to both makes the shadows follow the level that is
        // drawn.
        var frustum = new ViewFrustum(_camera);
        var placements = new WorldPlacements();
        var lods = new LodChoices { Enabled = standIns, DistanceScale = distanceScale };
        lods.Begin(frustum, placements);
        var list = new DrawList();
        list.Build(RenderRegistry.Current!.Renderers.Items, frustum, placements, lods);
        var shadows = new ShadowPlacer();
        shadows.Place(RenderRegistry.Current!.Renderers.Items, frustum, placements, lods);
        return (list, shadows);
    }

    /// <summary>
    /// Counts placements, not batches, because runners that share a mesh and material can share a
    /// batch. A shape drawn in three parts counts three times, and transparent batches are left
    /// out.
    /// </summary>
    static int Count(DrawList list, MeshKind mesh) => list.Opaque.Where(b => b.Mesh == mesh).Sum(b => b.Transforms.Count);

    [Fact]
    public void Close_runners_are_jointed_far_ones_stand_ins_each_with_one_shadow()
    {
        Runner(new Vec3(0, 0, 5));
        Runner(new Vec3(1, 0, 6));
        Runner(new Vec3(0, 0, 60));

        var (list, shadows) = Draw();

        // The floor and two jointed runners of two boxes.
        Assert.Equal(1 + 2 * 2, Count(list, MeshKind.Box));
        Assert.Equal(3, Count(list, MeshKind.Figure));   // one stand-in in its three parts
        Assert.Equal(3, shadows.Blobs.Count);
        Assert.Equal(60f, shadows.Blobs.Max(b => b.Position.Z), 1);
    }

    [Fact]
    public void With_stand_ins_off_every_runner_is_jointed()
    {
        Runner(new Vec3(0, 0, 60));
        var (list, shadows) = Draw(standIns: false);
        Assert.Equal(1 + 2, Count(list, MeshKind.Box));
        Assert.Equal(0, Count(list, MeshKind.Figure));
        Assert.Single(shadows.Blobs);
    }

    [Fact]
    public void A_stand_in_wears_the_torsos_material_as_it_changes_and_its_own_for_the_other_parts()
    {
        var (torso, _) = Runner(new Vec3(0, 0, 60));
        var crowd = new Material(new Color(0.2f, 0.5f, 1f), "crowd");
        torso.SharedMaterial = crowd;

        var (list, _) = Draw();

        var parts = list.Opaque.Where(b => b.Mesh == MeshKind.Figure).OrderBy(b => b.Part).Select(b => b.Material.Name);
        Assert.Equal(["crowd", "pants", "skin"], parts);
    }

    [Fact]
    public void A_disabled_group_chooses_nothing_and_all_its_levels_draw()
    {
        var (torso, _) = Runner(new Vec3(0, 0, 60));
        // The torso's parent is the hips, and their parent is the root that holds the group.
        torso.SceneObject.Parent!.Parent!.GetComponent<LodGroup>()!.Enabled = false;
        var (list, _) = Draw();
        Assert.Equal(1 + 2, Count(list, MeshKind.Box));
        Assert.Equal(3, Count(list, MeshKind.Figure));
    }

    [Theory]
    [InlineData(GraphicsQuality.Low, 0)]
    [InlineData(GraphicsQuality.Medium, 1)]
    [InlineData(GraphicsQuality.High, 2)]
    public void The_quality_setting_moves_where_runners_become_stand_ins_from_the_next_frame(GraphicsQuality quality, int jointed)
    {
        // The content turns a runner into a stand-in about 15.6 m away.
        Runner(new Vec3(0, 0, 10));
        Runner(new Vec3(0, 0, 25));
        Runner(new Vec3(0, 0, 60));
        // Before the setting is changed, just the runner at 10 m is jointed. The scale is read
        // from the settings again for the second Draw, so the same scene must give the new counts
        // without being rebuilt.
        Assert.Equal(1 + 2 * 1, Count(Draw(distanceScale: GraphicsChoice.FromSettings().StandInDistance).List, MeshKind.Box));

        PlayerSettings.Quality = quality;
        var (list, _) = Draw(distanceScale: GraphicsChoice.FromSettings().StandInDistance);
        // Low must bring the switch nearer than 10 m, Medium leave it between 10 and 25 m, and
        // High push it between 25 and 60 m. High, for example, gives 1 + 2 * 2 = 5 boxes and 3
        // figure parts.
        Assert.Equal(1 + 2 * jointed, Count(list, MeshKind.Box));
        Assert.Equal(3 * (3 - jointed), Count(list, MeshKind.Figure));
    }

    [Theory]
    [InlineData(1f, 1, 1, 1)]
    [InlineData(2f, 2, 1, 0)]   // higher quality keeps every level further off
    public void Near_runners_are_jointed_middle_ones_stand_ins_and_far_ones_silhouettes_each_with_one_shadow(float distanceScale, int jointed, int standIns, int silhouettes)
    {
        RunnerWithSilhouette(new Vec3(0, 0, 5), Quat.Identity);
        RunnerWithSilhouette(new Vec3(0, 0, 25), Quat.Identity);
        RunnerWithSilhouette(new Vec3(0, 0, 60), Quat.Identity);

        var (list, shadows) = Draw(distanceScale: distanceScale);

        Assert.Equal(1 + 2 * jointed, Count(list, MeshKind.Box));
        Assert.Equal(3 * standIns, Count(list, MeshKind.Figure));
        // A silhouette is one outline card carrying all three parts' materials.
        Assert.Equal(silhouettes, Count(list, MeshKind.Silhouette));
        Assert.Equal(3, shadows.Blobs.Count);
        var parts = list.Opaque.Where(b => b.Mesh == MeshKind.Silhouette).SelectMany(b => new[] { b.Material.Name, b.Part1?.Name, b.Part2?.Name });
        // At scale 2 no silhouette is drawn, so the expected list is empty and the check below
        // passes over nothing.
        Assert.Equal(silhouettes == 0 ? Array.Empty<string>() : ["shirt", "pants", "skin"], parts);
        // A part of -1 marks a batch that draws the whole shape at once instead of one of its
        // parts.
        Assert.All(list.Opaque.Where(b => b.Mesh == MeshKind.Silhouette), b => Assert.Equal((ShapeMeshes.OutlineCard, -1), (b.Detail, b.Part)));
    }

    [Fact]
    public void A_silhouette_with_a_see_through_or_patterned_part_is_drawn_in_its_three_parts()
    {
        // Three runners at z = 60 are far enough to be silhouettes. The plain one is the control,
        // which must still be drawn as a single card.
        var (_, glassy) = RunnerWithSilhouette(new Vec3(0, 0, 60), Quat.Identity);
        var (_, striped) = RunnerWithSilhouette(new Vec3(2, 0, 60), Quat.Identity);
        var (_, plain) = RunnerWithSilhouette(new Vec3(-2, 0, 60), Quat.Identity);
        glassy.partMaterials = [_pants, new Material(new Color(1f, 1f, 1f, 0.5f), "glass") { transparent = true }];
        striped.partMaterials = [new Material(new Color(0f, 0f, 0f), "stripes") { pattern = MaterialPattern.Stripes }, _skin];

        var (list, _) = Draw();

        var silhouettes = list.Opaque.Concat(list.Transparent).Where(b => b.Mesh == MeshKind.Silhouette).ToList();
        // The glassy and the striped runner give three parts each, six in all. Opaque and
        // transparent batches are counted together because the glass part goes to the transparent
        // list while its other parts stay opaque.
        Assert.Equal(1, silhouettes.Where(b => b.Part < 0).Sum(b => b.Transforms.Count));
        Assert.Equal(6, silhouettes.Where(b => b.Part >= 0).Sum(b => b.Transforms.Count));
        Assert.Contains(list.Transparent, b => b.Mesh == MeshKind.Silhouette && b.Material.Name == "glass");
    }

    [Theory]
    [InlineData(0f, 60f, 0f)]      // straight ahead, turned away from where it runs
    [InlineData(-10f, 40f, 90f)]   // on the left, running to the right
    [InlineData(12f, 50f, -135f)]  // on the right, running back towards the camera
    public void A_silhouette_faces_the_camera_whichever_way_its_runner_faces(float x, float z, float yaw)
    {
        // The camera is raised and tilted down by 30 degrees, so a card that copied the camera's
        // full rotation would lean and fail the upright check on M22.
        _camera.SceneObject.Position = new Vec3(0, 9, -10);
        _camera.SceneObject.Rotation = Quat.Euler(30f, 0f, 0f);
        RunnerWithSilhouette(new Vec3(x, 0, z), Quat.Euler(0f, yaw, 0f));

        var (list, _) = Draw();

        var batch = Assert.Single(list.Opaque, b => b.Mesh == MeshKind.Silhouette);
        // Back out of the shader's layout and render space (mirroring is its own inverse).
        var world = RenderSpace.Placement(System.Numerics.Matrix4x4.Transpose(Assert.Single(batch.Transforms)));
        // The direction from the camera to the runner along the ground: the camera stands at z =
        // -10, hence z + 10, and its height is left out. For x = -10 and z = 40 this is (-10, 0,
        // 50) before normalising.
        var away = Vec3.Normalize(new Vec3(x, 0, z + 10));
        // With row vectors, the first and third rows are the card's own x and z axes in the world,
        // and the fourth row is its position.
        var localX = new Vec3(world.M11, world.M12, world.M13);
        var localZ = new Vec3(world.M31, world.M32, world.M33);
        Assert.Equal(1.8f, localZ.Length(), 3);
        Assert.Equal(1f, Vec3.Dot(Vec3.Normalize(localZ), away), 3);
        Assert.Equal(1.8f, world.M22, 3);
        // Its x axis is the camera's right, so world +x stays on the right of the screen.
        Assert.Equal(1.8f, Vec3.Dot(localX, Vec3.Cross(Vec3.UnitY, away)), 3);
        // The card sits 0.9 above the root on the axis of the yaw, so turning the runner must not
        // move it.
        Assert.Equal(x, world.M41, 3);
        Assert.Equal(0.9f, world.M42, 3);
        Assert.Equal(z, world.M43, 3);
    }
}
