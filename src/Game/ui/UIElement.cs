using Engine;

namespace Vesk.UI;

/// <summary>
/// A panel or widget configured on the UI controller: the UI object it shows and hides, plus the
/// texts, images, buttons and animator its kind drives.
/// </summary>
[Serializable]
public class UIElement
{
    [SerializeField] protected SceneObject? uIObject;
    [SerializeField] protected UIElementType uIElementType;

    public SceneObject? UIObject { get => uIObject; protected set => uIObject = value; }
    public bool IsShowing { get; protected set; }
    public UIElementType UIElementType { get => uIElementType; protected set => uIElementType = value; }
    public bool Initialized { get; protected set; }

    public virtual void Initialize() => Initialized = true;

    public virtual void Show()
    {
        IsShowing = true;
        if (uIObject.Alive()) uIObject.SetActive(true);
    }

    public virtual void Hide()
    {
        IsShowing = false;
        if (uIObject.Alive()) uIObject.SetActive(false);
    }
}
