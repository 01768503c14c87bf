using Engine;

namespace Vesk.PathGeneratorScripts.PathFollower;

/// <summary>
/// The geometry of one path segment, sampled by distance along the whole path. The base
/// interpolates linearly between the two markers; subclasses give straight, circular and
/// combined segments.
/// </summary>
public abstract class PathFollower : Component
{
    public SceneObject? start;
    public SceneObject? end;
    /// <summary>Distance along the whole path at which the segment begins (computed).</summary>
    public float startLength;
    /// <summary>Distance along the whole path at which the segment ends (computed).</summary>
    public float endLength;

    public bool Initialized { get; protected set; }

    /// <summary>Both markers exist.</summary>
    protected bool HasMarkers => start.Alive() && end.Alive();

    /// <summary>Lays the segment out from <paramref name="startDistanceAlongPath"/>; returns the distance where it ends.</summary>
    public virtual float Initialize(float startDistanceAlongPath)
    {
        Initialized = true;
        return 0f;
    }

    /// <summary>Whether the segment owns the distance (both ends included).</summary>
    public virtual bool EvaluateDistance(float distance) => startLength <= distance && distance <= endLength;

    public virtual float GetPathDistance(float t) => MathUtil.Lerp(startLength, endLength, t);

    public virtual float GetNormalizedRatio(float distance) =>
        endLength == startLength ? 0f : MathUtil.Clamp01((distance - startLength) / (endLength - startLength));

    public virtual Vec3 GetPositionAtDistance(float distance)
    {
        if (!HasMarkers) return Vec3.Zero;
        return Vec3.Lerp(start!.Position, end!.Position, Ratio(distance));
    }

    public virtual Vec3 GetDirectionAtDistance(float distance)
    {
        if (!HasMarkers) return Vec3.Zero;
        return Vec3.Lerp(start!.Forward, end!.Forward, Ratio(distance)).Normalized;
    }

    public virtual Quat GetRotationAtDistance(float distance)
    {
        if (!HasMarkers) return Quat.Identity;
        return Quat.Lerp(start!.Rotation, end!.Rotation, Ratio(distance));
    }

    /// <summary>Relates a world position to the segment: t along it, true when the position lies alongside it.</summary>
    public virtual bool Evaluate(Vec3 position, out float t)
    {
        t = 0f;
        return false;
    }

    public virtual Vec3 EvaluatePosition(Vec3 position) => Vec3.Zero;
    public virtual Vec3 EvaluateDirection(Vec3 position) => Vec3.Zero;
    public virtual Quat EvaluateRotation(Vec3 position) => Quat.Identity;

    public virtual float GetPathLength() => endLength - startLength;

    /// <summary>The subclass's normalised ratio, clamped to [0, 1].</summary>
    protected float Ratio(float distance) => MathUtil.Clamp01(GetNormalizedRatio(distance));

    /// <summary>Lays out a segment that cannot be measured as an empty one, with a warning.</summary>
    protected float InitializeWithoutMarkers(float startDistanceAlongPath)
    {
        Log.Warning(Name + " has no start or end marker; its segment is empty");
        startLength = startDistanceAlongPath;
        endLength = startDistanceAlongPath;
        Initialized = true;
        return endLength;
    }
}
