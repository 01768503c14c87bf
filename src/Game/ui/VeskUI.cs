/*
 * Connects the configured UI elements to the game: Awake wires the buttons, initializes the
 * elements and registers an active element per kind in ActiveElementDictionary. Show and
 * ShowAfterSeconds look a kind up there and so reach just the chosen variant, while coins,
 * progress and level texts are pushed to all variants. Feedbacks are found by their own type in
 * FeedbackDictionary. Coins of a running level stay in memory until ApplyCoinAmount adds them to
 * the stored balance. Lookups by kind or type find nothing until Awake has filled the
 * dictionaries.
 */
using System.Collections;
using Engine;
using Engine.Effects;
using Vesk.Scripts.Helpers;

namespace Vesk.UI;

/// <summary>
/// The UI controller: holds every configured element, keeps one active element per kind by the
/// chosen variant, shows and hides them by kind, owns the coin balance ("coinAmount") and the
/// coins of the running level, forwards fades, and raises the UI buttons as shared events.
/// </summary>
[ContentType]
public class VeskUI : SingletonBehaviour<VeskUI>
{
    public const string CoinAmountKey = SettingsKeys.CoinAmount;

    public FadeImage? fadeImage;
    public MainMenu[] mainMenus = [];
    public WinPanel[] winPanels = [];
    public LosePanel[] losePanels = [];
    public LevelEndPanel[] levelEndPanels = [];
    public ProgressBar[] progressBars = [];
    public CoinCounter[] coinCounters = [];
    public Tutorial[] tutorials = [];
    public Feedback[] feedbacks = [];
    public SceneObject? particleCamera;
    public ParticleEffect? finishParticle;

    /// <summary>
    /// The starting variants. Initialize matches these fields against the arrays itself, because
    /// the property setters do nothing when given the value already held.
    /// </summary>
    [SerializeField] MainMenuType mainMenuType;
    [SerializeField] WinPanelType winPanelType;
    [SerializeField] LosePanelType losePanelType;
    [SerializeField] ProgressBarType progressBarType = ProgressBarType.BarOnly;
    [SerializeField] LevelEndPanelType levelEndPanelType;
    [SerializeField] CoinCounterType coinCounterType;
    [SerializeField] TutorialType tutorialType;

    /// <summary>
    /// Filled by Initialize from the fade image and the arrays, and used again by HideAll. Empty
    /// array slots are copied in as null, so loops over it need the null check.
    /// </summary>
    readonly List<UIElement> _allUIs = new();
    int _inLevelCoinAmount;
    float _progressAmount;
    float _pushProgressAmount;

    /// <summary>
    /// WireButtons puts these event objects straight into the buttons, so listeners belong here and
    /// not on a single button. An event object assigned to one of these fields after Awake would
    /// not reach the buttons.
    /// </summary>
    public SceneEvent startButtonClicked = new();
    /// <summary>The main menu's settings button; the host opens its settings panel.</summary>
    public SceneEvent settingsButtonClicked = new();
    /// <summary>The win or lose panel's replay button: the host shows the run just played.</summary>
    public SceneEvent replayButtonClicked = new();
    public SceneEvent nextLevelButtonClicked = new();
    public SceneEvent restartButtonClicked = new();
    public SceneEvent skipLevelButtonClicked = new();
    public SceneEvent levelEndUtilityButtonClicked = new();
    public SceneEvent levelEndUtilityButtonDown = new();
    public SceneEvent levelEndUtilityButtonUp = new();

    public FadeImage? FadeImage => fadeImage;
    public IReadOnlyList<MainMenu> MainMenus => mainMenus;
    public IReadOnlyList<WinPanel> WinPanels => winPanels;
    public IReadOnlyList<LosePanel> LosePanels => losePanels;
    public IReadOnlyList<LevelEndPanel> LevelEndPanels => levelEndPanels;
    public IReadOnlyList<ProgressBar> ProgressBars => progressBars;
    public IReadOnlyList<CoinCounter> CoinCounters => coinCounters;
    public IReadOnlyList<Tutorial> Tutorials => tutorials;
    public IReadOnlyList<Feedback> Feedbacks => feedbacks;

