/*
 * Passes level generation and later recalculation on to the controller on the path data's own
 * object, adding one there first if it is missing, so that repeated runs reuse the same
 * controller.
 */
using Engine;
using Vesk.PathGeneratorScripts.Core;

namespace Vesk.PathGeneratorScripts.PathFollower;

/// <summary>Generator hook that gives every generated or rebuilt level a laid-out <see cref="PathFollowerController"/>.</summary>
[ContentType]
public class PathFollowerControllerPathGeneratorExtension : PathGeneratorExtension
{
    public override void OnPostLevelGeneration(PathData pathData) => ControllerOf(pathData).OnPostLevelGeneration(pathData);

    public override void Recalculate(PathData pathData) => ControllerOf(pathData).Recalculate(pathData);

    static PathFollowerController ControllerOf(PathData pathData) =>
        pathData.GetComponent<PathFollowerController>() ?? pathData.SceneObject.AddComponent<PathFollowerController>();
}
