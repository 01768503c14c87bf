using Engine.Audio;
using Vesk;

namespace Herdline.Desktop.Audio;

/// <summary>The player's sound settings as gains: each channel's volume, or silence when muted.</summary>
internal readonly record struct SoundMix(bool Muted, float Music, float Effects)
{
    public static readonly SoundMix Full = new(false, 1f, 1f);

    /// <summary>The settings as stored now.</summary>
    public static SoundMix FromSettings() =>
        new(PlayerSettings.Muted, PlayerSettings.MusicVolume / (float)PlayerSettings.MaxVolume, PlayerSettings.EffectsVolume / (float)PlayerSettings.MaxVolume);

    /// <summary>What a sound on this channel is scaled by; 0 means it is not heard at all.</summary>
    public float Gain(SoundChannel channel) => Muted ? 0f : channel == SoundChannel.Music ? Music : Effects;
}