    public Dictionary<FeedbackType, Feedback> FeedbackDictionary { get; protected set; } = new();
    /// <summary>
    /// Keyed by the kind an element reports. This class registers neither the fade image nor the
    /// feedbacks here, so Show cannot reach them by kind.
    /// </summary>
    public Dictionary<UIElementType, UIElement> ActiveElementDictionary { get; protected set; } = new();

    // ---- variants ----

    public MainMenuType MainMenuType
    {
        get => mainMenuType;
        // The variant is stored before the lookup. If no element matches, ChangeActiveElement only
        // logs, so the property reports the new variant while the previous element stays
        // registered and is not hidden. The variant setters below follow the same pattern.
        set { if (mainMenuType != value) { mainMenuType = value; ChangeActiveElement(FirstOf(mainMenus, m => m.MainMenuType == value)); } }
    }

    public WinPanelType WinPanelType
    {
        get => winPanelType;
        set { if (winPanelType != value) { winPanelType = value; ChangeActiveElement(FirstOf(winPanels, p => p.WinPanelType == value)); } }
    }

    public LosePanelType LosePanelType
    {
        get => losePanelType;
        set { if (losePanelType != value) { losePanelType = value; ChangeActiveElement(FirstOf(losePanels, p => p.LosePanelType == value)); } }
    }

    public LevelEndPanelType LevelEndPanelType
    {
        get => levelEndPanelType;
        set { if (levelEndPanelType != value) { levelEndPanelType = value; ChangeActiveElement(FirstOf(levelEndPanels, p => p.LevelEndPanelType == value)); } }
    }

    public ProgressBarType ProgressBarType
    {
        get => progressBarType;
        set { if (progressBarType != value) { progressBarType = value; ChangeActiveElement(FirstOf(progressBars, p => p.ProgressBarType == value)); } }
    }

    public CoinCounterType CoinCounterType
    {
        get => coinCounterType;
        set { if (coinCounterType != value) { coinCounterType = value; ChangeActiveElement(FirstOf(coinCounters, c => c.CoinCounterType == value)); } }
    }

    public TutorialType TutorialType
    {
        get => tutorialType;
        set { if (tutorialType != value) { tutorialType = value; ChangeActiveElement(FirstOf(tutorials, t => t.TutorialType == value)); } }
    }

    // ---- coins and progress ----

    /// <summary>The stored balance; never negative.</summary>
    public int PersistantCoinAmount
    {
        // Clamped on reading and on writing. Writing here does not refresh the counters; they
        // follow when InLevelCoinAmount is next set.
        get => Math.Max(0, SettingsStore.GetInt(CoinAmountKey, 0));
        set => SettingsStore.SetInt(CoinAmountKey, Math.Max(0, value));
    }

    /// <summary>A sum that stops at the ends of int instead of wrapping round.</summary>
    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    // A negative stored balance would swallow the coins of the next win.
    void RepairStoredBalance()
    {
        // Reads the store directly, since the PersistantCoinAmount getter turns a negative value
        // into 0 and would hide the damage from this check.
        int stored = SettingsStore.GetInt(CoinAmountKey, 0);
        if (stored >= 0) return;
        Log.Warning($"The saved coin balance {stored} is negative; it is repaired to 0.");
        PlayerNotices.Post("Your saved coin balance was damaged and has been set to 0.");
        SettingsStore.SetInt(CoinAmountKey, 0);
    }

    /// <summary>Coins of the running level; the counters show the balance including them.</summary>
    public int InLevelCoinAmount
    {
        get => _inLevelCoinAmount;
        set
        {
            _inLevelCoinAmount = value;
            // The sum is recomputed from the stored balance on each set, so 100 stored and 25 in
            // the level show 125. Near the top of the range it stops at 2147483647 instead of
            // turning negative.
            int shown = SaturatingAdd(PersistantCoinAmount, _inLevelCoinAmount);
            foreach (var counter in coinCounters) counter?.CoinAmount = shown;
        }
    }

