using Engine;
using Engine.Rendering;

namespace Herdline.Desktop.Rendering;

/// <summary>A soft round shadow lying on a surface (world space).</summary>
public readonly record struct ShadowBlob(Vec3 Position, float Radius, float Opacity);

/// <summary>
/// Finds where the round shadows of shadow casters land: on the highest flat-topped receiving
/// surface below each caster's feet, fading and widening with the height above it.
/// </summary>
public sealed class ShadowPlacer
{
    public const float MaxDrop = 6f;
    public const float BaseOpacity = 0.38f;
    const float FootTolerance = 0.1f;
    const float Lift = 0.015f;
    /// <summary>Smallest width and depth of a surface that takes shadows.</summary>
    public const float MinGroundSide = 0.5f;

    readonly List<Bounds> _ground = new();
    readonly List<ShadowBlob> _blobs = new();

    public IReadOnlyList<ShadowBlob> Blobs => _blobs;

    /// <summary>No shadows this frame.</summary>
    public void Clear()
    {
        _ground.Clear();
        _blobs.Clear();
    }

    static bool IsFlatTopped(MeshKind kind) => kind is MeshKind.Box or MeshKind.Plane or MeshKind.Cylinder;

    /// <param name="placements">This frame's world matrices, shared with the other passes; none works them out afresh.</param>
    /// <param name="lods">This frame's level-of-detail choices: a caster casts only while its level is drawn.</param>
    public void Place(IReadOnlyList<MeshRenderer> renderers, ViewFrustum frustum, WorldPlacements? placements = null, LodChoices? lods = null)
    {
        placements ??= new WorldPlacements();
        lods ??= new LodChoices(frustum, placements);
        Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.receivesShadows || r.castsShadow || !IsFlatTopped(r.mesh) || !lods.Draws(r) || !r.IsDrawn) continue;
            var b = BoundsOf(r, placements);
            // Floors and platforms, not the small boxes a runner is built of.
            if (b.Size.X >= MinGroundSide && b.Size.Z >= MinGroundSide) _ground.Add(b);
        }
        if (_ground.Count == 0) return;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castsShadow || !lods.Draws(r) || !r.IsDrawn) continue;
            Bounds b = BoundsOf(r, placements);
            Vec3 foot = new(b.Center.X, b.Min.Y, b.Center.Z);
            float? top = GroundBelow(foot);
            if (top is not float y) continue;
            float height = MathF.Max(0f, foot.Y - y);
            float fade = 1f - height / MaxDrop;
            float radius = MathF.Max(b.Extents.X, b.Extents.Z) * (1.1f + 0.25f * height);
            var blob = new ShadowBlob(new Vec3(foot.X, y + Lift, foot.Z), radius, BaseOpacity * fade * fade);
            if (blob.Opacity > 0.01f && frustum.MayContain(blob.Position, radius)) _blobs.Add(blob);
        }
    }

    static Bounds BoundsOf(MeshRenderer r, WorldPlacements placements) =>
        MeshShapes.LocalBounds(r.mesh).Transformed(placements.Of(r.SceneObject));

    float? GroundBelow(Vec3 foot)
    {
        float best = float.NegativeInfinity;
        foreach (var g in _ground)
        {
            Vec3 min = g.Min, max = g.Max;
            if (foot.X < min.X || foot.X > max.X || foot.Z < min.Z || foot.Z > max.Z) continue;
            float top = max.Y;
            if (top <= foot.Y + FootTolerance && top >= foot.Y - MaxDrop && top > best) best = top;
        }
        return float.IsNegativeInfinity(best) ? null : best;
    }
}
