using Engine;
using Engine.UI;

namespace Vesk.UI;

/// <summary>The panel shown past the finish line: a utility button to bash or hold, and a fill bar.</summary>
[Serializable]
public class LevelEndPanel : UIElement
{
    [SerializeField] protected LevelEndPanelType levelEndPanelType;
    [SerializeField] protected ButtonWithEvents? finishUtilityButton;
    [SerializeField] protected Image? fillBar;

    public LevelEndPanelType LevelEndPanelType { get => levelEndPanelType; protected set => levelEndPanelType = value; }
    public ButtonWithEvents? FinishUtilityButton { get => finishUtilityButton; protected set => finishUtilityButton = value; }
    public Image? FillBar { get => fillBar; protected set => fillBar = value; }
    public float FillAmount => fillBar.Alive() ? fillBar.FillAmount : 0f;

    public override void Initialize()
    {
        UIElementType = UIElementType.LevelEndPanel;
        if (fillBar.Alive()) fillBar.FillAmount = 0f;
        base.Initialize();
    }
}
