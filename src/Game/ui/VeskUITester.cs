/*
 * Writes a log line for each of seven button events raised by the UI controller. Start looks the
 * controller up once and attaches one handler per event; the handlers keep no state, so the log
 * shows the events in the order they reach this component.
 */
using Engine;

namespace Vesk.UI;

/// <summary>Test harness: logs every button event of the UI controller.</summary>
[ContentType]
public class VeskUITester : Component
{
    public MainMenuType mainMenuType;
    public WinPanelType winPanelType;
    public LosePanelType losePanelType;
    public LevelEndPanelType levelEndPanelType;
    public TutorialType tutorialType;
    public ProgressBarType progressBarType;
    public CoinCounterType coinCounterType;
    public FeedbackType feedbackType;
    public float fadeTime = 2f;

    protected override void Start()
    {
        // The controller must exist by the time this runs: the lookup is not repeated, so a null
        // instance leaves just the warning, which carries this object's path.
        var ui = VeskUI.Instance;
        if (ui is null)
        {
            Log.Warning($"{SceneObject.Path}: VeskUITester found no UI controller");
            return;
        }
        ui.startButtonClicked.AddListener(StartButtonClicked);
        ui.restartButtonClicked.AddListener(RestartButtonClicked);
        ui.skipLevelButtonClicked.AddListener(SkipButtonClicked);
        ui.nextLevelButtonClicked.AddListener(NextButtonClicked);
        // Down, up and click are separate events here, so the log can tell a press from its
        // release.
        ui.levelEndUtilityButtonClicked.AddListener(LevelEndUtilityButtonClicked);
        ui.levelEndUtilityButtonDown.AddListener(LevelEndUtilityButtonDown);
        ui.levelEndUtilityButtonUp.AddListener(LevelEndUtilityButtonUp);
    }

    public void StartButtonClicked() => Log.Info("StartButtonClicked");
    public void RestartButtonClicked() => Log.Info("RestartButtonClicked");
    public void SkipButtonClicked() => Log.Info("SkipButtonClicked");
    public void NextButtonClicked() => Log.Info("NextButtonClicked");
    public void LevelEndUtilityButtonClicked() => Log.Info("LevelEndUtilityButton Clicked");
    public void LevelEndUtilityButtonDown() => Log.Info("LevelEndUtilityButton Down");
    public void LevelEndUtilityButtonUp() => Log.Info("LevelEndUtilityButton Up");

    public void FadeCallback() => Log.Info("faded");
}
