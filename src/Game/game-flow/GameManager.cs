using CharacterScripts;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Vesk;
using Vesk.UI;

/// <summary>
/// Drives the game scene: loads the saved level at start-up, answers the UI buttons, changes levels
/// behind a fade, turns the leader's win or loss into the end screens and the coin payout, and
/// reports the level events to the publisher.
/// </summary>
[ContentType]
public class GameManager : SingletonBehaviour<GameManager>
{
    const int MaxStartUpAttempts = 100;
    const float FadeSeconds = 1f;
    const int WinStars = 2;

    public Button? restartButton;
    public RectTransform? uICollectibleTarget;
    public Camera? camera;
    public Character? character;

    public VeskUI? VeskUI { get; private set; }
    public Character? Character => character;
    public GameSate GameSate { get; private set; } = GameSate.Paused;
    public SceneObject? ActiveLevelObject { get; private set; }
    public float LevelEndScoreMultiplier { get; set; } = 1f;
    /// <summary>Coins the surviving crowd added to the last won level, one per member, before the multiplier.</summary>
    public int CrowdBonus { get; private set; }

    // A second change before the screen is black would leave the level shown before the first one in the scene.
    bool _changingLevel;

    static LevelManager? Levels => LevelManager.Instance;

    protected override void Start()
    {
        Application.TargetFrameRate = 60;
        Application.SimulateMouseWithTouches = false;
        Application.ReuseCollisionCallbacks = true;
        Application.AutoSyncTransforms = false;

        VeskUI = VeskUI.Instance;
        if (VeskUI is null || Levels is null)
        {
            Log.Warning($"{SceneObject.Path}: the game scene needs a {(VeskUI is null ? nameof(Vesk.UI.VeskUI) : nameof(LevelManager))}");
            return;
        }
        VeskUI.MainMenuType = MainMenuType.TapToPlayJoystick;
        VeskUI.WinPanelType = WinPanelType.Basic;
        VeskUI.ProgressBarType = ProgressBarType.BarOnly;
        VeskUI.CoinCounterType = CoinCounterType.Type2;
        VeskUI.LevelEndPanelType = LevelEndPanelType.ButtonHold;
        VeskUI.SetFade(1f);

        VeskUI.startButtonClicked.AddListener(StartButtonClicked);
        VeskUI.restartButtonClicked.AddListener(RestartButtonClicked);
        VeskUI.skipLevelButtonClicked.AddListener(SkipLevelButtonClicked);
        VeskUI.nextLevelButtonClicked.AddListener(NextLevelButtonClicked);
        if (restartButton.Alive()) restartButton.onClick.AddListener(RestartButtonClicked);

        for (int attempt = 1; attempt <= MaxStartUpAttempts; attempt++)
        {
            SceneObject? level;
            try
            {
                level = Levels.LoadSavedLevel();
                if (level is null) return;
                if (InitializeLevel(level)) break;
            }
            catch (Exception e)
            {
                Log.Warning(e.Message);
                throw;
            }
            // A copy that could not be set up is of no use; only the last one is kept and shown.
            if (attempt < MaxStartUpAttempts) Destroy(level);
        }
        Levels.ActivateLoadedLevel();
        LevelInitialized();
    }

    // Each play of a level starts as every other did, whatever the level before left behind: its
    // physics steps fall at the same moments of its own time and the camera stands afresh at its start.
    void LevelInitialized()
    {
        Runtime.Current.RestartFixedSteps();
        TriggerLevelInitialized();
        if (camera.Alive() && camera.GetComponent<RoadFraming>() is { } framing) framing.FrameAfresh();
    }

    bool InitializeLevel(SceneObject? levelObject)
    {
        if (!levelObject.Alive() || levelObject.GetComponent<LevelData>() is not { } data) return false;
        if (character.Alive() && character.CharacterMovement.Alive())
            character.CharacterMovement.InitializeLevel(data.startPoint!, data.endPoint!, data.BuildRoad());
        else
            Log.Warning($"{SceneObject.Path}: GameManager has no leader to place on {levelObject.Name}");
        ActiveLevelObject = levelObject;
        return true;
    }

