/*
 * Measures a segment as the straight line between its two markers and relates world positions to
 * that line. Initialize fixes the segment's range on the path's distance axis, while the position
 * queries go through Evaluate and read the markers afresh.
 */
using Engine;
using Vesk.PathGeneratorScripts.Core;

namespace Vesk.PathGeneratorScripts.PathFollower;

/// <summary>A straight segment from the start marker to the end marker.</summary>
[ContentType]
public class StraightPathFollower : PathFollower
{
    public override float Initialize(float startDistanceAlongPath)
    {
        if (!HasMarkers) return InitializeWithoutMarkers(startDistanceAlongPath);
        // Only sets the Initialized flag; its return value of 0 is not the segment's end, so it is
        // dropped.
        base.Initialize(startDistanceAlongPath);
        startLength = startDistanceAlongPath;
        endLength = startDistanceAlongPath + Vec3.Distance(start!.Position, end!.Position);
        return endLength;
    }

    public override bool Evaluate(Vec3 position, out float t)
    {
        if (!HasMarkers)
        {
            t = 0f;
            return false;
        }
        // Left unclamped so the range test can tell: with markers 10 apart, a point 12 along the
        // line gives 1.2 and false.
        t = PathGeometry.InverseLerpUnclamped(start!.Position, end!.Position, position);
        return t >= 0f && t <= 1f;
    }

    /// <summary>The nearest point of the segment.</summary>
    public override Vec3 EvaluatePosition(Vec3 position)
    {
        if (!HasMarkers) return Vec3.Zero;
        Evaluate(position, out float t);
        return Vec3.Lerp(start!.Position, end!.Position, MathUtil.Clamp01(t));
    }

    public override Vec3 EvaluateDirection(Vec3 position)
    {
        if (!HasMarkers) return Vec3.Zero;
        Evaluate(position, out float t);
        return Vec3.Lerp(start!.Forward, end!.Forward, MathUtil.Clamp01(t)).Normalized;
    }

    public override Quat EvaluateRotation(Vec3 position)
    {
        if (!HasMarkers) return Quat.Identity;
        Evaluate(position, out float t);
        return Quat.Lerp(start!.Rotation, end!.Rotation, MathUtil.Clamp01(t));
    }

    public override float GetPathLength() => HasMarkers ? Vec3.Distance(start!.Position, end!.Position) : 0f;
}
