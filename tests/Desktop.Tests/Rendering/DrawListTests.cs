/*
 * Checks how the renderers of a scene become batches to draw: what is left out, what shares a
 * batch, in which order batches and their instances come, and how coarse their geometry is. Those
 * tests place objects with Put and then call Build, which reads the current render registry
 * through the camera's frustum, so everything must be placed first. Other tests give matrices
 * straight to DrawList's helpers, or compare WorldPlacements with the objects' own matrices. xUnit
 * makes a new instance for each test, so host, camera and materials are fresh each time.
 */
using Engine;
using Engine.Rendering;
using Herdline.Desktop.Rendering;

namespace Desktop.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    readonly HeadlessHost _host = new();
    readonly Camera _camera;
    readonly Material _red = new(new Color(1f, 0f, 0f), "red");
    readonly Material _glass = new(new Color(1f, 1f, 1f, 0.4f), "glass") { transparent = true };

    public DrawListTests()
    {
        // The camera keeps its default placement; the tests count on it looking along +z, so z = 5
        // is in view and z = -5 is behind.
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        Screen.Width = 540;
        Screen.Height = 960;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The renderer is returned so that a test can still change it before Build, as the hidden box
    /// does.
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
        // Straight ahead, so the eye sees the same faces of both (a box is drawn with the faces it shows).
        Put(MeshKind.Box, _red, new Vec3(0.3f, 0, 6));
        Put(MeshKind.Box, null, new Vec3(-1, 0, 6));
        Put(MeshKind.Gem, _red, new Vec3(0, 1, 6));

        var list = Build();

        Assert.Equal(4, list.InstanceCount);
        Assert.Equal([2, 1, 1], list.Opaque.Select(b => b.Transforms.Count).OrderDescending());
        Assert.Contains(list.Opaque, b => b.Material == list.DefaultMaterial);
    }

    [Fact]
    public void HiddenBehindOrTooSmall_IsNotDrawn()
    {
        Put(MeshKind.Box, _red, new Vec3(0, 0, -5));
        // In front of the camera, but scaled to 0.01 at a distance of 400: left out for its size
        // alone.
        Put(MeshKind.Box, _red, new Vec3(0, 0, 400), scale: 0.01f);
        Put(MeshKind.Box, _red, new Vec3(0, 0, 8)).visible = false;
        var list = Build();
        Assert.Equal(0, list.InstanceCount);
        // Three are undrawn but two count as culled: the one switched off is not counted.
        Assert.Equal(2, list.CulledCount);
    }

    [Fact]
    public void SeeThroughSurfaces_AreDrawnLast_FarthestFirst_SolidOnesNearestFirst()
    {
        // Both pairs are placed in the reverse of the order expected below, so a list that kept
        // the order of placing would fail.
        Put(MeshKind.Box, _glass, new Vec3(0, 0, 4));
        Put(MeshKind.Box, _glass, new Vec3(0, 0, 20));
        Put(MeshKind.Box, _red, new Vec3(0, 0, 30));
        Put(MeshKind.Box, _red, new Vec3(0, 0, 10));
        Put(MeshKind.Sphere, _red, new Vec3(0, 0, 6));

        var list = Build();

        // Render-space placements carry the position in their last column once laid out for the shader.
        Assert.Equal([20f, 4f], Assert.Single(list.Transparent).Transforms.Select(t => t.M34));
        // The sphere at 6 is nearer than the nearest box at 10, so its batch comes first although
        // it was placed last.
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
        // The hand comes first, before its parents have been asked for, so its placement must be
        // worked out up the chain; hips and arm then check what the same WorldPlacements gives
        // afterwards.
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
        Put(MeshKind.Box, _red, new Vec3(0, 0, 60));

        var list = Build();

        // The far ball is a few pixels across: a card.
        Assert.Equal([0, ShapeMeshes.Card], list.Opaque.Where(b => b.Mesh == MeshKind.Sphere).Select(b => b.Detail).Order());
        // A box is never coarser: it only leaves out the faces turned away.
        Assert.True(list.Opaque.Single(b => b.Mesh == MeshKind.Box).Detail > ShapeMeshes.VisibleFaces);
    }

    public static TheoryData<string, Vec3, Vec3, Vec3> BoxViews => new()
    {
        // name, the box's turn (Euler degrees), its scale, the eye
        { "torso seen from behind and above, to the left", new Vec3(0, 0, 0), new Vec3(0.4f, 0.5f, 0.24f), new Vec3(-3, 9, -10) },
        { "turned and leaning, eye to the right", new Vec3(20, 130, -15), new Vec3(0.3f, 0.16f, 0.22f), new Vec3(6, 2, -4) },
        { "a floor seen from above", new Vec3(0, 0, 0), new Vec3(10f, 0.1f, 140f), new Vec3(0, 9, -10) },
        { "face on", new Vec3(0, 180, 0), new Vec3(1f, 1f, 1f), new Vec3(0, 0.8f, -10) },
        { "from below", new Vec3(0, 45, 0), new Vec3(2f, 0.5f, 1f), new Vec3(1, -6, 0) },
    };

    [Theory]
    [MemberData(nameof(BoxViews))]
    public void A_box_is_drawn_with_exactly_the_faces_the_eye_sees(string name, Vec3 euler, Vec3 scale, Vec3 eye)
    {
        var at = new Vec3(0.5f, 0.8f, 3f);
        // With row vectors the leftmost matrix acts first: scale, then turn, then move. Moving
        // earlier would scale and turn the position too.
        var world = System.Numerics.Matrix4x4.CreateScale(scale) * System.Numerics.Matrix4x4.CreateFromQuaternion(Quat.Euler(euler.X, euler.Y, euler.Z))
            * System.Numerics.Matrix4x4.CreateTranslation(at);
        // Mesh and eye must both be in render space for the facing test to mean anything, while
        // VisibleFacesOf takes both in world space.
        var render = RenderSpace.Placement(world);
        var renderEye = RenderSpace.Point(eye);
        // Triangles of a mesh placed in render space that face the eye.
        int Facing(MeshData mesh, out int away)
        {
            int facing = 0;
            away = 0;
            for (int i = 0; i < mesh.Indices.Count; i += 3)
            {
                var a = System.Numerics.Vector3.Transform(mesh.Positions[mesh.Indices[i]], render);
                var b = System.Numerics.Vector3.Transform(mesh.Positions[mesh.Indices[i + 1]], render);
                var c = System.Numerics.Vector3.Transform(mesh.Positions[mesh.Indices[i + 2]], render);
                // The cross product is the triangle's normal, and a positive dot product puts the
                // eye on its front side. With a = (0,0,0), b = (1,0,0), c = (0,1,0) the normal is
                // (0,0,1): an eye at z = 5 gives 5 and counts as facing, one at z = 0 gives 0 and
                // counts as away.
                if (System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(b - a, c - a), renderEye - a) > 0f) facing++;
                else away++;
            }
            return facing;
        }

        int detail = DrawList.VisibleFacesOf(world, eye);
        Assert.True(detail > ShapeMeshes.VisibleFaces, name);
        int wanted = Facing(ShapeMeshes.Build(MeshKind.Box), out _);
        int drawn = Facing(ShapeMeshes.Build(MeshKind.Box, detail), out int wasted);
        // Equal counts show that no seen face is missing; the zero below shows that none turned
        // away was kept.
        Assert.Equal(wanted, drawn);
        Assert.Equal(0, wasted);
    }

    [Fact]
    public void A_box_with_the_eye_inside_is_drawn_whole()
    {
        // Detail 0 is the whole box. The camera in the next lines is outside its box, so there a
        // reduced detail is expected.
        Assert.Equal(0, DrawList.VisibleFacesOf(System.Numerics.Matrix4x4.CreateScale(4f), new Vec3(0.5f, 1f, -1f)));
        Put(MeshKind.Box, _red, new Vec3(0, 0, 6));
        Assert.True(Assert.Single(Build().Opaque).Detail > ShapeMeshes.VisibleFaces);
    }

    public static TheoryData<string, Vec3, Vec3, Vec3> CardCases => new()
    {
        // name, the shape's turn (Euler degrees), its scale, the eye
        { "upright limb, eye behind and above", new Vec3(0, 0, 0), new Vec3(0.11f, 0.21f, 0.11f), new Vec3(0, 9, -10) },
        { "leaning limb, eye to the side", new Vec3(35, 20, -25), new Vec3(0.11f, 0.21f, 0.11f), new Vec3(-6, 4, 3) },
        { "limb turned away, eye in front", new Vec3(0, 150, 10), new Vec3(0.15f, 0.2f, 0.15f), new Vec3(1, 2, 12) },
        { "limb seen end on", new Vec3(90, 0, 0), new Vec3(0.1f, 0.3f, 0.1f), new Vec3(2, 1, -20) },
    };

    [Theory]
    [MemberData(nameof(CardCases))]
    public void A_capsules_card_keeps_its_length_and_scale_and_turns_its_face_to_the_eye(string name, Vec3 euler, Vec3 scale, Vec3 eye)
    {
        var at = new Vec3(1, 0.8f, 4);
        var world = System.Numerics.Matrix4x4.CreateScale(scale) * System.Numerics.Matrix4x4.CreateFromQuaternion(Quat.Euler(euler.X, euler.Y, euler.Z))
            * System.Numerics.Matrix4x4.CreateTranslation(at);
        // With faceEye false the card may turn only about its length, row 1; the ball's test
        // passes true and drops that limit.
        var card = DrawList.TurnedToCard(world, eye, faceEye: false);

        // Row i is where the shape's own axis i ends up, so its length is the scale along that
        // axis.
        Vec3 Row(System.Numerics.Matrix4x4 m, int i) => i switch { 0 => new(m.M11, m.M12, m.M13), 1 => new(m.M21, m.M22, m.M23), _ => new(m.M31, m.M32, m.M33) };
        Assert.Equal(at, new Vec3(card.M41, card.M42, card.M43));
        for (int i = 0; i < 3; i++) Assert.Equal(Row(world, i).Length(), Row(card, i).Length(), 4);
        // The length stays where the animation put it.
        Assert.True(Vec3.Distance(Row(world, 1), Row(card, 1)) < 1e-4f, name);
        Assert.True(System.Numerics.Matrix4x4.Invert(card, out _) && card.GetDeterminant() > 0f, $"{name}: the card is mirrored");
        // Its face (-z) turns to the eye as far as turning about the length allows.
        Vec3 axis = Vec3.Normalize(Row(card, 1)), face = -Vec3.Normalize(Row(card, 2));
        Vec3 toEye = eye - at;
        // Taking out the part along the length leaves the direction the face can reach. For the
        // limb seen end on, toEye is (1, 0.2, -24) and the length lies along z, which leaves (1,
        // 0.2, 0).
        Vec3 across = toEye - Vec3.Dot(toEye, axis) * axis;
        // With the eye straight along the length nothing is left to aim at, so the check is
        // skipped. Above 0.999 means within about 2.6 degrees.
        if (across.Length() > 1e-3f) Assert.True(Vec3.Dot(face, Vec3.Normalize(across)) > 0.999f, name);
    }

    /// <summary>
    /// A ball looks the same however it is turned, so the same size and facing must come out of
    /// each turn.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 60f, 0f)]
    [InlineData(0f, 0f, 90f)]
    public void A_balls_card_faces_the_eye_outright_and_keeps_its_size(float x, float y, float z)
    {
        var at = new Vec3(-2, 1.5f, 9);
        var eye = new Vec3(0, 9, -10);
        var world = System.Numerics.Matrix4x4.CreateScale(0.24f) * System.Numerics.Matrix4x4.CreateFromQuaternion(Quat.Euler(x, y, z))
            * System.Numerics.Matrix4x4.CreateTranslation(at);
        var card = DrawList.TurnedToCard(world, eye, faceEye: true);

        Assert.Equal(0.24f, new Vec3(card.M11, card.M12, card.M13).Length(), 4);
        Assert.Equal(0.24f, new Vec3(card.M21, card.M22, card.M23).Length(), 4);
        Vec3 face = -Vec3.Normalize(new Vec3(card.M31, card.M32, card.M33));
        Assert.True(Vec3.Dot(face, Vec3.Normalize(eye - at)) > 0.999f);
        Assert.True(card.GetDeterminant() > 0f, "the card is mirrored");
    }
}