    public void ApplyCoinAmount()
    {
        // The level's coins must be banked before they are cleared. With 100 stored and 25 in the
        // level, 125 is saved and the reset then shows 125 + 0, so the counters keep their number.
        // A second call adds 0.
        PersistantCoinAmount = SaturatingAdd(PersistantCoinAmount, InLevelCoinAmount);
        InLevelCoinAmount = 0;
    }

    public float ProgressAmount
    {
        get => _progressAmount;
        set
        {
            _progressAmount = value;
            // Bars that are not the active variant are updated too, so one switched to later
            // already holds the current progress.
            foreach (var bar in progressBars) bar?.UpdateProgress(value);
        }
    }

    /// <summary>The end push's progress, shown on the level-end panels' bars.</summary>
    public float PushProgressAmount
    {
        get => _pushProgressAmount;
        set
        {
            _pushProgressAmount = value;
            foreach (var panel in levelEndPanels) panel?.UpdateFill(value);
        }
    }

    // ---- start-up ----

    protected override void Awake()
    {
        base.Awake();
        Initialize();
    }

    void Initialize()
    {
        // Applied to the root of the hierarchy, so the UI and the level coins held in this
        // component outlive a scene change.
        Runtime.Current.SceneManager.DontDestroyOnLoad(SceneObject.Root);
        RepairStoredBalance();
        WireButtons();

        _allUIs.Clear();
        if (fadeImage is not null) _allUIs.Add(fadeImage);
        _allUIs.AddRange(mainMenus);
        _allUIs.AddRange(winPanels);
        _allUIs.AddRange(losePanels);
        _allUIs.AddRange(levelEndPanels);
        _allUIs.AddRange(progressBars);
        _allUIs.AddRange(coinCounters);
        _allUIs.AddRange(feedbacks);
        _allUIs.AddRange(tutorials);
        // Has to come before the ChangeActiveElement calls, because elements such as MainMenu set
        // the UIElementType used as dictionary key in their Initialize.
        foreach (var ui in _allUIs) ui?.Initialize();

        FeedbackDictionary = new Dictionary<FeedbackType, Feedback>();
        ActiveElementDictionary = new Dictionary<UIElementType, UIElement>();
        foreach (var feedback in feedbacks)
        {
            if (feedback is null) continue;
            if (FeedbackDictionary.ContainsKey(feedback.FeedbackType))
            {
                Log.Warning("There is multiple feedback of type " + feedback.FeedbackType);
                return;
            }
            FeedbackDictionary.Add(feedback.FeedbackType, feedback);
        }

        // The dictionary is new at this point, so these calls only register elements: nothing is
        // hidden, and nothing is shown until Show is called.
        ChangeActiveElement(FirstOf(mainMenus, m => m.MainMenuType == mainMenuType));
        ChangeActiveElement(FirstOf(winPanels, p => p.WinPanelType == winPanelType));
        ChangeActiveElement(FirstOf(losePanels, p => p.LosePanelType == losePanelType));
        ChangeActiveElement(FirstOf(levelEndPanels, p => p.LevelEndPanelType == levelEndPanelType));
        ChangeActiveElement(FirstOf(progressBars, p => p.ProgressBarType == progressBarType));
        ChangeActiveElement(FirstOf(coinCounters, c => c.CoinCounterType == coinCounterType));
        ChangeActiveElement(FirstOf(tutorials, t => t.TutorialType == tutorialType));
    }

    static void MakeMain(Engine.UI.Button button, SceneEvent clicked)
    {
        // Replaces the button's event object, so listeners added earlier to the button's own event
        // are no longer reached by a click.
        button.onClick = clicked;
        button.isMain = true;
    }

