using Engine;

namespace Vesk.Roads;

/// <summary>
/// One stretch of a level's road centre line, in world space: straight, or an arc that turns
/// <see cref="turn"/> degrees (positive to the right) over its length, and may climb or fall by
/// <see cref="rise"/>. Written by the level generator.
/// </summary>
[Serializable]
public class RoadSection
{
    public Vec3 start;
    /// <summary>Heading at the start, level with the ground.</summary>
    public Vec3 direction = Vec3.UnitZ;
    public float length;
    public float turn;
    /// <summary>Height the road gains over the stretch (negative: it comes down), easing in and out so it meets level road without a kink.</summary>
    public float rise;
}
