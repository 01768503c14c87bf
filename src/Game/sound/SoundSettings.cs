using Engine;
using Engine.Audio;

namespace Vesk.Sound;

/// <summary>The player's choice to silence the game, kept under "muted" and handed to the audio system.</summary>
public static class SoundSettings
{
    public static bool Muted
    {
        get => SettingsStore.GetInt(SettingsKeys.Muted, 0) == 1;
        set
        {
            SettingsStore.SetInt(SettingsKeys.Muted, value ? 1 : 0);
            Apply();
        }
    }

    /// <summary>Puts the stored choice into effect in the running game.</summary>
    public static void Apply()
    {
        if (Runtime.CurrentOrNull?.GetSystem<AudioSystem>() is { } audio) audio.MasterVolume = Muted ? 0f : 1f;
    }
}
