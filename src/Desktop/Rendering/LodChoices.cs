using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Herdline.Desktop.Rendering;

/// <summary>
/// One frame's choice of level for every level-of-detail group, made once per group from how
/// much of the screen it fills, and shared by the passes so they agree on what is drawn.
/// </summary>
public sealed class LodChoices
{
    // A disabled group filters nothing: all its levels draw.
    const int AllLevels = int.MinValue;

    readonly Dictionary<LodGroup, int> _chosen = new(ReferenceEqualityComparer.Instance);
    ViewFrustum _frustum;
    WorldPlacements _placements = new();

    /// <summary>Off draws every group at its most detailed level, whatever its size (for comparisons).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// How far away each level stays drawn, as a multiple of the distance its screen size gives: below
    /// 1 runners turn into stand-ins nearer the camera, above 1 further off.
    /// </summary>
    public float DistanceScale { get; set; } = 1f;

    public LodChoices() { }

    public LodChoices(ViewFrustum frustum, WorldPlacements? placements = null) => Begin(frustum, placements);

    /// <summary>Forgets the last frame's choices.</summary>
    /// <param name="placements">This frame's world matrices, shared with the other passes.</param>
    public void Begin(ViewFrustum frustum, WorldPlacements? placements = null)
    {
        _frustum = frustum;
        _placements = placements ?? new WorldPlacements();
        _chosen.Clear();
    }

    /// <summary>Whether this renderer's level is the one its group draws this frame. Cheap for renderers without a group.</summary>
    public bool Draws(MeshRenderer r)
    {
        if (r.LodGroup is not { } group) return true;
        int level = LevelOf(group);
        return level == AllLevels || r.LodLevel == level;
    }

    /// <summary>The level the group draws this frame, -1 for none.</summary>
    public int LevelOf(LodGroup group)
    {
        if (_chosen.TryGetValue(group, out int level)) return level;
        if (!group.IsActiveAndEnabled) level = AllLevels;
        else if (!Enabled) level = 0;
        else
        {
            Matrix4x4 world = _placements.Of(group.SceneObject);
            float height = group.size * new Vector3(world.M21, world.M22, world.M23).Length();
            // The share of the screen falls as one over the distance, so scaling it scales the distance.
            level = group.LevelFor(_frustum.ScreenShare(Vector3.Transform(group.center, world), height) * DistanceScale);
        }
        _chosen[group] = level;
        return level;
    }
}
