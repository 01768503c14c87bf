using CharacterScripts;
using Engine;
using Engine.Rendering;
using Vesk;

/// <summary>
/// Frames the road for the screen's shape: stands the camera rig further back on a screen too
/// narrow to show the whole road beside the leader, so both road edges (and a finger over them)
/// are on screen, and tilts the view up where the road ahead would run in under the widgets at the
/// top, so what comes next is seen before it arrives.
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
    /// <summary>How far ahead the road is kept out from under the widgets at the top.</summary>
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
        Frame(BlendOver(Time.UnscaledDeltaTime));
    }

    // The share of the way to its goal the rig settles in dt seconds.
    float BlendOver(float dt) => sharpness > 0f ? 1f - MathF.Exp(-sharpness * dt) : 1f;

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
        float blend = BlendOver(FramingFrame);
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

    // The raise that brings the road ahead down to just under the widgets at the top (the panel, the
    // coin counter, the restart button), or none. The road is looked at in steps up to lookAhead, so
    // a road turning off under a corner widget is brought out from under it too.
    float RaiseGoal()
    {
        var movement = character!.CharacterMovement!;
        if (!camera.Alive()) return 0f;
        TopWidgets(_widgets);
        if (_widgets.Count == 0) return 0f;
        var road = movement.Road;
        var at = road.Locate(movement.SceneObject.Position);
        float excess = float.NegativeInfinity;
        for (int i = 1; i <= Steps; i++)
        {
            var point = camera.WorldToScreenPoint(road.At(MathF.Min(road.Length, at.Along + lookAhead * i / Steps)).Centre);
            if (point.Z <= camera.nearClipPlane) continue;
            foreach (var widget in _widgets)
                if (point.X >= widget.X && point.X <= widget.XMax)
                    excess = MathF.Max(excess, point.Y - (widget.Y - panelGap * Screen.Height));
        }
        if (!float.IsFinite(excess) || MathF.Abs(excess) < Settle * Screen.Height) return follow!.lookAtRaise;
        // Pixels to an angle of view, then to a height at the distance looked over.
        float angle = excess / Screen.Height * camera.fieldOfView * MathUtil.Deg2Rad;
        float distance = Vec3.Distance(camera.SceneObject.Position, movement.SceneObject.Position);
        return Math.Clamp(follow!.lookAtRaise + distance * MathF.Tan(angle), 0f, maxRaise);
    }

    const int Steps = 10;
    readonly List<Engine.UI.Rect> _widgets = new();

    /// <summary>The screen rectangles of the widgets along the top: the progress bar, the coin counter and the restart button.</summary>
    void TopWidgets(List<Engine.UI.Rect> into)
    {
        into.Clear();
        var ui = Vesk.UI.VeskUI.Instance;
        if (ui is null) return;
        foreach (var kind in (ReadOnlySpan<Vesk.UI.UIElementType>)[Vesk.UI.UIElementType.ProgressBar, Vesk.UI.UIElementType.CoinCounter])
            if (ui.ActiveElementDictionary.TryGetValue(kind, out var element) && Extent(element.UIObject) is { } r) into.Add(r);
        if (GameManager.Instance?.restartButton is { } restart && Extent(restart.SceneObject) is { } button) into.Add(button);
    }

    // Hidden ones count too (in the menu), so the view does not tilt the moment the run starts.
    static Engine.UI.Rect? Extent(SceneObject? o)
    {
        if (!o.Alive()) return null;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        foreach (var graphic in o.GetComponentsInChildren<Engine.UI.Graphic>(includeInactive: true))
        {
            var r = graphic.ScreenRect;
            (x0, y0, x1, y1) = (MathF.Min(x0, r.X), MathF.Min(y0, r.Y), MathF.Max(x1, r.XMax), MathF.Max(y1, r.YMax));
        }
        return float.IsFinite(x0) ? Engine.UI.Rect.FromMinMax(new Vec2(x0, y0), new Vec2(x1, y1)) : null;
    }
}
