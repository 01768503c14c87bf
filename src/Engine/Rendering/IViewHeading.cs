namespace Engine.Rendering;

/// <summary>
/// On a camera rig's target: the way the view should face, level with the ground, when it is not
/// world forward (a road that turns). A rig turns its offsets with it.
/// </summary>
public interface IViewHeading
{
    /// <summary>Null while the view faces world forward.</summary>
    Vec3? ViewForward { get; }
}
