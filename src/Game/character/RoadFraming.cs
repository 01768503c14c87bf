using CharacterScripts;
using Engine;
using Engine.Rendering;
using Vesk;

/// <summary>
/// Frames the road for the screen's shape: stands the camera rig further back on a screen too
/// narrow to show the whole road beside the leader, so both road edges (and a finger over them)
/// are on screen, and tilts the view up where the road far ahead would run in under the panel at
/// the top, so what comes next is seen before it arrives.
/// </summary>
[ContentType]
public sealed class RoadFraming : VeskBehaviour
{
    public Camera? camera;
    public CameraFollow? follow;
    public Character? character;
    /// <summary>Screen share kept clear beside each road edge.</summary>
    public float margin = 0.03f;
    public float maxScale = 2f;
    /// <summary>How fast the rig settles at its distance, per second.</summary>
    public float sharpness = 6f;
    /// <summary>How far ahead the road is kept out from under the top panel.</summary>
    public float lookAhead = 100f;
    /// <summary>Screen share kept clear below the top panel, room for what stands on the road there.</summary>
    public float panelGap = 0.02f;
    public float maxRaise = 8f;

    const float Settle = 0.01f;
    // Framing a new level at once plays this many frames of settling, each standing the rig where
    // the last one asked: it comes to rest where a level shown for a while would have it.
    const int FramingPasses = 120;
    const float FramingFrame = 1f / 60f;

    protected override void LateUpdate()
    {
        float blend = sharpness > 0f ? 1f - MathF.Exp(-sharpness * Time.UnscaledDeltaTime) : 1f;
        Frame(blend);
    }

    /// <summary>
    /// Stands the rig where a new level's start puts it, from the same framing whatever the level
    /// before left behind, so every play of a level starts with the same view (and the same lanes
    /// under a finger).
    /// </summary>
    public void FrameAfresh()
    {
        if (!follow.Alive()) return;
        follow.offsetScale = 1f;
        follow.lookAtRaise = 0f;
        float blend = sharpness > 0f ? 1f - MathF.Exp(-sharpness * FramingFrame) : 1f;
        for (int pass = 0; pass <= FramingPasses; pass++)
        {
            if (pass > 0) Frame(blend);
            if (follow.target?.GetComponent<CameraTarget>() is { } target) target.Place();
            follow.SnapToTarget();
        }
    }

    void Frame(float blend)
    {
        if (!follow.Alive() || !character.Alive()) return;
        if (!RoadOnScreen.TryFind(camera, character.CharacterMovement, out var road)) return;
        float allowed = Screen.Width * (1f - 2f * margin);
        float span = MathF.Abs(road.Right - road.Left);
        // Within a hair of the goal the rig stays still rather than creeping.
        float ratio = span / MathF.Max(1f, allowed);
        float goal = MathF.Abs(ratio - 1f) < Settle ? follow.offsetScale : Math.Clamp(follow.offsetScale * ratio, 1f, maxScale);
        follow.offsetScale += (goal - follow.offsetScale) * blend;
        follow.lookAtRaise += (RaiseGoal() - follow.lookAtRaise) * blend;
    }

    // The raise that brings the road far ahead down to just under the top panel, or none.
    float RaiseGoal()
    {
        var movement = character!.CharacterMovement!;
        var panel = TopPanelBottom();
        if (panel is not float bottom || !camera.Alive()) return 0f;
        var road = movement.Road;
        var at = road.Locate(movement.SceneObject.Position);
        var far = camera.WorldToScreenPoint(road.At(MathF.Min(road.Length, at.Along + lookAhead)).Centre);
        if (far.Z <= camera.nearClipPlane) return follow!.lookAtRaise;
        float excess = far.Y - (bottom - panelGap * Screen.Height);
        if (MathF.Abs(excess) < Settle * Screen.Height) return follow!.lookAtRaise;
        // Pixels to an angle of view, then to a height at the distance looked over.
        float angle = excess / Screen.Height * camera.fieldOfView * MathUtil.Deg2Rad;
        float distance = Vec3.Distance(camera.SceneObject.Position, movement.SceneObject.Position);
        return Math.Clamp(follow!.lookAtRaise + distance * MathF.Tan(angle), 0f, maxRaise);
    }

    static float? TopPanelBottom()
    {
        var ui = Vesk.UI.VeskUI.Instance;
        if (ui is null || !ui.ActiveElementDictionary.TryGetValue(Vesk.UI.UIElementType.ProgressBar, out var bar)) return null;
        var o = bar.UIObject;
        if (!o.Alive()) return null;
        // Hidden in the menu too, so the view does not tilt the moment the run starts.
        float bottom = float.PositiveInfinity;
        foreach (var graphic in o.GetComponentsInChildren<Engine.UI.Graphic>(includeInactive: true))
            bottom = MathF.Min(bottom, graphic.ScreenRect.Y);
        return float.IsFinite(bottom) ? bottom : null;
    }
}
