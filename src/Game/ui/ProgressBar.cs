/*
 * Drives a fill bar and two level labels, where the overloads taking a number build the label and
 * hand it to the overloads taking a string.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Vesk.UI;

/// <summary>The level progress: a fill bar and the texts of the current and the next level.</summary>
[Serializable]
public class ProgressBar : UIElement
{
    public const string LevelPrefix = "Level ";

    [SerializeField] protected ProgressBarType progressBarType;
    public Image? fillBar;
    public Text? currentLvlText;
    public Text? nextLvlText;

    public ProgressBarType ProgressBarType { get => progressBarType; protected set => progressBarType = value; }

    public override void Initialize()
    {
        UIElementType = UIElementType.ProgressBar;
        base.Initialize();
    }

    public void UpdateProgress(float amount)
    {
        if (fillBar.Alive()) fillBar.FillAmount = amount;
    }

    public void SetCurrentLvlText(int lvlNumber)
    {
        // Setting the current level by number also sets the next one: 4 writes "Level 4" here and
        // "Level 5" in the other text. The string overload leaves the next text as it was, so a
        // named level needs its own SetNextLvlText call.
        SetCurrentLvlText(LevelPrefix + lvlNumber.ToString(CultureInfo.InvariantCulture));
        SetNextLvlText(lvlNumber + 1);
    }

    public void SetCurrentLvlText(string lvlText)
    {
        if (currentLvlText.Alive()) currentLvlText.text = lvlText;
    }

    public void SetNextLvlText(int lvlNumber) => SetNextLvlText(LevelPrefix + lvlNumber.ToString(CultureInfo.InvariantCulture));

    public void SetNextLvlText(string lvlText)
    {
        if (nextLvlText.Alive()) nextLvlText.text = lvlText;
    }
}
