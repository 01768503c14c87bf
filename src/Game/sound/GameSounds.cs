using CharacterScripts;
using Engine;
using Engine.Audio;

namespace Vesk.Sound;

/// <summary>
/// The sound of a run as a whole: the level group's music looping under play, a rumble while the
/// crowd pushes the roller, and a sting when the level is won or lost.
/// </summary>
[ContentType]
public sealed class GameSounds : VeskBehaviour
{
    public Character? character;
    public AudioSource? music;
    public AudioSource? pushRumble;
    public AudioSource? winSting;
    public AudioSource? loseSting;

    protected override void OnLevelInitialized()
    {
        Stop(pushRumble);
        var tune = LevelManager.Instance?.CurrentGroup?.music;
        if (!music.Alive()) return;
        // The same group's music runs on from level to level; a new group starts its own.
        if (tune is null) music.Stop();
        else if (music.clip != tune || !music.IsPlaying)
        {
            music.clip = tune;
            music.Play();
        }
    }

    protected override void Update()
    {
        if (!character.Alive() || !pushRumble.Alive()) return;
        bool pushing = character.EndSequenceStarted && !character.Won && !character.Lost;
        if (pushing && !pushRumble.IsPlaying) pushRumble.Play();
        else if (!pushing && pushRumble.IsPlaying) pushRumble.Stop();
    }

    protected override void OnLevelFinished(bool success)
    {
        Stop(pushRumble);
        var sting = success ? winSting : loseSting;
        if (sting.Alive() && sting.IsActiveAndEnabled) sting.Play();
    }

    static void Stop(AudioSource? source)
    {
        if (source.Alive()) source.Stop();
    }
}
