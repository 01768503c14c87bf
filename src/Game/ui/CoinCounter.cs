/*
 * Pushes a coin amount to a text and, while the counter's object is active, fires one of two
 * animator triggers chosen by the direction of the change.
 */
using System.Globalization;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Vesk.UI;

/// <summary>Shows a coin amount and bumps its animator up or down when the amount changes while it shows.</summary>
[Serializable]
public class CoinCounter : UIElement
{
    public static readonly int OnCoinIncreased = Animator.StringToHash("OnCoinIncreased");
    public static readonly int OnCoinDecreased = Animator.StringToHash("OnCoinDecreased");

    [SerializeField] protected CoinCounterType coinCounterType;
    public Text? coinAmountText;
    public Animator? animator;
    [SerializeField] protected int coinAmount;

    public CoinCounterType CoinCounterType { get => coinCounterType; protected set => coinCounterType = value; }

    public int CoinAmount
    {
        get => coinAmount;
        set
        {
            // Runs before the new amount is stored, because the trigger comes from the difference:
            // going from 10 to 7 gives -3 and the decrease. An unchanged amount gives 0 and takes
            // the increase.
            if (animator.Alive() && uIObject.Alive() && uIObject.ActiveInHierarchy)
                animator.SetTrigger(value - coinAmount < 0 ? OnCoinDecreased : OnCoinIncreased);
            coinAmount = value;
            if (coinAmountText.Alive()) coinAmountText.text = coinAmount.ToString(CultureInfo.InvariantCulture);
        }
    }

    public override void Initialize()
    {
        UIElementType = UIElementType.CoinCounter;
        base.Initialize();
    }
}
