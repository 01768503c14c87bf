namespace Engine.UI;

/// <summary>How a canvas turns its units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>Units are pixels times <see cref="Canvas.scaleFactor"/>.</summary>
    ConstantPixelSize,

    /// <summary>The reference resolution is fitted to the screen, weighted between width and height.</summary>
    ScaleWithScreenSize,

    /// <summary>The whole reference resolution fits inside the screen: the smaller of the width and height ratios, so a wide window keeps the layout's proportions to its height.</summary>
    FitInside,
}

/// <summary>
/// Root of a screen-space user interface covering the whole screen. Its descendants with a
/// <see cref="RectTransform"/> are laid out in canvas units; graphics are drawn in hierarchy order
/// (later siblings on top), canvases in ascending <see cref="sortOrder"/> (ties: the one created
/// first is below). The canvas drives its own object's placement: world positions of UI objects
/// are screen pixels (x from the left, y from the bottom). A canvas inside another one is laid out
/// as part of the outer one.
/// </summary>
[ContentType]
public sealed class Canvas : Component
{
    public int sortOrder;
    public CanvasScaleMode scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vec2 referenceResolution = new(1080f, 1920f);

    /// <summary>0 fits the reference width to the screen, 1 the height, values between blend the two.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor = 1f;

    internal int CreationOrder;

    /// <summary>Screen pixels per canvas unit at the current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            if (scaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor > 0f ? scaleFactor : 1f;
            float w = MathF.Max(1f, Screen.Width), h = MathF.Max(1f, Screen.Height);
            float refW = MathF.Max(1f, referenceResolution.X), refH = MathF.Max(1f, referenceResolution.Y);
            if (scaleMode == CanvasScaleMode.FitInside) return MathF.Min(w / refW, h / refH);
            float logW = MathF.Log2(w / refW), logH = MathF.Log2(h / refH);
            return MathF.Pow(2f, MathUtil.LerpUnclamped(logW, logH, MathUtil.Clamp01(matchWidthOrHeight)));
        }
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vec2 Size
    {
        get
        {
            float s = ScaleFactor;
            return new Vec2(MathF.Max(1f, Screen.Width) / s, MathF.Max(1f, Screen.Height) / s);
        }
    }

    /// <summary>Enabled and not inside another enabled canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            if (!Enabled || IsDestroyed) return false;
            for (var o = SceneObject.Parent; o is not null; o = o.Parent)
                if (o.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The canvas area in its own object's frame (origin at the screen centre).</summary>
    internal Rect FrameRect
    {
        get
        {
            var size = Size;
            return new Rect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
        }
    }

    /// <summary>Puts the canvas object at the screen centre, unrotated, scaled to pixels.</summary>
    internal void DriveTransform()
    {
        var so = SceneObject;
        float s = ScaleFactor;
        var centre = new Vec3(MathF.Max(1f, Screen.Width) * 0.5f, MathF.Max(1f, Screen.Height) * 0.5f, 0f);
        if (Vec3.DistanceSquared(so.Position, centre) > 1e-6f) so.Position = centre;
        if (so.Rotation != Quat.Identity) so.Rotation = Quat.Identity;
        var parentScale = so.Parent?.LossyScale ?? Vec3.One;
        var wanted = new Vec3(parentScale.X == 0f ? s : s / parentScale.X, parentScale.Y == 0f ? s : s / parentScale.Y, parentScale.Z == 0f ? 1f : 1f / parentScale.Z);
        if (Vec3.DistanceSquared(so.LocalScale, wanted) > 1e-12f) so.LocalScale = wanted;
    }

    // Known to the event system from creation; it skips canvases that are not live.
    public Canvas() => Runtime.CurrentOrNull?.GetSystem<EventSystem>().Register(this);
}
