using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Herdline.Desktop.Rendering;

/// <summary>A soft round shadow lying on a surface (world space).</summary>
public readonly record struct ShadowBlob(Vec3 Position, float Radius, float Opacity);

/// <summary>
/// Finds where the round shadows of shadow casters land: on the highest flat-topped receiving
/// surface below each caster's feet, fading and widening with the height above it. A surface
/// turned off the level (a ramp) takes the shadow at its top face's height under the feet, the
/// flat shadow raised just enough to lie clear of the slope.
/// </summary>
public sealed class ShadowPlacer
{
    public const float MaxDrop = 6f;
    public const float BaseOpacity = 0.38f;
    const float FootTolerance = 0.1f;
    const float Lift = 0.015f;
    /// <summary>Smallest width and depth of a surface that takes shadows.</summary>
    public const float MinGroundSide = 0.5f;

    readonly List<Ground> _ground = new();

    // A receiving surface: its box, and for one whose top is not level, that top face.
    readonly record struct Ground(Bounds Box, bool Level, Matrix4x4 ToLocal, Bounds Local, Vec3 Top, Vec3 Normal);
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
            if (b.Size.X >= MinGroundSide && b.Size.Z >= MinGroundSide) _ground.Add(GroundOf(r, b, placements));
        }
        if (_ground.Count == 0) return;

        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.castsShadow || !lods.Draws(r) || !r.IsDrawn) continue;
            Bounds b = BoundsOf(r, placements);
            Vec3 foot = new(b.Center.X, b.Min.Y, b.Center.Z);
            if (GroundBelow(foot) is not (float y, float slope)) continue;
            float height = MathF.Max(0f, foot.Y - y);
            float fade = 1f - height / MaxDrop;
            float radius = MathF.Max(b.Extents.X, b.Extents.Z) * (1.1f + 0.25f * height);
            var blob = new ShadowBlob(new Vec3(foot.X, y + Lift + radius * slope, foot.Z), radius, BaseOpacity * fade * fade);
            if (blob.Opacity > 0.01f && frustum.MayContain(blob.Position, radius)) _blobs.Add(blob);
        }
    }

    static Bounds BoundsOf(MeshRenderer r, WorldPlacements placements) =>
        MeshShapes.LocalBounds(r.mesh).Transformed(placements.Of(r.SceneObject));

    // Steeper than this a surface is a wall, not ground.
    const float MinUp = 0.5f;

    static Ground GroundOf(MeshRenderer r, Bounds world, WorldPlacements placements)
    {
        var m = placements.Of(r.SceneObject);
        var local = MeshShapes.LocalBounds(r.mesh);
        var normal = Vec3.Cross(Vec3.TransformNormal(Vec3.UnitZ, m), Vec3.TransformNormal(Vec3.UnitX, m)).Normalized;
        if (normal.Y < 0f) normal = -normal;
        if (normal.Y > 0.9999f || !Matrix4x4.Invert(m, out var toLocal)) return new Ground(world, true, default, default, default, default);
        var top = Vec3.Transform(local.Center + new Vec3(0f, local.Extents.Y, 0f), m);
        return new Ground(world, false, toLocal, local, top, normal);
    }

    /// <summary>The top of the highest surface under the feet within reach, and how steeply it slopes there.</summary>
    (float Top, float Slope)? GroundBelow(Vec3 foot)
    {
        float best = float.NegativeInfinity, bestSlope = 0f;
        foreach (var g in _ground)
        {
            Vec3 min = g.Box.Min, max = g.Box.Max;
            if (foot.X < min.X || foot.X > max.X || foot.Z < min.Z || foot.Z > max.Z) continue;
            float top = max.Y, slope = 0f;
            if (!g.Level)
            {
                if (g.Normal.Y < MinUp) continue;
                top = g.Top.Y - (g.Normal.X * (foot.X - g.Top.X) + g.Normal.Z * (foot.Z - g.Top.Z)) / g.Normal.Y;
                var at = Vec3.Transform(foot with { Y = top }, g.ToLocal) - g.Local.Center;
                if (MathF.Abs(at.X) > g.Local.Extents.X || MathF.Abs(at.Z) > g.Local.Extents.Z) continue;
                slope = new Vec2(g.Normal.X, g.Normal.Z).Length() / g.Normal.Y;
            }
            if (top <= foot.Y + FootTolerance && top >= foot.Y - MaxDrop && top > best) (best, bestSlope) = (top, slope);
        }
        return float.IsNegativeInfinity(best) ? null : (best, bestSlope);
    }
}
