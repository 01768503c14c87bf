using Engine;

namespace Vesk.Roads;

/// <summary>
/// Where a position lies on the road: its distance along the centre line from the road's start, its
/// offset across the road (positive to the right) and the road's frame there.
/// </summary>
public readonly record struct RoadPoint(float Along, float Lateral, Vec3 Centre, Vec3 Forward)
{
    public Vec3 Right => Vec3.Cross(Vec3.UnitY, Forward);

    /// <summary>The road's heading here as a rotation, world up.</summary>
    public Quat Rotation => Quat.LookRotation(Forward, Vec3.UnitY);
}
