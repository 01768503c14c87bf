using Engine;
using Engine.UI;

namespace Vesk.UI;

/// <summary>The lose screen with its restart and skip buttons.</summary>
[Serializable]
public class LosePanel : UIElement
{
    [SerializeField] protected LosePanelType losePanelType;
    public Button? skipLvlButton;
    public Button? restartButton;
    /// <summary>Shows the run just played again.</summary>
    public Button? replayButton;
    public Text? failedText;

    public LosePanelType LosePanelType { get => losePanelType; protected set => losePanelType = value; }

    public override void Initialize()
    {
        UIElementType = UIElementType.LosePanel;
        base.Initialize();
    }
}
