using Engine;

namespace Vesk.PathGeneratorScripts.PathFollower;

/// <summary>Several followers strung together as one segment; distance queries go to the part that owns the distance.</summary>
[ContentType]
public class CombinedPathFollower : PathFollower
{
    /// <summary>The parts, in path order.</summary>
    public PathFollower[] pathFollowers = [];

    public override float Initialize(float startDistanceAlongPath)
    {
        startLength = startDistanceAlongPath;
        float running = startDistanceAlongPath;
        foreach (var part in pathFollowers)
            if (IsPart(part)) running = part.Initialize(running);
        endLength = running;
        Initialized = true;
        return endLength;
    }

    public override Vec3 GetPositionAtDistance(float distance) =>
        PartAt(distance)?.GetPositionAtDistance(distance) ?? Vec3.Zero;

    public override Vec3 GetDirectionAtDistance(float distance) =>
        PartAt(distance)?.GetDirectionAtDistance(distance) ?? Vec3.Zero;

    public override Quat GetRotationAtDistance(float distance) =>
        PartAt(distance)?.GetRotationAtDistance(distance) ?? Quat.Identity;

    PathFollower? PartAt(float distance)
    {
        foreach (var part in pathFollowers)
            if (IsPart(part) && part.EvaluateDistance(distance)) return part;
        return null;
    }

    // Empty entries and the follower itself are skipped; a self-reference would never end.
    bool IsPart(PathFollower? part) => part.Alive() && part != this;
}