    // Each button raises the controller's shared event instead of its own.
    void WireButtons()
    {
        foreach (var menu in mainMenus)
        {
            // The null-forgiving marks rest on Required, which returns true only for a live
            // button. An empty array slot also ends up there as a null button and is reported as a
            // missing one.
            if (Required(menu?.startButton, "main menu", menu?.MainMenuType, "start button")) MakeMain(menu!.startButton!, startButtonClicked);
            if (menu?.settingsButton.Alive() == true) menu.settingsButton.onClick = settingsButtonClicked;
        }
        foreach (var panel in winPanels)
        {
            if (Required(panel?.nextLevelButton, "win panel", panel?.WinPanelType, "next level button")) MakeMain(panel!.nextLevelButton!, nextLevelButtonClicked);
            if (panel?.replayButton.Alive() == true) panel.replayButton.onClick = replayButtonClicked;
        }
        foreach (var panel in losePanels)
        {
            if (Required(panel?.restartButton, "lose panel", panel?.LosePanelType, "restart button")) MakeMain(panel!.restartButton!, restartButtonClicked);
            if (Required(panel?.skipLvlButton, "lose panel", panel?.LosePanelType, "skip level button")) panel!.skipLvlButton!.onClick = skipLevelButtonClicked;
            // A replay button is optional, so its absence is passed over without the warning that
            // Required writes.
            if (panel?.replayButton.Alive() == true) panel.replayButton.onClick = replayButtonClicked;
        }
        foreach (var panel in levelEndPanels)
        {
            var button = panel?.FinishUtilityButton;
            // A level-end panel may lack the button, as when the player has nothing to press. The
            // down and up events are wired beside the click so that a listener can tell a hold
            // from a tap.
            if (!button.Alive()) continue;
            button.onClick = levelEndUtilityButtonClicked;
            button.onPointerDown = levelEndUtilityButtonDown;
            button.onPointerUp = levelEndUtilityButtonUp;
        }
    }

    bool Required(EngineObject? button, string kind, Enum? variant, string what)
    {
        if (button.Alive()) return true;
        Log.Warning($"{SceneObject.Path}: {kind} {variant} has no {what}");
        return false;
    }

    static T? FirstOf<T>(T[] elements, Func<T, bool> matches) where T : UIElement
    {
        // Array order decides: if two elements share a variant, the first is used and the later
        // one never becomes active through this lookup.
        foreach (var e in elements)
            if (e is not null && matches(e)) return e;
        return null;
    }

    void ChangeActiveElement(UIElement? element)
    {
        if (element is null)
        {
            Log.Info("UIElement does not exist!!");
            return;
        }
        if (ActiveElementDictionary.TryGetValue(element.UIElementType, out var current))
        {
            // Only the outgoing element is hidden. The new one is not shown even if the old one
            // was showing, so a switch made on screen needs a Show call after it.
            current?.Hide();
            ActiveElementDictionary[element.UIElementType] = element;
        }
        else
        {
            ActiveElementDictionary.Add(element.UIElementType, element);
        }
    }

    // ---- showing and hiding ----

    public void Show(UIElementType elementType)
    {
        if (ActiveElementDictionary.TryGetValue(elementType, out var element)) element.Show();
        else Log.Info($"UIElementType {elementType} does not exist!!");
    }

    public void ShowAfterSeconds(UIElementType elementType, float duration)
    {
        // The element is picked now, not when the delay ends, so a variant changed in between does
        // not alter which element appears. The routine is not kept, so a HideAll during the wait
        // does not stop the later Show.
        if (ActiveElementDictionary.TryGetValue(elementType, out var element)) ShowAfter(element, duration);
        else Log.Info($"UIElementType {elementType} does not exist!!");
    }

    void ShowAfter(UIElement ui, float duration) => StartRoutine(ShowDelayed(ui, duration));

    static IEnumerator ShowDelayed(UIElement ui, float duration)
    {
        yield return BetterWaitForSeconds.Wait(duration);
        ui.Show();
    }

