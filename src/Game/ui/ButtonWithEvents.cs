using Engine;
using Engine.UI;

namespace Vesk.UI;

/// <summary>
/// A button that also reports pointer down, up, enter and exit as events. Down and up come only
/// from the primary pointer (left button or a touch); enter and exit from any.
/// </summary>
[ContentType]
public class ButtonWithEvents : Button
{
    public SceneEvent onPointerDown = new();
    public SceneEvent onPointerUp = new();
    public SceneEvent onPointerEnter = new();
    public SceneEvent onPointerExit = new();

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsSecondary(eventData)) return;
        onPointerDown?.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (IsSecondary(eventData)) return;
        onPointerUp?.Invoke();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        onPointerEnter?.Invoke();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onPointerExit?.Invoke();
    }

    static bool IsSecondary(PointerEventData eventData) => eventData.Button is PointerButton.Right or PointerButton.Middle;
}
