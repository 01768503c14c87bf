/*
 * Checks how AudioSource components turn playing and stopping into requests for the host. A
 * headless host steps the engine by hand, so a clip's length passes without waiting in real time.
 * Play writes to the AudioSystem's history and to its request queue; TryDequeue hands requests out
 * in the order they were made, so earlier ones must be taken off before a later one can be
 * examined.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// One shared instance, because the tests compare clips by reference.
    /// </summary>
    static readonly SoundRecipe Blip = new SoundRecipe { Name = "blip" }.Add(SoundLayer.Tone(Waveform.Sine, 660f, 0.2f));

    AudioSystem Audio => _host.Runtime.GetSystem<AudioSystem>();

    static AudioSource Source(bool loop = false)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.clip = Blip;
        s.loop = loop;
        return s;
    }

    [Fact]
    public void Playing_records_the_sound_queues_it_for_the_host_and_ends_with_the_clip()
    {
        var source = Source();
        source.volume = 0.5f;
        _host.Step(3);
        source.Play();

        Assert.True(source.IsPlaying);
        var played = Assert.Single(Audio.History);
        Assert.Same(Blip, played.Clip);
        Assert.Same(source, played.Source);
        Assert.Equal(Time.GameTime, played.Time);
        Assert.True(Audio.TryDequeue(out var request));
        Assert.Equal(new AudioRequest(AudioRequestKind.Play, played.Voice, Blip, 0.5f, 1f, false), request);

        // The extra 0.05 s carries the last frame past the clip's end. A sound that runs out by
        // itself queues no stop request, so the queue stays empty.
        _host.StepSeconds(Blip.Duration + 0.05f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Audio.PendingRequests);

        // The request carries the channel whose volume the host applies.
        var music = Source(loop: true);
        music.channel = SoundChannel.Music;
        music.Play();
        Assert.True(Audio.TryDequeue(out var tune));
        Assert.Equal(SoundChannel.Music, tune.Channel);
    }

    [Fact]
    public void Stop_or_disabling_ends_a_loop_and_tells_the_host()
    {
        var source = Source(loop: true);
        source.Play();
        _host.StepSeconds(1f);
        Assert.True(source.IsPlaying);
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        // Discards the play request, which is ahead of the stop in the queue.
        Audio.TryDequeue(out _);
        Assert.True(Audio.TryDequeue(out var stop));
        Assert.Equal(AudioRequestKind.Stop, stop.Kind);
    }

    [Fact]
    public void Playing_again_restarts_and_a_disabled_source_stays_silent_with_a_warning()
    {
        var source = Source();
        source.Play();
        source.Play();
        Assert.Equal(2, Audio.CountPlayed(Blip));
        Assert.Equal(3, Audio.PendingRequests);  // play, stop, play

        var muted = Source();
        muted.SceneObject.SetActive(false);
        muted.Play();
        // Still the two plays from above: the refused one is not recorded either.
        Assert.Equal(2, Audio.TotalPlayed);
        Assert.Contains(_host.LogEntries, e => e.Level == LogLevel.Warning && e.Message.Contains("speaker"));
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_goes_live()
    {
        // The detached object is the pattern to copy; a total of 1 shows that it made no sound
        // itself.
        var o = SceneObject.CreateDetached("jingle");
        var s = o.AddComponent<AudioSource>();
        s.clip = Blip;
        s.playOnAwake = true;
        var live = SceneObject.Instantiate(o).GetComponent<AudioSource>()!;
        Assert.True(live.IsPlaying);
        Assert.Equal(1, Audio.TotalPlayed);
    }
}
