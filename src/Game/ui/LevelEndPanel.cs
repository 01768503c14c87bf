using Engine;
using Engine.UI;

namespace Vesk.UI;

/// <summary>The panel shown through the end push: a utility button to bash or hold, and a bar of the push's progress.</summary>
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

    public void UpdateFill(float amount)
    {
        if (fillBar.Alive()) fillBar.FillAmount = amount;
    }

    public override void Initialize()
    {
        UIElementType = UIElementType.LevelEndPanel;
        if (fillBar.Alive()) fillBar.FillAmount = 0f;
        base.Initialize();
    }
}
