namespace Engine.UI;

using Engine.Input;
using Input = Engine.Input.Input;

/// <summary>
/// Routes touches and the mouse to the top-most raycast-target graphic under them, before the
/// frame callbacks. A press goes to the nearest object, from the hit one up, with a down handler
/// (or else a click handler); the release goes back to that object, and it gets a click when the
/// release is over it too. Enter and exit follow the hovered object and its ancestors; a touch
/// enters when it goes down and exits when lifted. While fingers touch the screen the mouse is
/// left alone. Inactive objects and disabled components take no part. The finger made from keys
/// and the pad points at nothing; their main-button control clicks the main button on top.
/// </summary>
public class EventSystem : IRuntimeSystem
{
    readonly List<Canvas> _canvases = new();
    int _nextCanvasOrder;
    readonly Dictionary<int, PointerState> _touches = new();
    readonly PointerState[] _mouse = [new(PointerEventData.MouseLeftId, PointerButton.Left, false), new(PointerEventData.MouseRightId, PointerButton.Right, false), new(PointerEventData.MouseMiddleId, PointerButton.Middle, false)];
    readonly List<UIDrawItem> _items = new();
    readonly List<UIDrawItem> _queryItems = new();
    readonly List<Button> _buttons = new();
    readonly List<int> _gone = new();

    /// <summary>The event system of the running engine.</summary>
    public static EventSystem Current => Runtime.Current.GetSystem<EventSystem>();

