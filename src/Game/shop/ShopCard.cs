/*
 * Draws one look's state onto a card's texts, images and icons. The owner sets Index once and
 * calls Show whenever balance or ownership may have changed. Locked and PriceShown read the scene
 * objects back, so they report what was last drawn.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace Vesk.Shop;

/// <summary>One look on the shop's shelf: its colour, name and price, and whether it is worn, owned, for sale or locked.</summary>
[ContentType]
public sealed class ShopCard : Component
{
    public const string EquippedText = "EQUIPPED";
    public const string EquipText = "EQUIP";
    public const string LockedText = "LOCKED";

    public Button? button;
    public Image? face;
    public Image? swatch;
    public Image? leaderSwatch;
    public Text? title;
    public Text? price;
    public Text? status;
    public SceneObject? priceTag;
    public SceneObject? lockIcon;
    public Color lockedFace = new(0.78f, 0.8f, 0.84f);
    public Color equippedFace = new(0.86f, 1f, 0.9f);

    Color _faceColor;
    bool _captured;

    public int Index { get; set; }

    /// <summary>What the card says now: the look's state as the player reads it.</summary>
    public string StatusText => status.Alive() ? status.text : "";
    public bool Locked => lockIcon.Alive() && lockIcon.ActiveSelf;
    public bool PriceShown => priceTag.Alive() && priceTag.ActiveSelf;

    public void Show(RunnerLook look, bool owned, bool equipped, bool affordable)
    {
        // The face's own colour is taken once, before the first tint; taken again later, a locked
        // or equipped tint would become the normal colour.
        if (face.Alive() && !_captured)
        {
            _faceColor = face.color;
            _captured = true;
        }
        // With price 50, an unowned look is locked at balance 49 and for sale at 50; an owned one
        // is never locked, whatever the balance.
        bool locked = !owned && !affordable;
        if (title.Alive()) title.text = look.title;
        if (swatch.Alive() && look.crowdMaterial is { } crowd) swatch.color = crowd.color;
        if (leaderSwatch.Alive() && look.leaderMaterial is { } leader) leaderSwatch.color = leader.color;
        if (price.Alive()) price.text = look.price.ToString(CultureInfo.InvariantCulture);
        if (priceTag.Alive()) priceTag.SetActive(!owned);
        if (lockIcon.Alive()) lockIcon.SetActive(locked);
        if (status.Alive()) status.text = equipped ? EquippedText : owned ? EquipText : locked ? LockedText : "BUY";
        if (face.Alive()) face.color = locked ? lockedFace : equipped ? equippedFace : _faceColor;
    }
}
