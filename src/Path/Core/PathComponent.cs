using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// One piece of a track: a start marker where it joins its predecessor and an end marker where
/// the next piece joins, both oriented along the path.
/// </summary>
[ContentType]
public class PathComponent : Component
{
    public SceneObject? startPoint;
    public SceneObject? endPoint;

    public PathComponent() { }

    /// <summary>Stores the two markers; the parent is not used.</summary>
    public PathComponent(SceneObject? parent, SceneObject? startPoint, SceneObject? endPoint)
    {
        _ = parent;
        this.startPoint = startPoint;
        this.endPoint = endPoint;
    }

    /// <summary>Usable for joining: the piece is on a live object and both markers exist.</summary>
    public static implicit operator bool(PathComponent? component) =>
        component.Alive() && component.IsAttached && component.startPoint.Alive() && component.endPoint.Alive();

    /// <summary>The piece's object name for messages, or "None" for a missing piece.</summary>
    internal static string NameOf(PathComponent? component) =>
        component.Alive() && component.IsAttached ? component.SceneObject.Name : "None";
}
