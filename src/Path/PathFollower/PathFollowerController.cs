using Engine;
using Vesk.PathGeneratorScripts.Core;

namespace Vesk.PathGeneratorScripts.PathFollower;

/// <summary>
/// Lays the followers of all pieces of a path end to end on one distance axis (0 at the start of
/// the first piece) and answers position, direction and rotation queries by distance or by ratio
/// of the total length. Rebuilding or generating the path lays it out again.
/// </summary>
[ContentType]
public class PathFollowerController : Component, IPathGeneratorExtension
{
    public List<PathFollower> pathFollowers = new();
    /// <summary>Length of the whole path (computed).</summary>
    public float totalLength;
    /// <summary>Distance at which the last segment begins (computed); +infinity without segments.</summary>
    public float endLength = float.PositiveInfinity;
    /// <summary>Editor drawing only.</summary>
    public bool drawGizmos = true;

    public Vec3 GetPositionAtDistance(float distance) =>
        GetPathFollowerAtDistance(distance)?.GetPositionAtDistance(distance) ?? Vec3.Zero;

    public Vec3 GetDirectionAtDistance(float distance) =>
        GetPathFollowerAtDistance(distance)?.GetDirectionAtDistance(distance) ?? Vec3.Zero;

    public Quat GetRotationAtDistance(float distance) =>
        GetPathFollowerAtDistance(distance)?.GetRotationAtDistance(distance) ?? Quat.Identity;

    public Vec3 GetPositionAtRatio(float t) => GetPositionAtDistance(totalLength * t);
    public Vec3 GetDirectionAtRatio(float t) => GetDirectionAtDistance(totalLength * t);
    public Quat GetRotationAtRatio(float t) => GetRotationAtDistance(totalLength * t);

    /// <summary>Distance at ratio t of the total length, not clamped.</summary>
    public float GetPathDistance(float t) => totalLength * t;

    /// <summary>Ratio of the total length, not clamped; 0 for an empty path.</summary>
    public float GetNormalizedRatio(float distance) => totalLength == 0f ? 0f : distance / totalLength;

    public void OnPreLevelGeneration(SceneObject emptyLevel) { }
    public void OnPostPathGeneration(PathComponent generatedPath) { }
    public void OnPostLevelGeneration(PathData pathData) => UpdatePaths(pathData);
    public void Recalculate(PathData pathData) => UpdatePaths(pathData);

    /// <summary>
    /// What the editor does when the controller is added or reset: lay out from the path data beside it.
    /// </summary>
    public void Reset()
    {
        var pathData = GetComponent<PathData>();
        if (pathData is null)
        {
            Log.Info("Path data could not be found.");
            return;
        }
        UpdatePaths(pathData);
    }

    /// <summary>The first segment, in path order, that owns the distance; a boundary belongs to the earlier one.</summary>
    internal PathFollower? GetPathFollowerAtDistance(float distance)
    {
        foreach (var follower in pathFollowers)
            if (follower.Alive() && follower.EvaluateDistance(distance)) return follower;
        return null;
    }

    void UpdatePaths(PathData pathData)
    {
        pathFollowers.Clear();
        foreach (var piece in pathData.AllComponents)
        {
            if (!piece.Alive() || !piece.IsAttached) continue;
            var follower = piece.GetComponent<PathFollower>();
            if (follower is not null) pathFollowers.Add(follower);
        }

        float running = 0f;
        foreach (var follower in pathFollowers) running = follower.Initialize(running);
        totalLength = running;
        endLength = pathFollowers.Count > 0 ? pathFollowers[^1].startLength : float.PositiveInfinity;
    }
}
