/// <summary>The keys of the persistent store, in one place so every part of the game agrees on them.</summary>
public static class SettingsKeys
{
    /// <summary>Catalogue index of the level being played.</summary>
    public const string Level = "Level";
    /// <summary>The coin balance, never negative.</summary>
    public const string CoinAmount = "coinAmount";
}
