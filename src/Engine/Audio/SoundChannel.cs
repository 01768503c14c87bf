namespace Engine.Audio;

/// <summary>Which of the player's volume settings a sound follows.</summary>
public enum SoundChannel
{
    /// <summary>Sounds of play: pickups, hits, cheers.</summary>
    Effects,
    /// <summary>The music under play.</summary>
    Music,
}