    protected override void OnLevelInitialized()
    {
        base.OnLevelInitialized();
        if (VeskUI is null) return;
        LevelEndScoreMultiplier = 1f;
        CrowdBonus = 0;
        VeskUI.InLevelCoinAmount = 0;
        VeskUI.HideAll();
        VeskUI.UpdateLevelText(LevelNumber);
        VeskUI.UpdateNextLevelText(NextLevelNumber);
        VeskUI.Show(UIElementType.MainMenu);
        VeskUI.SetFade(1f);
        VeskUI.FadeToTransparent(FadeSeconds, null);
        if (restartButton.Alive()) restartButton.SceneObject.SetActive(false);
        PlayerInput.Instance?.Enable(false);
        PublisherService.Instance.LevelStarted($"Level {LevelNumber}");
    }

    static int LevelNumber => (Levels?.CurrentLevelIndex ?? 0) + 1;

    // After the catalogue's last level the next one is its first again.
    static int NextLevelNumber => Levels is { TotalLevelCount: > 0 } levels ? (levels.CurrentLevelIndex + 1) % levels.TotalLevelCount + 1 : LevelNumber + 1;

    void StartButtonClicked()
    {
        // Each play of a level steps its physics from the same phase and draws the same random
        // numbers, so every lap of the catalogue plays alike.
        Runtime.Current.RestartFixedSteps();
        Rng.Restart(Levels?.CurrentLevelIndex ?? 0);
        TriggerLevelStarted();
        PlayerInput.Instance?.Enable(true);
        VeskUI!.HideAll();
        VeskUI.Show(UIElementType.CoinCounter);
        VeskUI.Show(UIElementType.ProgressBar);
        if (restartButton.Alive()) restartButton.SceneObject.SetActive(true);
        GameSate = GameSate.Playing;
        PublisherService.Instance.GameplayStarted();
    }

    void NextLevelButtonClicked() => ChangeLevel(() => Levels!.LoadNextLevel());

    void SkipLevelButtonClicked() => ChangeLevel(() => Levels!.LoadNextLevel());

    void RestartButtonClicked() => ChangeLevel(() => Levels!.RestartLevel());

    // The new level is loaded inactive at once; it is swapped in once the screen is black.
    void ChangeLevel(Func<SceneObject?> load)
    {
        if (_changingLevel) return;
        _changingLevel = true;
        VeskUI!.HideAll();
        VeskUI.FadeToBlack(FadeSeconds, FadedToBlack);
        ActiveLevelObject = load();
    }

    void FadedToBlack()
    {
        _changingLevel = false;
        TriggerLevelClosed();
        Levels!.ActivateLoadedLevel();
        if (InitializeLevel(ActiveLevelObject)) LevelInitialized();
        else Log.Warning("Level could not initialized");
    }

    /// <summary>The push has begun: its panel shows from the start, its bar at the push's progress.</summary>
    public void OnEndSequenceStarted()
    {
        if (VeskUI is null) return;
        VeskUI.PushProgressAmount = 0f;
        VeskUI.Show(UIElementType.LevelEndPanel);
    }

    public void OnLevelEndReached()
    {
        if (VeskUI is null) return;
        VeskUI.PlayFinishParticle();
        VeskUI.HideAll();
        if (restartButton.Alive()) restartButton.SceneObject.SetActive(false);
        VeskUI.Show(UIElementType.LevelEndPanel);
    }

    public void LevelFinished(bool success)
    {
        GameSate = GameSate.GameOver;
        if (VeskUI is not null)
        {
            VeskUI.HideAll();
            if (success)
            {
                CrowdBonus = character.Alive() ? character.FollowerCount : 0;
                float paid = LevelEndScoreMultiplier * ((long)VeskUI.InLevelCoinAmount + CrowdBonus);
                VeskUI.InLevelCoinAmount = paid >= int.MaxValue ? int.MaxValue : (int)MathF.Round(paid, MidpointRounding.ToEven);
                VeskUI.Show(UIElementType.WinPanel);
                VeskUI.UpdateWinMenu(VeskUI.InLevelCoinAmount, LevelEndScoreMultiplier, WinStars);
                VeskUI.UpdateCrowdBonus(CrowdBonus);
                VeskUI.ApplyCoinAmount();
                PublisherService.Instance.LevelCompleted();
            }
            else
            {
                VeskUI.InLevelCoinAmount = 0;
                VeskUI.Show(UIElementType.LosePanel);
                PublisherService.Instance.LevelFailed();
            }
        }
        TriggerLevelFinished(success);
    }

    public void IncreasePoint(int amount)
    {
        if (VeskUI is not null) VeskUI.InLevelCoinAmount = VeskUI.SaturatingAdd(VeskUI.InLevelCoinAmount, amount);
    }
}
