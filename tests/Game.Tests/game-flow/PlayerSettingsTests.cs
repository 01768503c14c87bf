/*
 * Checks that player settings are kept between runs and that stored values outside the allowed
 * range are read as the nearest limit. Each test has a temporary folder of its own, which is
 * removed afterwards. Two hosts opened one after the other on the same folder stand for a restart
 * of the game.
 */
using Engine;
using Vesk;

namespace Game.Tests;

public sealed class PlayerSettingsTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a folder that does not exist throws, hence the check.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Settings_start_at_the_defaults_and_survive_a_restart_beside_the_progress()
    {
        using (new HeadlessHost(_dir))
        {
            Assert.Equal((false, 100, 100, false, GraphicsQuality.Medium, true),
                (PlayerSettings.Muted, PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, PlayerSettings.Fullscreen, PlayerSettings.Quality, PlayerSettings.Shadows));
            // Progress is written along with the settings, to show that saving one does not lose
            // the other.
            SettingsStore.SetInt(SettingsKeys.Level, 3);
            PlayerSettings.Muted = true;
            PlayerSettings.MusicVolume = 35;
            PlayerSettings.EffectsVolume = 70;
            PlayerSettings.Fullscreen = true;
            PlayerSettings.Quality = GraphicsQuality.High;
            PlayerSettings.Shadows = false;
        }
        // The store is static and outlives the first host, so it is reloaded before the second
        // host reads from it.
        SettingsStore.Reload();
        using (new HeadlessHost(_dir))
        {
            Assert.Equal((true, 35, 70, true, GraphicsQuality.High, false),
                (PlayerSettings.Muted, PlayerSettings.MusicVolume, PlayerSettings.EffectsVolume, PlayerSettings.Fullscreen, PlayerSettings.Quality, PlayerSettings.Shadows));
            Assert.Equal(3, SettingsStore.GetInt(SettingsKeys.Level));
        }
    }

    /// <summary>
    /// The values go straight into the store by key, past the property setters, so it is the
    /// reading side that must limit them: 250 reads as 100, and -7 as 0.
    /// </summary>
    [Theory]
    [InlineData(SettingsKeys.MusicVolume, 250, 100)]
    [InlineData(SettingsKeys.EffectsVolume, -7, 0)]
    [InlineData(SettingsKeys.Quality, 9, (int)GraphicsQuality.High)]
    [InlineData(SettingsKeys.Quality, -1, (int)GraphicsQuality.Low)]
    public void A_stored_value_out_of_range_reads_as_the_nearest_allowed_one(string key, int stored, int read)
    {
        using var host = new HeadlessHost(_dir);
        SettingsStore.SetInt(key, stored);
        // Any key without an arm of its own is read as the quality, so a row for another setting
        // needs a new arm.
        int value = key switch
        {
            SettingsKeys.MusicVolume => PlayerSettings.MusicVolume,
            SettingsKeys.EffectsVolume => PlayerSettings.EffectsVolume,
            _ => (int)PlayerSettings.Quality,
        };
        Assert.Equal(read, value);
    }
}
