using Engine;

namespace Vesk.PathGeneratorScripts.PathFollower;

/// <summary>
/// A straight segment that climbs or falls from the start marker's height to the end marker's,
/// easing in and out (as the game's road does) so it meets level road on either side without a
/// kink. Distances are measured in the ground plane, as the game measures along the road.
/// </summary>
[ContentType]
public class RampPathFollower : StraightPathFollower
{
    public override float Initialize(float startDistanceAlongPath)
    {
        if (!HasMarkers) return InitializeWithoutMarkers(startDistanceAlongPath);
        base.Initialize(startDistanceAlongPath);
        endLength = startDistanceAlongPath + GetPathLength();
        return endLength;
    }

    /// <summary>The height gained from the start marker to the end marker.</summary>
    public float Rise => HasMarkers ? end!.Position.Y - start!.Position.Y : 0f;

    public override Vec3 GetPositionAtDistance(float distance)
    {
        if (!HasMarkers) return Vec3.Zero;
        float r = Ratio(distance);
        var flat = Vec3.Lerp(start!.Position, end!.Position, r);
        return flat with { Y = MathUtil.SmoothStep(start.Position.Y, end.Position.Y, r) };
    }

    /// <summary>Along the slope at that distance; the markers' headings set the way across the ground.</summary>
    public override Vec3 GetDirectionAtDistance(float distance)
    {
        if (!HasMarkers) return Vec3.Zero;
        var heading = (end!.Position - start!.Position) with { Y = 0f };
        float run = heading.Length();
        if (run < 1e-6f) return base.GetDirectionAtDistance(distance);
        float r = Ratio(distance);
        // The slope of the eased climb, 6 r (1 - r) of the rise per run.
        float slope = 6f * r * (1f - r) * Rise / run;
        return Vec3.Normalize(heading / run + Vec3.UnitY * slope);
    }

    public override float GetPathLength()
    {
        if (!HasMarkers) return 0f;
        var run = (end!.Position - start!.Position) with { Y = 0f };
        return run.Length();
    }
}
