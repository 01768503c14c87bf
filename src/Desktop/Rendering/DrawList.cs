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
}

/// <summary>
/// Sorts the frame's visible mesh renderers into batches by shape, level of detail and material,
/// opaque first, see-through ones back to front. Round shapes that look small on screen get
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
    readonly List<(float Depth, Matrix4x4 Transform)> _sortScratch = new();

    /// <summary>Used by renderers without a material.</summary>
    public Material DefaultMaterial { get; } = new(new Color(0.85f, 0.85f, 0.85f), "Default");

    public IReadOnlyList<Batch> Opaque => _opaque;
    public IReadOnlyList<Batch> Transparent => _transparent;
    public int InstanceCount { get; private set; }
    public int CulledCount { get; private set; }

    public void Build(IReadOnlyList<MeshRenderer> renderers, ViewFrustum frustum)
    {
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
            Matrix4x4 world = r.SceneObject.LocalToWorld;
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
            if (material.transparent) batch.Depths.Add(frustum.Depth(bounds.Center));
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
            if (b.Material.transparent)
            {
                SortBackToFront(b);
                _transparent.Add(b);
            }
            else _opaque.Add(b);
        }
        if (unused is not null) foreach (var key in unused) _batches.Remove(key);
        _transparent.Sort(static (a, b) => b.FarthestDepth.CompareTo(a.FarthestDepth));
    }

    public static int DetailFor(float pixelRadius)
    {
        int detail = 0;
        while (detail < DetailThresholds.Length && pixelRadius < DetailThresholds[detail]) detail++;
        return detail;
    }

    void SortBackToFront(Batch b)
    {
        _sortScratch.Clear();
        for (int i = 0; i < b.Transforms.Count; i++) _sortScratch.Add((b.Depths[i], b.Transforms[i]));
        _sortScratch.Sort(static (x, y) => y.Depth.CompareTo(x.Depth));
        b.Transforms.Clear();
        foreach (var (_, t) in _sortScratch) b.Transforms.Add(t);
        b.FarthestDepth = _sortScratch.Count > 0 ? _sortScratch[0].Depth : 0f;
    }
}
