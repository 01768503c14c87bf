using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Herdline.Desktop.Rendering;

/// <summary>Placements of one shape (or one part of it) at one level of detail in one material, drawn in a single instanced call.</summary>
public sealed class Batch(MeshKind mesh, int detail, Material material, int part = 0, Material? part1 = null, Material? part2 = null)
{
    public MeshKind Mesh { get; } = mesh;
    public int Detail { get; } = detail;
    /// <summary>The part drawn, or -1 when one instance draws every part (<see cref="ShapeMeshes.OutlineCard"/>).</summary>
    public int Part { get; } = part;
    public Material Material { get; } = material;
    /// <summary>With <see cref="Part"/> -1, the materials of parts 1 and 2.</summary>
    public Material? Part1 { get; } = part1;
    public Material? Part2 { get; } = part2;
    /// <summary>Render-space placements laid out for the shader.</summary>
    public List<Matrix4x4> Transforms { get; } = new();
    internal List<float> Depths { get; } = new();
    /// <summary>Depth of the farthest instance, for ordering see-through batches.</summary>
    public float FarthestDepth { get; internal set; }
    /// <summary>Depth of the nearest instance, for ordering solid batches.</summary>
    public float NearestDepth { get; internal set; }
}

/// <summary>
/// Sorts the frame's visible mesh renderers into batches by shape, level of detail and material,
/// solid ones front to back, see-through ones back to front. Round shapes that look small on screen get
/// coarser geometry: a software rasteriser pays per triangle, and a crowd has a thousand runners.
/// </summary>
public sealed class DrawList
{
    /// <summary>
    /// Screen radius in pixels below which a round shape drops to the next coarser level; the last
    /// is where the shapes that have one turn into a card (<see cref="ShapeMeshes.Card"/>).
    /// </summary>
    public static readonly float[] DetailThresholds = [36f, 14f, 14f];

    /// <summary>Shapes smaller than this on screen (radius in pixels) are not drawn at all.</summary>
    public const float MinimumPixelRadius = 0.6f;

    readonly record struct BatchKey(MeshKind Mesh, int Detail, int Part, Material Material, Material? Part1, Material? Part2);

    readonly Dictionary<BatchKey, Batch> _batches = new();
    readonly List<Batch> _opaque = new();
    readonly List<Batch> _transparent = new();
    readonly List<Matrix4x4> _scratch = new();
    float[] _keys = new float[64];
    int[] _order = new int[64];

    /// <summary>Used by renderers without a material.</summary>
    public Material DefaultMaterial { get; } = new(new Color(0.85f, 0.85f, 0.85f), "Default");

    public IReadOnlyList<Batch> Opaque => _opaque;
    public IReadOnlyList<Batch> Transparent => _transparent;
    public int InstanceCount { get; private set; }
    public int CulledCount { get; private set; }

    /// <param name="placements">This frame's world matrices, shared with the other passes; none works them out afresh.</param>
    /// <param name="lods">This frame's level-of-detail choices, shared with the other passes.</param>
    public void Build(IReadOnlyList<MeshRenderer> renderers, ViewFrustum frustum, WorldPlacements? placements = null, LodChoices? lods = null)
    {
        placements ??= new WorldPlacements();
        lods ??= new LodChoices(frustum, placements);
        foreach (var b in _batches.Values)
        {
            b.Transforms.Clear();
            b.Depths.Clear();
        }
        InstanceCount = CulledCount = 0;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // Before the placement is worked out: a crowd far away skips its jointed pieces' matrices.
            if (!lods.Draws(r) || !r.IsDrawn) continue;
            Matrix4x4 world = placements.Of(r.SceneObject);
            if (MeshShapes.FacesCamera(r.mesh)) world = TurnedToFace(world, frustum.Position);
            Bounds bounds = MeshShapes.LocalBounds(r.mesh).Transformed(world);
            if (!frustum.MayContain(bounds.Center, bounds.Extents.Length()))
            {
                CulledCount++;
                continue;
            }
            float pixels = frustum.PixelRadius(bounds.Center, bounds.Extents.Length());
            if (pixels < MinimumPixelRadius)
            {
                CulledCount++;
                continue;
            }
            int detail = ShapeMeshes.HasDetailLevels(r.mesh) ? DetailFor(pixels) : 0;
            if (detail == ShapeMeshes.Card)
            {
                if (ShapeMeshes.HasCard(r.mesh)) world = TurnedToCard(world, frustum.Position, faceEye: r.mesh == MeshKind.Sphere);
                else detail = ShapeMeshes.LeastDetail;
            }
            if (r.mesh == MeshKind.Box) detail = VisibleFacesOf(world, frustum.Position);
            var placement = RenderSpace.ForShader(RenderSpace.Placement(world));
            float depth = frustum.Depth(bounds.Center);
            if (r.mesh == MeshKind.Silhouette && OutlineCardDraws(r, out var body, out var legs, out var skin))
                Add(new BatchKey(r.mesh, ShapeMeshes.OutlineCard, -1, body, legs, skin), placement, depth);
            else
            {
                int parts = MeshShapes.PartCount(r.mesh);
                for (int part = 0; part < parts; part++)
                    Add(new BatchKey(r.mesh, detail, part, r.PartMaterial(part) ?? DefaultMaterial, null, null), placement, depth);
            }
            InstanceCount++;
        }

