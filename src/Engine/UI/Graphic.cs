using Engine.Animation;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas. It covers its object's rectangle (the parent's when the object
/// has no <see cref="RectTransform"/>). A raycast target catches pointers, so elements under it get none.
/// </summary>
public abstract class Graphic : Component, IAlphaTarget
{
    public Color color = Color.White;
    public bool raycastTarget = true;

    public float Alpha
    {
        get => color.A;
        set => color = color with { A = value };
    }

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>The rectangle on screen in pixels, y from the bottom.</summary>
    public Rect ScreenRect => UILayout.ScreenRectOf(SceneObject);
}
