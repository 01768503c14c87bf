/*
 * Shows the looks of LookShop as a grid of cards and turns taps into purchases or changes of the
 * worn look. Open and Choose both end in Refresh, which builds cards if needed and redraws them
 * from the shop's current state. Ownership and balance stay in LookShop; the panel holds only the
 * cards, each tied to its look by Index.
 */
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;
using Vesk.UI;

namespace Vesk.Shop;

/// <summary>
/// The shop opened from the main menu: a shelf of cards, one per look, laid out in rows, with the
/// balance above them. Tapping a card wears an owned look or buys one the balance can pay for;
/// a look that costs more than the balance stays locked and nothing changes.
/// </summary>
[ContentType]
public sealed class ShopPanel : Component
{
    public SceneObject? panel;
    public SceneObject? cardTemplate;
    public RectTransform? shelf;
    public Text? balanceText;
    public Button? closeButton;
    public int columns = 3;
    public Vec2 cardSize = new(150f, 186f);
    public Vec2 spacing = new(14f, 14f);
    public AudioSource? purchaseSound;
    public AudioSource? refusedSound;

    readonly List<ShopCard> _cards = new();

    public bool IsOpen => panel.Alive() && panel.ActiveSelf;
    public IReadOnlyList<ShopCard> Cards => _cards;

    protected override void Awake()
    {
        if (closeButton.Alive()) closeButton.onClick.AddListener(Close);
    }

    public void Open()
    {
        if (!panel.Alive()) return;
        panel.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        if (panel.Alive()) panel.SetActive(false);
    }

    /// <summary>What tapping a card does; the card's number is the look's.</summary>
    public PurchaseResult Choose(int index)
    {
        var shop = LookShop.Instance;
        if (shop is null) return PurchaseResult.NoSuchLook;
        PurchaseResult result;
        // An owned look is worn without a sound and still reports AlreadyOwned, so that result
        // here means the look was put on, not refused.
        if (shop.Owns(index))
        {
            shop.Equip(index);
            result = PurchaseResult.AlreadyOwned;
        }
        else
        {
            result = shop.Buy(index);
            var sound = result == PurchaseResult.Bought ? purchaseSound : refusedSound;
            if (sound.Alive() && sound.IsActiveAndEnabled) sound.Play();
        }
        // One tap can change several cards: the last worn look loses its mark, and a smaller
        // balance can lock others.
        Refresh();
        return result;
    }

    public void Refresh()
    {
        var shop = LookShop.Instance;
        if (shop is null) return;
        BuildCards(shop);
        int balance = LookShop.Balance;
        if (balanceText.Alive()) balanceText.text = balance.ToString(CultureInfo.InvariantCulture);
        foreach (var card in _cards)
            if (shop.Look(card.Index) is { } look) card.Show(look, shop.Owns(card.Index), shop.Equipped == card.Index, balance >= look.price);
    }

    void BuildCards(LookShop shop)
    {
        // Cards are reused while their number matches the look count, so later refreshes only
        // redraw them and add no second click listener.
        if (_cards.Count == shop.LookCount || !cardTemplate.Alive() || !shelf.Alive()) return;
        foreach (var card in _cards)
            if (card.Alive()) Destroy(card.SceneObject);
        _cards.Clear();
        // At least one column, since perRow divides the index below.
        int perRow = Math.Max(1, columns);
        for (int i = 0; i < shop.LookCount; i++)
        {
            var o = SceneObject.Instantiate(cardTemplate, shelf.SceneObject);
            o.Name = $"Card {i}";
            if (o.GetComponent<RectTransform>() is { } rect)
            {
                int row = i / perRow, column = i % perRow;
                rect.anchorMin = rect.anchorMax = rect.pivot = new Vec2(0.5f, 1f);
                rect.sizeDelta = cardSize;
                // Columns are centred on the shelf's top middle and rows go down. With the default
                // sizes and 3 columns, x is -164, 0 or 164, and card 4 (row 1, column 1) sits at
                // (0, -200).
                rect.anchoredPosition = new Vec2((column - (perRow - 1) * 0.5f) * (cardSize.X + spacing.X), -row * (cardSize.Y + spacing.Y));
            }
            if (o.GetComponent<ShopCard>() is not { } card) continue;
            card.Index = i;
            // The listener needs its own copy: a captured loop variable would hold the final count
            // by the time a card is tapped.
            int index = i;
            if (card.button.Alive()) card.button.onClick.AddListener(() => Choose(index));
            GetComponent<UISounds>()?.Attach(card.button);
            _cards.Add(card);
        }
    }
}
