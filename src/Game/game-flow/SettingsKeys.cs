namespace Vesk;

/// <summary>
/// The names the game's values go under in the persistent store, in one place so every part of
/// the game reads and writes the same key. All values are whole numbers.
/// </summary>
public static class SettingsKeys
{
    /// <summary>The catalogue index of the level to play next.</summary>
    public const string Level = "Level";
    /// <summary>The banked coin balance.</summary>
    public const string CoinAmount = "coinAmount";
    /// <summary>1 silences all sound, 0 plays it.</summary>
    public const string Muted = "muted";
    /// <summary>Music volume, 0 to 100.</summary>
    public const string MusicVolume = "musicVolume";
    /// <summary>Sound effects volume, 0 to 100.</summary>
    public const string EffectsVolume = "effectsVolume";
    /// <summary>1 for a borderless full-screen window, 0 for a window.</summary>
    public const string Fullscreen = "fullscreen";
    /// <summary>Graphics quality: 0 low, 1 medium, 2 high.</summary>
    public const string Quality = "quality";
    /// <summary>1 draws shadows, 0 leaves them out.</summary>
    public const string Shadows = "shadows";
    /// <summary>1 shows the ghost of the best run, 0 hides it.</summary>
    public const string Ghost = "ghost";
    /// <summary>Bit mask of the looks the player owns.</summary>
    public const string OwnedLooks = "ownedLooks";
    /// <summary>Index of the look the player wears.</summary>
    public const string EquippedLook = "equippedLook";
}
