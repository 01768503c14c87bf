using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Herdline.Desktop.Rendering;

/// <summary>Placements of one shape in one material, drawn in a single instanced call.</summary>
public sealed class Batch(MeshKind mesh, Material material)
{
    public MeshKind Mesh { get; } = mesh;
    public Material Material { get; } = material;
    /// <summary>Render-space placements laid out for the shader.</summary>
    public List<Matrix4x4> Transforms { get; } = new();
    internal List<float> Depths { get; } = new();
    /// <summary>Depth of the farthest instance, for ordering see-through batches.</summary>
    public float FarthestDepth { get; internal set; }
}

/// <summary>
/// Sorts the frame's visible mesh renderers into batches by shape and material, opaque first,
/// see-through ones back to front.
/// </summary>
public sealed class DrawList
{
    readonly Dictionary<(MeshKind, Material), Batch> _batches = new();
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
            var material = r.material ?? DefaultMaterial;
            var key = (r.mesh, material);
            if (!_batches.TryGetValue(key, out var batch)) _batches[key] = batch = new Batch(r.mesh, material);
            batch.Transforms.Add(RenderSpace.ForShader(RenderSpace.Placement(world)));
            if (material.transparent) batch.Depths.Add(frustum.Depth(bounds.Center));
            InstanceCount++;
        }

        _opaque.Clear();
        _transparent.Clear();
        List<(MeshKind, Material)>? unused = null;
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
