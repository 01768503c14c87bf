using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Herdline.Desktop.Rendering;

/// <summary>Placements of one shape at one level of detail in one material, drawn in a single instanced call.</summary>
public sealed class Batch(MeshKind mesh, int detail, Material material)
{
    public MeshKind Mesh { get; } = mesh;
    public int Detail { get; } = detail;
    public Material Material { get; } = material;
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
    /// <summary>Screen radius in pixels below which a round shape drops to the next coarser level.</summary>
    public static readonly float[] DetailThresholds = [36f, 14f];

    /// <summary>Shapes smaller than this on screen (radius in pixels) are not drawn at all.</summary>
    public const float MinimumPixelRadius = 0.6f;

    readonly Dictionary<(MeshKind, int, Material), Batch> _batches = new();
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
    public void Build(IReadOnlyList<MeshRenderer> renderers, ViewFrustum frustum, WorldPlacements? placements = null)
    {
        placements ??= new WorldPlacements();
        foreach (var b in _batches.Values)
        {
            b.Transforms.Clear();
            b.Depths.Clear();
        }
        InstanceCount = CulledCount = 0;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.IsDrawn) continue;
            Matrix4x4 world = placements.Of(r.SceneObject);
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
            var material = r.material ?? DefaultMaterial;
            int detail = ShapeMeshes.HasDetailLevels(r.mesh) ? DetailFor(pixels) : 0;
            var key = (r.mesh, detail, material);
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch(r.mesh, detail, material);
            batch.Transforms.Add(RenderSpace.ForShader(RenderSpace.Placement(world)));
            batch.Depths.Add(frustum.Depth(bounds.Center));
            InstanceCount++;
        }

        _opaque.Clear();
        _transparent.Clear();
        List<(MeshKind, int, Material)>? unused = null;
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
