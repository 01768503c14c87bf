namespace Engine.UI;

/// <summary>
/// Places a UI object inside its parent's rectangle (or the canvas). The anchors are fractions of
/// the parent's rectangle; the object's size is the anchors' span plus <see cref="sizeDelta"/>;
/// the pivot (a fraction of the object's own size) sits at the anchors' reference point plus
/// <see cref="anchoredPosition"/>. Units are canvas units. Layout runs each frame before UI events
/// and when the UI is drawn; it keeps the object's placement and <see cref="anchoredPosition"/> in
/// step, so code may move UI objects through either (world positions are screen pixels).
/// Rotation is ignored by layout and hit tests.
/// </summary>
[ContentType]
public sealed class RectTransform : Component
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    public Vec2 sizeDelta = new(100f, 100f);
    public Vec2 anchoredPosition;

    // Placement version seen at the last layout. -1 until the first one or until the object comes
    // to life (instantiation, activation); a first layout from -1 trusts the fields.
    int _syncedVersion = -1;

    /// <summary>The object's rectangle in its own units, relative to its pivot.</summary>
    public Rect Rect => UILayout.FrameRect(SceneObject);

    /// <summary>Size in canvas units.</summary>
    public Vec2 Size => Rect.Size;

    /// <summary>The rectangle on screen in pixels, y from the bottom.</summary>
    public Rect ScreenRect => UILayout.ScreenRectOf(SceneObject);

    /// <summary>The pivot on screen in pixels, y from the bottom (the object's world position after layout).</summary>
    public Vec2 ScreenPosition
    {
        get
        {
            UILayout.LayoutChain(SceneObject);
            var p = SceneObject.Position;
            return new Vec2(p.X, p.Y);
        }
    }

    /// <summary>Fills the parent's rectangle exactly.</summary>
    public void StretchToParent()
    {
        anchorMin = Vec2.Zero;
        anchorMax = Vec2.One;
        sizeDelta = Vec2.Zero;
        anchoredPosition = Vec2.Zero;
    }

    /// <summary>Placement writes from now on count as code moving the object.</summary>
    internal void TakeBaseline()
    {
        if (_syncedVersion == -1) _syncedVersion = SceneObject.TransformVersion;
    }

    internal Rect ComputeFrame(Rect parentFrame, out Vec2 referencePoint)
    {
        Vec2 aMin = parentFrame.Min + anchorMin * parentFrame.Size;
        Vec2 aMax = parentFrame.Min + anchorMax * parentFrame.Size;
        Vec2 size = aMax - aMin + sizeDelta;
        referencePoint = aMin + (aMax - aMin) * pivot;
        return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Lays out against the parent's frame and returns this object's frame.</summary>
    internal Rect Layout(Rect parentFrame)
    {
        var frame = ComputeFrame(parentFrame, out var reference);
        var so = SceneObject;
        var local = so.LocalPosition;
        // Code moved the object since the last layout: the placement wins and the fields follow.
        if (_syncedVersion != -1 && so.TransformVersion != _syncedVersion)
            anchoredPosition = new Vec2(local.X, local.Y) - reference;
        var wanted = new Vec3(reference.X + anchoredPosition.X, reference.Y + anchoredPosition.Y, local.Z);
        if (wanted != local) so.LocalPosition = wanted;
        _syncedVersion = so.TransformVersion;
        return frame;
    }
}