    public void HideAll()
    {
        // Covers the fade overlay, the feedbacks and the inactive variants as well as the active
        // elements.
        foreach (var ui in _allUIs) ui?.Hide();
    }

    public void ShowFeedback(FeedbackType type)
    {
        if (FeedbackDictionary.TryGetValue(type, out var feedback)) feedback.Show();
        else Log.Info($"feedback of {type} type does not exist");
    }

    public void ShowFeedbackForSeconds(FeedbackType type, float duration)
    {
        // The task is dropped, so the caller cannot wait for the end. Timers are independent: with
        // two calls of 2 seconds made 1.5 seconds apart, the first timer hides the feedback 0.5
        // seconds into the second.
        if (FeedbackDictionary.TryGetValue(type, out var feedback)) _ = feedback.ShowForSeconds(duration);
        else Log.Info($"Feedback of {type} type does not exist");
    }

    public void HideAllFeedbacks()
    {
        foreach (var feedback in FeedbackDictionary.Values) feedback.Hide();
    }

    // ---- texts ----

    public void UpdateWinMenu(int totalCoin, float claim, int starCount)
    {
        foreach (var panel in winPanels) panel?.Update(totalCoin, claim, starCount);
    }

    public void UpdateCrowdBonus(int bonus)
    {
        foreach (var panel in winPanels) panel?.ShowCrowdBonus(bonus);
    }

    public void UpdateWinMenu(string totalCoin, string claim, int starCount)
    {
        foreach (var panel in winPanels) panel?.Update(totalCoin, claim, starCount);
    }

    public void UpdateLevelText(int levelNumber)
    {
        // The numeric form also rewrites the next-level text as the number plus one, so a custom
        // next text has to be set after this call. The string form below changes the current text
        // alone.
        foreach (var bar in progressBars) bar?.SetCurrentLvlText(levelNumber);
    }

    public void UpdateLevelText(string levelName)
    {
        foreach (var bar in progressBars) bar?.SetCurrentLvlText(levelName);
    }

    public void UpdateNextLevelText(int levelNumber)
    {
        foreach (var bar in progressBars) bar?.SetNextLvlText(levelNumber);
    }

    public void UpdateNextLevelText(string levelName)
    {
        foreach (var bar in progressBars) bar?.SetNextLvlText(levelName);
    }

    // ---- fades and the finish effect ----

    public void FadeAndAppear(float duration, FadeCallback? fadedCallback, FadeCallback? appearedCallback) =>
        fadeImage?.FadeAndAppear(duration, fadedCallback, appearedCallback);

    /// <summary>
    /// The fade starts from full opacity whatever the overlay shows now, and hides it before the
    /// callback runs. Without a fadeImage the call does nothing and the callback is not invoked;
    /// the other fades share that rule.
    /// </summary>
    public void FadeToTransparent(float duration, FadeCallback? callback) => fadeImage?.FadeToTransparent(duration, callback);

    /// <summary>
    /// The overlay stays shown and opaque when this ends, until a later fade or hide removes it.
    /// </summary>
    public void FadeToBlack(float duration, FadeCallback? callback) => fadeImage?.FadeToBlack(duration, callback);

    public void FadeFromTo(float from, float to, float duration, FadeCallback? callback) => fadeImage?.FadeFromTo(from, to, duration, callback);

    /// <summary>
    /// Changes the alpha without showing the overlay, so it has no visible effect while the
    /// overlay's object is inactive.
    /// </summary>
    public void SetFade(float value) => fadeImage?.SetFade(value);

    public void PlayFinishParticle()
    {
        if (particleCamera.Alive()) particleCamera.SetActive(true);
        if (finishParticle.Alive()) finishParticle.Play();
    }

    public void StopFinishParticle()
    {
        // Undoes PlayFinishParticle in reverse order: the effect stops first, then its camera is
        // switched off.
        if (finishParticle.Alive()) finishParticle.Stop();
        if (particleCamera.Alive()) particleCamera.SetActive(false);
    }
}