    public int Order => -900;

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.CreationOrder = _nextCanvasOrder++;
        _canvases.Add(canvas);
    }

    /// <summary>Lays out the canvases and lists their graphics in draw order, button tints applied.</summary>
    internal void Collect(List<UIDrawItem> items)
    {
        _buttons.Clear();
        _canvases.RemoveAll(static c => c.IsDestroyed);
        _roots.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) _roots.Add(c);
        // Sorted in place with a comparison made once: nothing allocated per frame.
        _roots.Sort(s_drawOrder);
        foreach (var canvas in _roots) UILayout.LayoutCanvas(canvas, items, _buttons);
        foreach (var b in _buttons)
        {
            var g = b.TargetGraphic;
            if (g is null) continue;
            var tint = b.CurrentTint;
            for (int i = 0; i < items.Count; i++)
                if (items[i].Graphic == g)
                    items[i] = items[i] with { Color = Multiply(items[i].Color, tint) };
        }
    }

    readonly List<Canvas> _roots = new();
    static readonly Comparison<Canvas> s_drawOrder = static (a, b) =>
        a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.CreationOrder.CompareTo(b.CreationOrder);

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>The top-most raycast-target graphic at a screen position (pixels, y from the bottom).</summary>
    public Graphic? Raycast(Vec2 screenPosition)
    {
        _queryItems.Clear();
        Collect(_queryItems);
        return RaycastIn(_queryItems, screenPosition);
    }

    static Graphic? RaycastIn(List<UIDrawItem> items, Vec2 position)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var g = items[i].Graphic;
            if (g.raycastTarget && g.IsActiveAndEnabled && items[i].Rect.Contains(position)) return g;
        }
        return null;
    }

    /// <summary>
    /// Whether the pointer is over a UI element: a finger id (the held left mouse button is finger 0)
    /// or one of the mouse ids of <see cref="PointerEventData"/>.
    /// </summary>
    public virtual bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId < 0) return Raycast(Input.MousePosition) is not null;
        foreach (var t in Input.Touches)
            if (t.FingerId == pointerId) return Raycast(t.Position) is not null;
        return false;
    }

    /// <summary>Whether the mouse is over a UI element.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerEventData.MouseLeftId);

    void IRuntimeSystem.EarlyFrame() => Process();

    void IRuntimeSystem.HierarchyChanged(SceneObject root, bool live)
    {
        if (!live) return;
        foreach (var rt in root.GetComponentsInChildren<RectTransform>()) rt.TakeBaseline();
    }

    void IRuntimeSystem.Shutdown()
    {
        _canvases.Clear();
        _touches.Clear();
    }

    void Process()
    {
        _items.Clear();
        Collect(_items);

        _gone.Clear();
        _gone.AddRange(_touches.Keys);
        if (Input.RealTouchCount > 0)
        {
            foreach (var t in Input.Touches)
            {
                if (t.FromMouse || t.FromControls) continue;
                _gone.Remove(t.FingerId);
                ProcessTouch(t);
            }
        }
        foreach (int id in _gone)
        {
            var p = _touches[id];
            _touches.Remove(id);
            Release(p, null, allowClick: false);
            Hover(p, null);
        }
        if (Input.RealTouchCount == 0) ProcessMouse();
        if (Input.SubmitPressed) SubmitMainButton();
    }

    // The main button on top: the last drawn one whose centre is not covered by anything else.
    void SubmitMainButton()
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var button = _items[i].Graphic.GetComponent<Button>();
            if (button is null || !button.isMain || !button.IsInteractable || button.TargetGraphic != _items[i].Graphic) continue;
            var hit = RaycastIn(_items, _items[i].Rect.Center)?.SceneObject;
            for (var o = hit; o is not null; o = o.Parent)
                if (o == button.SceneObject)
                {
                    button.Click();
                    return;
                }
        }
    }

    void ProcessTouch(Touch t)
    {
        var hit = RaycastIn(_items, t.Position)?.SceneObject;
        if (t.Phase == TouchPhase.Began && _touches.Remove(t.FingerId, out var stale))
        {
            Release(stale, null, allowClick: false);
            Hover(stale, null);
        }
        if (!_touches.TryGetValue(t.FingerId, out var p))
        {
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) return;
            p = new PointerState(t.FingerId, PointerButton.Left, true);
            _touches[t.FingerId] = p;
        }
        p.Data.Position = t.Position;
        p.Data.Delta = t.DeltaPosition;
        switch (t.Phase)
        {
            case TouchPhase.Began:
                Hover(p, hit);
                Press(p, hit);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Hover(p, hit);
                break;
            default:
                Release(p, hit, allowClick: t.Phase == TouchPhase.Ended);
                Hover(p, null);
                _touches.Remove(t.FingerId);
                _gone.Remove(t.FingerId);
                break;
        }
    }

    void ProcessMouse()
    {
        var position = Input.MousePosition;
        var hit = RaycastIn(_items, position)?.SceneObject;
        for (int b = 0; b < _mouse.Length; b++)
        {
            var p = _mouse[b];
            p.Data.Delta = position - p.Data.Position;
            p.Data.Position = position;
        }
        Hover(_mouse[0], hit);
        for (int b = 0; b < _mouse.Length; b++)
        {
            var p = _mouse[b];
            if (Input.GetMouseButtonDown(b)) Press(p, hit);
            else if (p.Pressed && !Input.GetMouseButton(b)) Release(p, hit, allowClick: Input.GetMouseButtonUp(b));
        }
    }

    static void Press(PointerState p, SceneObject? hit)
    {
        p.Pressed = true;
        p.Data.PressPosition = p.Data.Position;
        SceneObject? target = null;
        if (hit is not null)
        {
            target = UIEvents.Handler<IPointerDownHandler>(hit);
            if (target is not null) UIEvents.Execute<IPointerDownHandler>(target, h => h.OnPointerDown(p.Data));
            else target = UIEvents.Handler<IPointerClickHandler>(hit);
        }
        p.Data.PointerPress = target;
    }

    static void Release(PointerState p, SceneObject? hit, bool allowClick)
    {
        if (!p.Pressed) return;
        p.Pressed = false;
        var target = p.Data.PointerPress;
        if (target is null) return;
        UIEvents.Execute<IPointerUpHandler>(target, h => h.OnPointerUp(p.Data));
        ForgetWhereSkipped(target, p.Data.PointerId, down: true);
        if (allowClick && hit is not null && UIEvents.Handler<IPointerClickHandler>(hit) == target)
            UIEvents.Execute<IPointerClickHandler>(target, h => h.OnPointerClick(p.Data));
        p.Data.PointerPress = null;
    }

    static void Hover(PointerState p, SceneObject? hit)
    {
        if (hit == p.Data.PointerEnter) return;
        var chain = new List<SceneObject>();
        for (var o = hit; o is not null; o = o.Parent) chain.Add(o);
        var old = p.Hovered;
        p.Hovered = chain;
        p.Data.PointerEnter = hit;
        foreach (var o in old)
        {
            if (chain.Contains(o)) continue;
            UIEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(p.Data));
            ForgetWhereSkipped(o, p.Data.PointerId, down: false);
        }
        foreach (var o in chain)
            if (!old.Contains(o)) UIEvents.Execute<IPointerEnterHandler>(o, h => h.OnPointerEnter(p.Data));
    }

    // A button that was hidden or disabled missed the release or the exit: it must not stay pressed or lit.
    static void ForgetWhereSkipped(SceneObject o, int pointerId, bool down)
    {
        if (o.IsDestroyed) return;
        foreach (var b in o.GetComponents<Button>())
            if (!b.IsActiveAndEnabled) b.Forget(pointerId, down);
    }

    sealed class PointerState(int id, PointerButton button, bool isTouch)
    {
        public readonly PointerEventData Data = new(id, button) { IsTouch = isTouch };
        public List<SceneObject> Hovered = new();
        public bool Pressed;
    }
}
