namespace Engine.UI;

/// <summary>Rectangles of UI objects, and the layout walk that also gathers what to draw.</summary>
internal static class UILayout
{
    /// <summary>An object's rectangle in its own frame, worked out from the canvas down without changing anything.</summary>
    public static Rect FrameRect(SceneObject o)
    {
        if (o.GetComponent<Canvas>() is { IsRootCanvas: true } canvas) return canvas.FrameRect;
        Rect parent = o.Parent is { } p ? FrameRect(p) : default;
        return o.GetComponent<RectTransform>() is { } rt ? rt.ComputeFrame(parent, out _) : PassThrough(o, parent);
    }

    /// <summary>
    /// Lays out the chain from the root canvas down to <paramref name="o"/> (so its placement is
    /// current) and returns its frame; outside a canvas nothing is changed.
    /// </summary>
    public static Rect LayoutChain(SceneObject o)
    {
        Canvas? root = null;
        for (SceneObject? x = o; x is not null; x = x.Parent)
            if (x.GetComponent<Canvas>() is { IsRootCanvas: true } c) { root = c; break; }
        if (root is null) return FrameRect(o);
        root.DriveTransform();
        return LayoutDownTo(o, root.SceneObject, root.FrameRect);
    }

    // From the root canvas down, parent before child; walked by recursion so a frame's many calls make no list.
    static Rect LayoutDownTo(SceneObject o, SceneObject root, Rect rootFrame)
    {
        if (o == root) return rootFrame;
        var frame = LayoutDownTo(o.Parent!, root, rootFrame);
        return o.GetComponent<RectTransform>() is { } rt ? rt.Layout(frame) : PassThrough(o, frame);
    }

    public static Rect ScreenRectOf(SceneObject o) => ToScreen(o, LayoutChain(o));

    /// <summary>An object without a rectangle of its own covers its parent's rectangle.</summary>
    public static Rect PassThrough(SceneObject o, Rect parentFrame)
    {
        var l = o.LocalPosition;
        var s = o.LocalScale;
        Vec2 scale = new(s.X == 0f ? 1f : s.X, s.Y == 0f ? 1f : s.Y);
        Vec2 a = (parentFrame.Min - new Vec2(l.X, l.Y)) / scale;
        Vec2 b = (parentFrame.Max - new Vec2(l.X, l.Y)) / scale;
        return Rect.FromMinMax(a, b);
    }

    public static Rect ToScreen(SceneObject o, Rect frame)
    {
        var pos = o.Position;
        var ls = o.LossyScale;
        Vec2 p = new(pos.X, pos.Y), s = new(ls.X, ls.Y);
        return Rect.FromMinMax(p + frame.Min * s, p + frame.Max * s);
    }

    /// <summary>Lays out one root canvas and appends its enabled graphics in draw order.</summary>
    public static void LayoutCanvas(Canvas canvas, List<UIDrawItem> items, List<Button> buttons)
    {
        canvas.DriveTransform();
        Visit(canvas.SceneObject, canvas.FrameRect, canvas, items, buttons);
    }

    static void Visit(SceneObject o, Rect frame, Canvas canvas, List<UIDrawItem> items, List<Button> buttons)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Graphic { Enabled: true, IsDestroyed: false } g:
                    var rect = ToScreen(o, frame);
                    var visible = g is Image image ? image.VisibleRect(rect) : rect;
                    items.Add(new UIDrawItem(g, rect, visible, g.color, MathF.Abs(o.LossyScale.Y), canvas));
                    break;
                case Button { Enabled: true, IsDestroyed: false } b:
                    buttons.Add(b);
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var childFrame = child.GetComponent<RectTransform>() is { } rt ? rt.Layout(frame) : PassThrough(child, frame);
            Visit(child, childFrame, canvas, items, buttons);
        }
    }
}
