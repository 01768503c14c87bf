namespace Engine.UI;

/// <summary>What the renderer draws of the user interface.</summary>
public static class UIDrawList
{
    /// <summary>
    /// Lays out every active canvas and fills <paramref name="items"/> with its enabled graphics in
    /// draw order: canvases by sort order, then hierarchy order (parents before children, later
    /// siblings on top). Call after the frame's callbacks, before drawing.
    /// </summary>
    public static void Collect(List<UIDrawItem> items)
    {
        items.Clear();
        Runtime.CurrentOrNull?.FindSystem<EventSystem>()?.Collect(items);
    }
}
