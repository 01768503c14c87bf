namespace Vesk;

/// <summary>The names of every value the game keeps in the persistent store, in one place.</summary>
public static class SettingsKeys
{
    /// <summary>The wrapped index of the current level.</summary>
    public const string Level = "Level";
    /// <summary>The coin balance, never negative.</summary>
    public const string CoinAmount = "coinAmount";
    /// <summary>1 silences the game, 0 or absent plays sound.</summary>
    public const string Muted = "muted";
    /// <summary>0..100.</summary>
    public const string MusicVolume = "musicVolume";
    /// <summary>0..100.</summary>
    public const string EffectsVolume = "effectsVolume";
    /// <summary>0/1.</summary>
    public const string Fullscreen = "fullscreen";
    /// <summary>0 low, 1 medium, 2 high.</summary>
    public const string Quality = "quality";
    /// <summary>0/1.</summary>
    public const string Shadows = "shadows";
    /// <summary>0/1.</summary>
    public const string Ghost = "ghost";
    /// <summary>Bit i set: runner look i is owned.</summary>
    public const string OwnedLooks = "ownedLooks";
    /// <summary>Index of the runner look the crowd wears.</summary>
    public const string EquippedLook = "equippedLook";
}
