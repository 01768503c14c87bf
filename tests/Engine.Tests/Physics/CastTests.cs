/*
 * Checks the ray and sphere casts of PhysicsWorld: which layers and triggers they see, how far
 * they reach and what the hit reports. The constructor lines up three static boxes along z, and
 * tests cast along that line and compare distances worked out from the box faces. A larger test
 * runs random casts through two search paths, the whole tree and the cast index, and expects equal
 * answers. Layer names and QueriesHitTriggers are static, so a test that changes the trigger
 * setting turns it back on.
 */
using Engine.Content;
using Engine.Physics;

namespace Engine.Tests.Physics;

public class CastTests : IDisposable
{
    /// <summary>
    /// Layer numbers, which also serve as bit positions in a LayerMask.
    /// </summary>
    const int Near = 20, Far = 21, Other = 22;
    readonly PhysicsScene _scene = new();

    public CastTests()
    {
        LayerNames.Define(Near, "CastNear");
        LayerNames.Define(Far, "CastFar");
        LayerNames.Define(Other, "CastOther");
        // Along +z from the origin: a box on "CastOther" at 3, "CastNear" at 5, "CastFar" at 8.
        _scene.StaticBox("OtherBox", new Vec3(0f, 0f, 3f), Vec3.One, layer: Other);
        _scene.StaticBox("NearBox", new Vec3(0f, 0f, 5f), Vec3.One, layer: Near);
        _scene.StaticBox("FarBox", new Vec3(0f, 0f, 8f), Vec3.One, layer: Far);
        // The boxes must be in the world before anything is cast. They are 1 m wide, so their near
        // faces are at 2.5, 4.5 and 7.5.
        _scene.Step();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The distance is how far the sphere's centre travels, the near face minus the radius: 4.5 -
    /// 0.25 = 4.25 for NearBox. The contact point lies one radius further on, at 4.5. An unknown
    /// layer name gives a mask that hits nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "CastNear", "CastFar" }, "NearBox", 4.5f - 0.25f)]
    [InlineData(new[] { "CastFar" }, "FarBox", 7.5f - 0.25f)]
    [InlineData(new[] { "CastOther", "CastFar" }, "OtherBox", 2.5f - 0.25f)]
    [InlineData(new[] { "NoSuchLayer" }, null, 0f)]
    public void Sphere_cast_hits_only_layers_in_its_mask_and_reports_the_nearest(string[] layers, string? expected, float distance)
    {
        // The direction has length 3, yet the distances come out in metres, so it is normalised
        // before use.
        bool hit = PhysicsWorld.SphereCast(Vec3.Zero, 0.25f, Vec3.UnitZ * 3f, out var h, 20f, LayerMask.GetMask(layers));
        if (expected is null)
        {
            Assert.False(hit);
            return;
        }
        Assert.True(hit);
        Assert.Equal(expected, h.SceneObject!.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(distance + 0.25f, h.Point.Z, 3);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void Casts_stop_at_their_length_and_ignore_what_already_contains_them()
    {
        var mask = LayerMask.GetMask("CastNear", "CastFar");
        // NearBox is reached after 4.25 m, so a cast of 4 m falls short.
        Assert.False(PhysicsWorld.SphereCast(Vec3.Zero, 0.25f, Vec3.UnitZ, out _, 4f, mask));
        // Starts in the middle of NearBox, which is passed over in favour of the next box.
        Assert.True(PhysicsWorld.SphereCast(new Vec3(0f, 0f, 5f), 0.25f, Vec3.UnitZ, out var h, 10f, mask));
        Assert.Equal("FarBox", h.SceneObject!.Name);
        // A zero direction is a miss, not an error.
        Assert.False(PhysicsWorld.SphereCast(Vec3.Zero, 0.25f, Vec3.Zero, out _, 10f, mask));
    }

    [Fact]
    public void Ray_cast_reports_the_surface_point_and_normal()
    {
        Assert.True(PhysicsWorld.Raycast(new Vec3(0f, 0f, 20f), -Vec3.UnitZ, out var h, 50f, LayerMask.GetMask("CastNear", "CastFar")));
        Assert.Equal("FarBox", h.SceneObject!.Name);
        // Coming from z = 20, the ray meets the far face of FarBox at 8.5 after 11.5 m; a length
        // of 11 therefore misses.
        Assert.Equal(11.5f, h.Distance, 3);
        Assert.Equal(8.5f, h.Point.Z, 3);
        Assert.Equal(1f, h.Normal.Z, 3);
        Assert.False(PhysicsWorld.Raycast(new Vec3(0f, 0f, 20f), -Vec3.UnitZ, out _, 11f, LayerMask.GetMask("CastNear", "CastFar")));
    }

    [Fact]
    public void Triggers_are_hit_unless_switched_off_and_disabled_shapes_never()
    {
        // Gate stands in front of NearBox on the same layer, so the name of the hit tells whether
        // triggers were counted.
        var gate = _scene.StaticBox("Gate", new Vec3(0f, 0f, 1.5f), Vec3.One, trigger: true, layer: Near);
        var mask = LayerMask.GetMask("CastNear");
        Assert.True(PhysicsWorld.SphereCast(Vec3.Zero, 0.25f, Vec3.UnitZ, out var h, 20f, mask));
        Assert.Equal("Gate", h.SceneObject!.Name);
        PhysicsWorld.QueriesHitTriggers = false;
        Assert.True(PhysicsWorld.SphereCast(Vec3.Zero, 0.25f, Vec3.UnitZ, out h, 20f, mask));
        Assert.Equal("NearBox", h.SceneObject!.Name);
        // Triggers count again, so the miss below comes from the disabled shape and the inactive
        // object alone. Both changes work without a step in between.
        PhysicsWorld.QueriesHitTriggers = true;
        gate.GetComponent<BoxShape>()!.Enabled = false;
        GameObjectOf("NearBox").SetActive(false);
        Assert.False(PhysicsWorld.SphereCast(Vec3.Zero, 0.25f, Vec3.UnitZ, out _, 20f, mask));
    }

    [Fact]
    public void Casts_against_sparse_layers_find_exactly_what_the_whole_tree_finds()
    {
        // Turned boxes, balls and capsules on the cast layers, among a crowd of runner bodies on another.
        var random = new Random(5);
        // The fixed seed above repeats the same scene on every run. Every ninth block is a
        // trigger, the layers alternate, and every fifth block is also tilted about z.
        for (int i = 0; i < 40; i++)
        {
            var at = new Vec3(random.NextSingle() * 16f - 8f, random.NextSingle() * 2f, random.NextSingle() * 30f);
            var o = _scene.StaticBox($"Block {i}", at, new Vec3(0.5f + random.NextSingle() * 2f, 1f, 0.5f + random.NextSingle()), trigger: i % 9 == 0, layer: i % 2 == 0 ? Near : Far);
            o.Rotation = Quat.Euler(0f, random.NextSingle() * 180f, i % 5 == 0 ? 20f : 0f);
        }
        _scene.Ball("Ball", new Vec3(2f, 0.5f, 12f), gravity: false).Layer = Near;
        for (int i = 0; i < 200; i++)
            _scene.Runner($"Runner {i}", new Vec3(random.NextSingle() * 16f - 8f, 0f, random.NextSingle() * 30f), trigger: true, gravity: false).Layer = Other;
        _scene.Step(2);

        var physics = Engine.Physics.Jitter.PhysicsSystem.Current!;
        var mask = LayerMask.GetMask("CastNear", "CastFar");
        int hits = 0;
        for (int i = 0; i < 2000; i++)
        {
            var from = new Vec3(random.NextSingle() * 18f - 9f, random.NextSingle() * 2f, random.NextSingle() * 32f - 1f);
            var direction = new Vec3(random.NextSingle() * 2f - 1f, (random.NextSingle() - 0.5f) * 0.3f, random.NextSingle() * 2f - 1f);
            float radius = 0.1f + random.NextSingle() * 0.5f, length = random.NextSingle() * 6f;
            // Every third cast leaves out triggers, so both search paths are compared under either
            // setting.
            PhysicsWorld.QueriesHitTriggers = i % 3 != 0;
            // Runs the same cast twice, first through the whole tree and then through the index.
            // The hit data must match even on a miss, so both paths have to leave the same result
            // behind.
            physics.UseCastIndex = false;
            bool tree = PhysicsWorld.SphereCast(from, radius, direction, out var expected, length, mask);
            physics.UseCastIndex = true;
            bool indexed = PhysicsWorld.SphereCast(from, radius, direction, out var actual, length, mask);
            Assert.Equal(tree, indexed);
            Assert.Equal(expected, actual);
            if (tree) hits++;
        }
        PhysicsWorld.QueriesHitTriggers = true;
        // Between 10 and 90 percent of the 2000 casts must hit; otherwise the comparison would
        // have covered little but misses or little but hits.
        Assert.InRange(hits, 200, 1800);
    }

    [Fact]
    public void Layer_masks_name_and_contain_layers()
    {
        var mask = LayerMask.GetMask("CastNear", "CastOther", "NoSuchLayer");
        // Bits 20 and 22 are set; the unknown name adds nothing.
        Assert.Equal((1 << Near) | (1 << Other), (int)mask);
        Assert.True(mask.Contains(Near));
        Assert.False(mask.Contains(Far));
        // 40 lies beyond the 32 bits of the mask and is answered with false, not with an
        // exception.
        Assert.False(mask.Contains(40));
        LayerMask fromInt = 1 << Far;
        Assert.True(fromInt.Contains(Far));
    }

    /// <summary>
    /// Looks among the root objects of the active scene only and throws when none has the name.
    /// </summary>
    static SceneObject GameObjectOf(string name) =>
        Runtime.Current.SceneManager.ActiveScene!.RootObjects.First(o => o.Name == name);
}
