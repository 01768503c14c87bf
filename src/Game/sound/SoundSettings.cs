using Engine;
using Engine.Audio;

namespace Vesk.Sound;

/// <summary>The player's choice to silence the game, kept under "muted" and handed to the audio system.</summary>
public static class SoundSettings
{
    public static bool Muted
    {
        get => PlayerSettings.Muted;
        set
        {
            PlayerSettings.Muted = value;
            Apply();
        }
    }

    /// <summary>Puts the stored choice into effect in the running game.</summary>
    public static void Apply()
    {
        if (Runtime.CurrentOrNull?.GetSystem<AudioSystem>() is { } audio) audio.MasterVolume = Muted ? 0f : 1f;
    }
}
