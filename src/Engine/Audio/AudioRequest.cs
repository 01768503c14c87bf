namespace Engine.Audio;

public enum AudioRequestKind { Play, Stop }

/// <summary>
/// Something the host's sound output should do: start a voice with a clip, or stop a voice.
/// Volume and pitch are the source's at the moment of the request; the channel says which of the
/// player's volumes scales it.
/// </summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, int Voice, SoundRecipe? Clip, float Volume, float Pitch, bool Loop, SoundChannel Channel = SoundChannel.Effects);

/// <summary>A sound that was started: which clip, when on the game clock, from which source.</summary>
public readonly record struct PlayedSound(SoundRecipe Clip, float Time, AudioSource? Source, string SourceName, int Voice, float Volume, float Pitch, bool Loop);
