using Engine;

namespace Vesk.PathGeneratorScripts.PathFollower;

/// <summary>Editing aid: stands its object at a ratio along a laid-out path.</summary>
[ContentType]
public class PathRunner : Component
{
    public PathFollowerController? pathFollowerController;
    /// <summary>Fraction of the path's total length: 0 at the start, 1 at the end.</summary>
    public float ratio;

    /// <summary>What the editor does after a value changed: move and turn to the path at <see cref="ratio"/>.</summary>
    public void OnValidate()
    {
        if (!pathFollowerController.Alive()) return;
        float distance = ratio * pathFollowerController.totalLength;
        SceneObject.SetPositionAndRotation(
            pathFollowerController.GetPositionAtDistance(distance),
            pathFollowerController.GetRotationAtDistance(distance));
    }
}
