namespace Engine.UI;

/// <summary>
/// A clickable UI element: a left press (or a touch) released over it raises <see cref="onClick"/>.
/// Its state tints its target graphic when drawn. Other buttons reach the handlers but neither
/// press nor click.
/// </summary>
[ContentType]
public class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public SceneEvent onClick = new();
    public bool interactable = true;
    /// <summary>The panel's main button (play, next, retry): Enter and the pad's south button press it.</summary>
    public bool isMain;

    /// <summary>The graphic tinted by the button's state; none means the graphic on the button's own object.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    readonly HashSet<int> _pointersDown = new();
    readonly HashSet<int> _pointersInside = new();

    public bool IsPointerDown => _pointersDown.Count > 0;
    public bool IsPointerInside => _pointersInside.Count > 0;
    public bool IsInteractable => interactable && IsActiveAndEnabled;

    /// <summary>Held down by a left press or a touch (also while the pointer has slid off it).</summary>
    public bool IsPressed => IsInteractable && IsPointerDown;

    /// <summary>Under a pointer but not pressed.</summary>
    public bool IsHighlighted => IsInteractable && !IsPointerDown && IsPointerInside;

    public Graphic? TargetGraphic => targetGraphic.Alive() ? targetGraphic : GetComponent<Graphic>();

    /// <summary>The colour the target graphic is multiplied by in its current state.</summary>
    public Color CurrentTint => !interactable ? disabledColor : IsPressed ? pressedColor : IsHighlighted ? highlightedColor : normalColor;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _pointersDown.Add(eventData.PointerId);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) _pointersDown.Remove(eventData.PointerId);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => _pointersInside.Add(eventData.PointerId);

    public virtual void OnPointerExit(PointerEventData eventData) => _pointersInside.Remove(eventData.PointerId);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Click();
    }

    /// <summary>Raises <see cref="onClick"/> as a click would, if the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable) onClick?.Invoke();
    }

    internal void Forget(int pointerId, bool down)
    {
        if (down) _pointersDown.Remove(pointerId);
        else _pointersInside.Remove(pointerId);
    }
}
