namespace Vesk.Shop;

/// <summary>What came of asking to buy a look.</summary>
public enum PurchaseResult { Bought, AlreadyOwned, TooFewCoins, NoSuchLook }
