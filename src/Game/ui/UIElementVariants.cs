/*
 * Lets UI elements such as WinPanel and Feedback store which variant they are; a field left unset
 * holds 0, which each enum names.
 */
namespace Vesk.UI;

// Variants of each element kind; the UI controller keeps one configured element per kind active by these.

public enum MainMenuType
{
    TapToPlayNormal = 0,
    TapToPlayJoystick = 1,
    TapToPlaySwipe = 2,
}

public enum WinPanelType
{
    Basic = 0,
    /// <summary>
    /// Only this variant makes WinPanel play a star state, with the star count clamped to 1 through
    /// 3.
    /// </summary>
    WithStars = 1,
}

public enum LosePanelType
{
    Basic = 0,
}

public enum LevelEndPanelType
{
    ButtonBash = 0,
    ButtonHold = 1,
}

public enum ProgressBarType
{
    LevelText = 0,
    BarOnly = 1,
    BarWithLevelText = 2,
    StagedBar = 3,
}

public enum CoinCounterType
{
    Type1 = 0,
    Type2 = 1,
    /// <summary>
    /// No member has the value 2, so casting 2 gives an unnamed value.
    /// </summary>
    Type3 = 3,
    Type4 = 4,
}

public enum FeedbackType
{
    NegativeFeedback3 = -3,
    NegativeFeedback2 = -2,
    NegativeFeedback1 = -1,
    NeutralFeedback = 0,
    PositiveFeedback1 = 1,
    PositiveFeedback2 = 2,
    PositiveFeedback3 = 3,
    PositiveFeedback4 = 4,
    PositiveFeedback5 = 5,
    PositiveFeedback6 = 6,
}

public enum TutorialType
{
    Hold = 0,
    Tab = 1,
    HoldAndRelease = 2,
    Swipe = 3,
    Joystick = 4,
}
