using CharacterScripts;
using Engine;
using Vesk.UI;

namespace Vesk.Shop;

/// <summary>
/// Sells runner looks for banked coins and keeps which are owned ("ownedLooks", a bit per look)
/// and which is worn ("equippedLook"). The first look is free and always owned. A purchase takes
/// the price, adds the look and wears it in a single write of the store.
/// </summary>
[ContentType]
public sealed partial class LookShop : SingletonBehaviour<LookShop>
{
    public LookCatalogue? catalogue;
    public Character? character;

    /// <summary>Raised after the worn look changed.</summary>
    public event Action? LookChanged;

    public int LookCount => Math.Min(catalogue?.looks?.Count ?? 0, LookCatalogue.MaxLooks);

    public RunnerLook? Look(int index) => index >= 0 && index < LookCount ? catalogue!.looks[index] : null;

    public static int Balance => SettingsStore.GetInt(SettingsKeys.CoinAmount, 0);

    int OwnedMask => SettingsStore.GetInt(SettingsKeys.OwnedLooks, 0) | 1;

    public bool Owns(int index) => Look(index) is not null && (OwnedMask & (1 << index)) != 0;

    /// <summary>The worn look's number; a saved number that names no owned look wears the first.</summary>
    public int Equipped
    {
        get
        {
            int index = SettingsStore.GetInt(SettingsKeys.EquippedLook, 0);
            return Owns(index) ? index : 0;
        }
    }

    public RunnerLook? EquippedLook => Look(Equipped);

    public bool CanAfford(int index) => Look(index) is { } look && Balance >= look.price;

    public PurchaseResult Buy(int index)
    {
        if (Look(index) is not { } look) return PurchaseResult.NoSuchLook;
        if (Owns(index)) return PurchaseResult.AlreadyOwned;
        int balance = Balance;
        if (balance < look.price) return PurchaseResult.TooFewCoins;
        SettingsStore.SetInts(
            (SettingsKeys.CoinAmount, balance - Math.Max(0, look.price)),
            (SettingsKeys.OwnedLooks, OwnedMask | (1 << index)),
            (SettingsKeys.EquippedLook, index));
        // The counters show the balance with the coins of the running level.
        var ui = VeskUI.Instance;
        if (ui is not null) ui.InLevelCoinAmount = ui.InLevelCoinAmount;
        WearEquipped();
        return PurchaseResult.Bought;
    }

    /// <summary>Wears an owned look at once; false for one not owned.</summary>
    public bool Equip(int index)
    {
        if (!Owns(index)) return false;
        if (index != Equipped) SettingsStore.SetInt(SettingsKeys.EquippedLook, index);
        WearEquipped();
        return true;
    }

    protected override void Start() => WearEquipped();

    protected override void OnLevelInitialized() => WearEquipped();

    void WearEquipped()
    {
        DressCrowd();
        LookChanged?.Invoke();
    }
}
