namespace Vesk.UI;

/// <summary>The kinds of UI element; panels below 100, widgets from 100, the fade overlay at 1000.</summary>
public enum UIElementType
{
    MainMenu = 0,
    WinPanel = 1,
    LosePanel = 2,
    LevelEndPanel = 3,
    ProgressBar = 100,
    CoinCounter = 101,
    Feedback = 102,
    Tutorial = 103,
    FadeImage = 1000,
}
