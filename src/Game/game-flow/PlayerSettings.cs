using Engine;

namespace Vesk;

/// <summary>How much detail the game draws; the choice sets how near runners turn into stand-ins.</summary>
public enum GraphicsQuality
{
    Low = 0,
    Medium = 1,
    High = 2,
}

/// <summary>
/// The player's settings, kept in the persistent store under <see cref="SettingsKeys"/> beside the
/// progress. Reads come from the store every time, so a change made anywhere shows at once; a
/// stored value out of range reads as the nearest allowed one.
/// </summary>
public static class PlayerSettings
{
    public const int MaxVolume = 100;
    public const int DefaultVolume = 100;
    public const GraphicsQuality DefaultQuality = GraphicsQuality.Medium;

    public static bool Muted
    {
        get => SettingsStore.GetInt(SettingsKeys.Muted, 0) != 0;
        set => SettingsStore.SetInt(SettingsKeys.Muted, value ? 1 : 0);
    }

    /// <summary>0 to <see cref="MaxVolume"/>.</summary>
    public static int MusicVolume
    {
        get => Volume(SettingsKeys.MusicVolume);
        set => SettingsStore.SetInt(SettingsKeys.MusicVolume, Math.Clamp(value, 0, MaxVolume));
    }

    /// <summary>0 to <see cref="MaxVolume"/>.</summary>
    public static int EffectsVolume
    {
        get => Volume(SettingsKeys.EffectsVolume);
        set => SettingsStore.SetInt(SettingsKeys.EffectsVolume, Math.Clamp(value, 0, MaxVolume));
    }

    public static bool Fullscreen
    {
        get => SettingsStore.GetInt(SettingsKeys.Fullscreen, 0) != 0;
        set => SettingsStore.SetInt(SettingsKeys.Fullscreen, value ? 1 : 0);
    }

    public static GraphicsQuality Quality
    {
        get => (GraphicsQuality)Math.Clamp(SettingsStore.GetInt(SettingsKeys.Quality, (int)DefaultQuality), (int)GraphicsQuality.Low, (int)GraphicsQuality.High);
        set => SettingsStore.SetInt(SettingsKeys.Quality, Math.Clamp((int)value, (int)GraphicsQuality.Low, (int)GraphicsQuality.High));
    }

    public static bool Shadows
    {
        get => SettingsStore.GetInt(SettingsKeys.Shadows, 1) != 0;
        set => SettingsStore.SetInt(SettingsKeys.Shadows, value ? 1 : 0);
    }

    /// <summary>Shows the ghost of the best run on a level won before.</summary>
    public static bool Ghost
    {
        get => SettingsStore.GetInt(SettingsKeys.Ghost, 1) != 0;
        set => SettingsStore.SetInt(SettingsKeys.Ghost, value ? 1 : 0);
    }

    static int Volume(string key) => Math.Clamp(SettingsStore.GetInt(key, DefaultVolume), 0, MaxVolume);
}
