namespace Engine.UI;

/// <summary>
/// One graphic to draw, in draw order. Rectangles are screen pixels with y from the BOTTOM
/// (<see cref="Rect.FlipY"/> gives y from the top).
/// </summary>
/// <param name="Rect">The graphic's whole rectangle.</param>
/// <param name="VisibleRect">The part to show: the filled part of a filled image, else the whole rectangle.</param>
/// <param name="Color">The graphic's colour with its button's state tint applied.</param>
/// <param name="PixelsPerUnit">Screen pixels per canvas unit at this object (multiply font sizes and corner radii by it).</param>
public readonly record struct UIDrawItem(Graphic Graphic, Rect Rect, Rect VisibleRect, Color Color, float PixelsPerUnit, Canvas Canvas);
