using Engine;
using Vesk.PathGeneratorScripts.Core;

namespace Vesk.PathGeneratorScripts.PathFollower;

/// <summary>
/// A circular arc that leaves the start marker along its forward direction and reaches the end
/// marker. <see cref="totalAngle"/> is negative for a turn to the start marker's right, positive
/// for a turn to its left.
/// </summary>
[ContentType]
public class CircularPathFollower : PathFollower
{
    const float Tau = 6.2831855f;

    public Vec3 center;
    public float radius;
    public float length;
    public float totalAngle = 90f;
    /// <summary>Snap the turn to exactly 90 degrees, keeping its direction.</summary>
    public bool forceRightAngle;

    public override float Initialize(float startDistanceAlongPath)
    {
        if (!HasMarkers) return InitializeWithoutMarkers(startDistanceAlongPath);
        Vec3 up = start!.Up;
        Vec3 right = start.Right;
        Vec3 p0 = start.Position;

        // The end point lifted (or lowered) along the up axis to this object's height.
        Vec3 q = Vec3.ProjectOnPlane(end!.Position, up) + Vec3.Project(SceneObject.Position, up);
        Vec3 bisector = Quat.AngleAxis(90f, up).Rotate(q - p0);
        // Parallel lines (the end straight ahead) leave the centre at zero.
        Vec3.LineLineIntersection(out center, (p0 + q) / 2f, bisector, p0, right);
        radius = Vec3.Distance(center, p0);
        totalAngle = -2f * Vec3.SignedAngle(right, bisector, up);
        if (forceRightAngle) totalAngle = 90f * MathUtil.Sign(totalAngle);
        length = radius * Tau * MathF.Abs(totalAngle / 360f);

        base.Initialize(startDistanceAlongPath);
        startLength = startDistanceAlongPath;
        endLength = startDistanceAlongPath + length;
        return endLength;
    }

    public override Vec3 GetPositionAtDistance(float distance)
    {
        if (!HasMarkers) return Vec3.Zero;
        float r = Ratio(distance);
        return center + Quat.AngleAxis(-r * totalAngle, start!.Up).Rotate(start.Position - center);
    }

    /// <summary>The arc's tangent blended towards the end marker's forward direction (not normalised).</summary>
    public override Vec3 GetDirectionAtDistance(float distance)
    {
        if (!HasMarkers) return Vec3.Zero;
        float r = Ratio(distance);
        Vec3 up = start!.Up;
        Vec3 spoke = (MathUtil.Sign(totalAngle) * (start.Position - center)).Normalized;
        Vec3 tangent = Vec3.Cross(Quat.AngleAxis(-r * totalAngle, up).Rotate(spoke), up);
        return (1f - r) * tangent + r * end!.Forward;
    }

    public override Quat GetRotationAtDistance(float distance)
    {
        if (!HasMarkers) return Quat.Identity;
        Vec3 up = PathGeometry.Slerp(start!.Up, end!.Up, Ratio(distance));
        return Quat.LookRotation(GetDirectionAtDistance(distance), up);
    }

    /// <summary>
    /// t is the fraction of the turn swept from the start to the position's spoke (in the direction
    /// of travel, for either turn); true when the position lies alongside the arc.
    /// </summary>
    public override bool Evaluate(Vec3 position, out float t)
    {
        t = 0f;
        if (!HasMarkers || totalAngle == 0f) return false;
        Vec3 up = start!.Up;
        float swept = -MathUtil.Sign(totalAngle) * Vec3.SignedAngle(start.Position - center, Spoke(position, up), up);
        t = swept / MathF.Abs(totalAngle);
        return t >= 0f && t <= 1f;
    }

    /// <summary>The nearest point of the full circle.</summary>
    public override Vec3 EvaluatePosition(Vec3 position)
    {
        if (!HasMarkers) return Vec3.Zero;
        return center + Spoke(position, start!.Up).Normalized * radius;
    }

    /// <summary>The circle's tangent at the position's spoke, pointing the way the arc is travelled.</summary>
    public override Vec3 EvaluateDirection(Vec3 position)
    {
        if (!HasMarkers) return Vec3.Zero;
        Vec3 up = start!.Up;
        Vec3 spoke = MathUtil.Sign(totalAngle) * Spoke(position, up).Normalized;
        return Vec3.Cross(spoke, up).Normalized;
    }

    public override Quat EvaluateRotation(Vec3 position) => Quat.LookRotation(EvaluateDirection(position), Vec3.Up);

    public override float GetPathLength() => length;

    // From the centre to the position, flattened into the arc's plane.
    Vec3 Spoke(Vec3 position, Vec3 up) => Vec3.ProjectOnPlane(position - center, up);
}
