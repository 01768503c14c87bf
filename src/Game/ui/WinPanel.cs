using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Vesk.UI;

/// <summary>The win screen: the claimed multiplier, the total coins, the next-level button and, in the star variant, the star states.</summary>
[Serializable]
public class WinPanel : UIElement
{
    public static readonly int[] StarCount =
    [
        Animator.StringToHash("Win Screen 1 Star"),
        Animator.StringToHash("Win Screen 2 Star"),
        Animator.StringToHash("Win Screen 3 Star"),
    ];

    [SerializeField] protected WinPanelType winPanelType;
    public Animator? animator;
    public Text? winText;
    public Text? claimValueText;
    public Text? totalValueText;
    /// <summary>The coin beside the total, where pickups collected while the panel shows land.</summary>
    public RectTransform? coinIcon;
    /// <summary>The crowd bonus line, counted up as the panel shows.</summary>
    public CountUpText? crowdBonusCounter;
    public Button? nextLevelButton;
    /// <summary>Shows the run just played again.</summary>
    public Button? replayButton;

    public WinPanelType WinPanelType { get => winPanelType; protected set => winPanelType = value; }
    public bool IsStarVersion => winPanelType == WinPanelType.WithStars;

    public override void Initialize()
    {
        UIElementType = UIElementType.WinPanel;
        Initialized = true;
    }

    public void Show(int totalValue, int claimValue, int starCount)
    {
        Update(totalValue, (float)claimValue, starCount);
        base.Show();
    }

    public void Update(int totalValue, float claimValue, int starCount)
    {
        PlayStars(starCount);
        if (claimValueText.Alive()) claimValueText.text = claimValue.ToString("G7", CultureInfo.CurrentCulture) + "x";
        if (totalValueText.Alive()) totalValueText.text = totalValue.ToString(CultureInfo.InvariantCulture);
    }

    public void Update(string totalValue, string claimValue, int starCount)
    {
        PlayStars(starCount);
        if (claimValueText.Alive()) claimValueText.text = claimValue;
        if (totalValueText.Alive()) totalValueText.text = totalValue;
    }

    /// <summary>Counts the crowd bonus line up to <paramref name="bonus"/> coins.</summary>
    public void ShowCrowdBonus(int bonus)
    {
        if (crowdBonusCounter.Alive()) crowdBonusCounter.CountTo(bonus);
    }

    /// <summary>
    /// While the panel shows: the layer a flying pickup icon joins (the card holding the total, so the
    /// icon is drawn over the card but under its texts and coin) and the point it flies to.
    /// </summary>
    public bool TryGetLanding(out SceneObject layer, out Vec2 target)
    {
        layer = null!;
        target = default;
        if (!UIObject.Alive() || !UIObject.ActiveInHierarchy || !totalValueText.Alive()) return false;
        SceneObject? card = totalValueText.SceneObject;
        while (card is not null && card.Parent != UIObject) card = card.Parent;
        if (card is null) return false;
        layer = card;
        target = coinIcon.Alive() ? coinIcon.ScreenPosition : totalValueText.GetComponent<RectTransform>()?.ScreenPosition ?? new Vec2(card.Position.X, card.Position.Y);
        return true;
    }

    public void SetWinText(string text)
    {
        if (winText.Alive()) winText.text = text;
    }

    void PlayStars(int starCount)
    {
        if (winPanelType == WinPanelType.WithStars && animator.Alive())
            animator.Play(StarCount[Math.Clamp(starCount - 1, 0, 2)]);
    }
}
