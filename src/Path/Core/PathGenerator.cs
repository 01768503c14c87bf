using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// Stored configuration for generating levels from pools of path pieces, and the primitive that
/// joins one piece to the next.
/// </summary>
[ContentType]
public partial class PathGenerator : Asset
{
    public Pool[] levelPools = [];
    public SelectedPool[] selectedPools = [];
    public string savePath = "Levels/";
    public string namePrefix = "Level_";
    /// <summary>Number of the first generated level; negative continues after the levels already saved.</summary>
    public int levelStartNumber = -1;
    /// <summary>Every level whose number is a multiple of this ends with a bonus end piece; 0 or less: never.</summary>
    public int bonusCycle;
    public PathGeneratorExtension[] extensions = [];

    /// <summary>
    /// Moves <paramref name="second"/> so that its start marker sits on <paramref name="first"/>'s end
    /// marker, turned to that marker's orientation. False, with an error in the log, when either piece
    /// lacks a marker; nothing moves then.
    /// </summary>
    public static bool ConcatComponents(PathComponent? first, PathComponent? second)
    {
        if (!first || !second)
        {
            Log.Error(PathComponent.NameOf(second) + " couldn't concat to " + PathComponent.NameOf(first) + ". Provide start and end objects");
            return false;
        }

        SceneObject piece = second!.SceneObject;
        SceneObject joint = first!.endPoint!;
        SceneObject start = second.startPoint!;
        piece.Rotation = joint.Rotation;
        Vec3 offset = start.Parent is { } markerParent ? markerParent.TransformVector(start.LocalPosition) : start.LocalPosition;
        piece.Position = joint.Position - offset;
        return true;
    }
}
