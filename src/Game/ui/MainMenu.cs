using Engine;
using Engine.Animation;
using Engine.UI;

namespace Vesk.UI;

/// <summary>The menu shown before a run, with the start button and the settings button; its animator runs only while it shows.</summary>
[Serializable]
public class MainMenu : UIElement
{
    [SerializeField] protected MainMenuType mainMenuType;
    public Animator? animator;
    public Button? startButton;
    /// <summary>Opens the settings; a menu may have none.</summary>
    public Button? settingsButton;

    public MainMenuType MainMenuType { get => mainMenuType; protected set => mainMenuType = value; }

    public override void Initialize()
    {
        UIElementType = UIElementType.MainMenu;
        base.Initialize();
    }

    public override void Show()
    {
        base.Show();
        if (animator.Alive()) animator.Enabled = true;
    }

    public override void Hide()
    {
        base.Hide();
        if (animator.Alive()) animator.Enabled = false;
    }
}
