/*
 * Drives the sound output with a recording device in place of speakers, then checks what was
 * started and what is audible. Each test gets a headless host on its own temporary folder and
 * builds its sources with Source. Frame carries one frame through in a fixed order: settings into
 * the mix, a step of the scene, then the output update. PlayerSettings is static, so tests write
 * it directly and the change arrives with the next SetMix.
 */
using Engine;
using Engine.Audio;
using Herdline.Desktop.Audio;
using Vesk;

namespace Desktop.Tests.Audio;

/// <summary>The player's sound settings as the speakers hear them: mute, the two volumes, and the pause.</summary>
public sealed class SoundOutputTests : IDisposable
{
    static readonly SoundRecipe Blip = new SoundRecipe { Name = "blip" }.Add(SoundLayer.Tone(Waveform.Sine, 660f, 0.2f));
    static readonly SoundRecipe Tune = new SoundRecipe { Name = "tune" }.Add(SoundLayer.Tone(Waveform.Square, 220f, 1f));

    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-sound-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;
    readonly RecordingSoundDevice _device = new();
    readonly SoundOutput _output;

    public SoundOutputTests()
    {
        _host = new HeadlessHost(_dir);
        _output = new SoundOutput(_device);
    }

    public void Dispose()
    {
        _output.Dispose();
        _host.Dispose();
        // Directory.Delete throws on a missing folder, so the check covers a run that never
        // created it.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    static AudioSource Source(SoundRecipe clip, SoundChannel channel, bool loop)
    {
        // The volume of 0.8 is the base for the expected figures below, which are 0.8 times the
        // channel's share.
        var source = new SceneObject(clip.Name).AddComponent<AudioSource>();
        (source.clip, source.channel, source.loop, source.volume) = (clip, channel, loop, 0.8f);
        return source;
    }

    void Frame()
    {
        _output.SetMix(SoundMix.FromSettings());
        _host.Step();
        _output.Update();
    }

    [Fact]
    public void With_mute_on_no_clip_plays_and_the_music_comes_back_when_it_is_turned_off()
    {
        var effect = Source(Blip, SoundChannel.Effects, loop: false);
        var music = Source(Tune, SoundChannel.Music, loop: true);
        PlayerSettings.Muted = true;
        Frame();
        music.Play();
        effect.Play();
        effect.PlayOneShot(Tune);
        for (int i = 0; i < 5; i++) Frame();
        // The five frames give a wrongly queued sound time to show up.
        Assert.Empty(_device.Starts);

        PlayerSettings.Muted = false;
        Frame();
        // Only the music: a blip asked for while muted is not played late.
        var start = Assert.Single(_device.Starts);
        Assert.Equal(0.8f, start.Volume, 3);

        // Muting again silences what plays at once, and a new blip stays silent.
        effect.Play();
        Frame();
        // The looping tune and the new blip.
        Assert.Equal(2, _device.Audible.Count());
        PlayerSettings.Muted = true;
        effect.Play();
        Frame();
        Assert.Empty(_device.Audible);
        // Still the tune and one blip: the blip asked for while muted added no start.
        Assert.Equal(2, _device.Starts.Count);
    }

    [Fact]
    public void Each_channel_follows_its_own_volume_at_once_and_zero_is_silence()
    {
        PlayerSettings.MusicVolume = 25;
        PlayerSettings.EffectsVolume = 50;
        var music = Source(Tune, SoundChannel.Music, loop: true);
        var effect = Source(Blip, SoundChannel.Effects, loop: false);
        Frame();
        music.Play();
        effect.Play();
        Frame();
        // Music is 0.8 x 25% = 0.2 and the effect 0.8 x 50% = 0.4, in the order of the Play calls.
        Assert.Equal([0.2f, 0.4f], _device.Starts.Select(s => MathF.Round(s.Volume, 3)));

        PlayerSettings.MusicVolume = 100;
        Frame();
        Assert.Contains(_device.Audible, v => MathF.Abs(v.Volume - 0.8f) < 1e-3f);

        PlayerSettings.EffectsVolume = 0;
        effect.Play();
        Frame();
        Assert.Equal(2, _device.Starts.Count);
        Assert.Single(_device.Audible);
    }

    [Fact]
    public void Unmuting_during_the_pause_keeps_the_music_held_until_play_goes_on()
    {
        var music = Source(Tune, SoundChannel.Music, loop: true);
        PlayerSettings.Muted = true;
        Frame();
        music.Play();
        Frame();
        _output.SetPaused(true);
        PlayerSettings.Muted = false;
        // The mix is handed over without a Frame, so only unmuting itself is tested: the tune has
        // started on the device but stays held.
        _output.SetMix(SoundMix.FromSettings());
        Assert.Single(_device.Starts);
        Assert.Empty(_device.Audible);

        _output.SetPaused(false);
        Assert.Single(_device.Audible);
    }

    [Fact]
    public void A_looping_clip_loops_on_the_device_fed_every_frame_and_is_never_started_again()
    {
        var music = Source(Tune, SoundChannel.Music, loop: true);
        Frame();
        music.Play();
        // Counted before the first frame after Play, so the difference below covers just the 120
        // frames, at least one feed for each.
        int fed = _device.Feeds;
        for (int i = 0; i < 120; i++) Frame();   // two seconds, the clip's length twice over
        Assert.Equal(1, _device.Loops);
        Assert.Single(_device.Starts);
        Assert.True(_device.Feeds - fed >= 120);
    }
}