        _opaque.Clear();
        _transparent.Clear();
        List<BatchKey>? unused = null;
        foreach (var (key, b) in _batches)
        {
            if (b.Transforms.Count == 0)
            {
                (unused ??= new()).Add(key);
                continue;
            }
            // See-through surfaces blend back to front; solid ones go front to back, so the depth
            // test skips the hidden parts of a packed crowd before shading them.
            Order(b, nearestFirst: !b.Material.transparent);
            (b.Material.transparent ? _transparent : _opaque).Add(b);
        }
        if (unused is not null) foreach (var key in unused) _batches.Remove(key);
        _transparent.Sort(static (a, b) => b.FarthestDepth.CompareTo(a.FarthestDepth));
        _opaque.Sort(static (a, b) => a.NearestDepth.CompareTo(b.NearestDepth));
    }

    void Add(BatchKey key, in Matrix4x4 placement, float depth)
    {
        if (!_batches.TryGetValue(key, out var batch))
            _batches[key] = batch = new Batch(key.Mesh, key.Detail, key.Material, key.Part, key.Part1, key.Part2);
        batch.Transforms.Add(placement);
        batch.Depths.Add(depth);
    }

    // The outline shader knows colour, emission and light only: other parts keep their own meshes.
    bool OutlineCardDraws(MeshRenderer r, out Material body, out Material legs, out Material skin)
    {
        body = r.PartMaterial(0) ?? DefaultMaterial;
        legs = r.PartMaterial(1) ?? DefaultMaterial;
        skin = r.PartMaterial(2) ?? DefaultMaterial;
        return IsPlain(body) && IsPlain(legs) && IsPlain(skin);
    }

    static bool IsPlain(Material m) => !m.transparent && m.pattern == MaterialPattern.None && m.shading == ShadingMode.Lit;

    /// <summary>
    /// The placement turned about the world's upright axis so that its -z side faces the eye, keeping
    /// its position and its scale along each axis.
    /// </summary>
    public static Matrix4x4 TurnedToFace(Matrix4x4 world, Vector3 eye)
    {
        var at = new Vector3(world.M41, world.M42, world.M43);
        var away = new Vector2(at.X - eye.X, at.Z - eye.Z);
        float length = away.Length();
        away = length > 1e-4f ? away / length : Vector2.UnitY;
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        // Rows are the local axes in the world: z away from the eye, x to its right, y up.
        return new Matrix4x4(
            away.Y * sx, 0f, -away.X * sx, 0f,
            0f, sy, 0f, 0f,
            away.X * sz, 0f, away.Y * sz, 0f,
            at.X, at.Y, at.Z, 1f);
    }

    /// <summary>
    /// The placement of a card (flat, facing its own -z) standing in for a round shape: turned about its
    /// own length so that it faces the eye as nearly as it can, or, for a ball, facing the eye outright.
    /// Keeps the position and the scale along each axis.
    /// </summary>
    public static Matrix4x4 TurnedToCard(Matrix4x4 world, Vector3 eye, bool faceEye)
    {
        var at = new Vector3(world.M41, world.M42, world.M43);
        var x = new Vector3(world.M11, world.M12, world.M13);
        var y = new Vector3(world.M21, world.M22, world.M23);
        var z = new Vector3(world.M31, world.M32, world.M33);
        float sx = x.Length(), sy = y.Length(), sz = z.Length();
        if (sy < 1e-8f) return world;
        y /= sy;
        Vector3 away = at - eye;
        if (faceEye)
        {
            float d = away.Length();
            if (d < 1e-5f) return world;
            var forward = away / d;
            // Its own up, made square to the view; any square direction will do when they line up.
            var up = y - Vector3.Dot(y, forward) * forward;
            if (up.LengthSquared() < 1e-8f) up = MathF.Abs(forward.Y) < 0.9f ? Vector3.UnitY - forward.Y * forward : Vector3.UnitX - forward.X * forward;
            y = Vector3.Normalize(up);
            z = forward;
        }
        else
        {
            var across = away - Vector3.Dot(away, y) * y;
            // Seen end on, any turn shows the same outline.
            if (across.LengthSquared() < 1e-10f) return world;
            z = Vector3.Normalize(across);
        }
        x = Vector3.Cross(y, z);
        return new Matrix4x4(
            x.X * sx, x.Y * sx, x.Z * sx, 0f,
            y.X * sy, y.Y * sy, y.Z * sy, 0f,
            z.X * sz, z.Y * sz, z.Z * sz, 0f,
            at.X, at.Y, at.Z, 1f);
    }

    /// <summary>
    /// The box level (<see cref="ShapeMeshes.VisibleFaces"/>) holding just the faces the eye sees: those
    /// whose plane it stands outside of, exact under any placement. 0 (the whole box) with the eye inside.
    /// </summary>
    public static int VisibleFacesOf(Matrix4x4 world, Vector3 eye)
    {
        if (!Matrix4x4.Invert(world, out var inverse)) return 0;
        var e = Vector3.Transform(eye, inverse);
        // The mesh is built in render space, which mirrors x: the box's own +x face is the mesh's -x face.
        int mask = (e.X > 0.5f ? ShapeMeshes.FaceMask(0, positive: false) : 0) | (e.X < -0.5f ? ShapeMeshes.FaceMask(0, positive: true) : 0)
            | (e.Y > 0.5f ? ShapeMeshes.FaceMask(1, positive: true) : 0) | (e.Y < -0.5f ? ShapeMeshes.FaceMask(1, positive: false) : 0)
            | (e.Z > 0.5f ? ShapeMeshes.FaceMask(2, positive: true) : 0) | (e.Z < -0.5f ? ShapeMeshes.FaceMask(2, positive: false) : 0);
        return mask == 0 ? 0 : ShapeMeshes.VisibleFaces + mask;
    }

    public static int DetailFor(float pixelRadius)
    {
        int detail = 0;
        while (detail < DetailThresholds.Length && pixelRadius < DetailThresholds[detail]) detail++;
        return detail;
    }

    void Order(Batch b, bool nearestFirst)
    {
        int n = b.Transforms.Count;
        if (_keys.Length < n)
        {
            _keys = new float[Math.Max(n, _keys.Length * 2)];
            _order = new int[_keys.Length];
        }
        for (int i = 0; i < n; i++)
        {
            _keys[i] = nearestFirst ? b.Depths[i] : -b.Depths[i];
            _order[i] = i;
        }
        Array.Sort(_keys, _order, 0, n);
        _scratch.Clear();
        for (int i = 0; i < n; i++) _scratch.Add(b.Transforms[_order[i]]);
        b.Transforms.Clear();
        b.Transforms.AddRange(_scratch);
        float first = nearestFirst ? _keys[0] : -_keys[0], last = nearestFirst ? _keys[n - 1] : -_keys[n - 1];
        b.NearestDepth = MathF.Min(first, last);
        b.FarthestDepth = MathF.Max(first, last);
    }
}
