/*
 * Checks ChangeData, which switches objects, particle effects and sounds in a single call to
 * Change, and can detach the effects and sounds so that they outlast their owner. The helpers
 * build effects that emit nothing by themselves, so every particle counted comes from the test or
 * from Change. Time passes only when the host is stepped, which lets the tests look just before
 * and just after the delay.
 */
using Engine;
using Engine.Audio;
using Engine.Effects;

namespace Game.Tests.helpers;

public class ChangeDataTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static readonly SoundRecipe Pop = new SoundRecipe { Name = "pop" }.Add(SoundLayer.Tone(Waveform.Sine, 500f, 0.1f));

    static ParticleEffect Effect(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        // The object is inactive while the component is set up, so the settings are in place
        // before the effect wakes and it cannot start playing early.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEffect>();
        e.playOnAwake = false;
        e.rateOverTime = 0f;
        // Five seconds is longer than any test here runs, so no particle expires and upsets a
        // count.
        e.startLifetime = new FloatRange(5f);
        o.SetActive(true);
        return e;
    }

    static AudioSource Sound(SceneObject parent)
    {
        var s = new SceneObject("sound", parent).AddComponent<AudioSource>();
        s.clip = Pop;
        return s;
    }

    [Fact]
    public void An_empty_record_does_nothing()
    {
        var o = new SceneObject("o");
        new ChangeData().Change();
        Assert.True(o.ActiveSelf);
        Assert.Equal(2f, new ChangeData().destroyTimeAfterDetach);
        Assert.Empty(_host.LogEntries);
    }

    /// <summary>
    /// The lists overlap on purpose. An object in both lists ends up active only if disabling comes
    /// first, and an effect that is stopped, killed and played ends up playing only if playing
    /// comes last.
    /// </summary>
    [Fact]
    public void Disabling_comes_before_enabling_and_stopping_before_playing()
    {
        var owner = new SceneObject("owner");
        var both = new SceneObject("both");
        var off = new SceneObject("off");
        var fx = Effect(owner, "fx");
        var killed = Effect(owner, "killed");
        fx.Play();
        // Particles are emitted beforehand so that a count of 0 afterwards proves that killing
        // removed them.
        fx.Emit(2);
        killed.Play();
        killed.Emit(3);
        var change = new ChangeData
        {
            objectsToDisable = [both, off],
            objectsToEnable = [both],
            particlesToStop = [fx],
            particlesToKill = [fx, killed],
            particlesToPlay = [fx],
        };
        change.Change();
        Assert.True(both.ActiveSelf);
        Assert.False(off.ActiveSelf);
        Assert.True(fx.IsPlaying);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(killed.IsPlaying);
        Assert.Equal(0, killed.ParticleCount);
    }

    [Fact]
    public void Emitting_adds_exactly_one_particle_per_effect_per_call()
    {
        var owner = new SceneObject("owner");
        var a = Effect(owner, "a");
        var b = Effect(owner, "b");
        var change = new ChangeData { particlesToEmit = [a, b] };
        change.Change();
        change.Change();
        Assert.Equal(2, a.ParticleCount);
        Assert.Equal(2, b.ParticleCount);
        // Emitting adds a particle without setting the effect playing.
        Assert.False(a.IsPlaying);
    }

    [Fact]
    public void Without_detaching_effects_and_sounds_stay_under_their_owner_for_good()
    {
        var owner = new SceneObject("owner");
        var fx = Effect(owner, "fx");
        var sound = Sound(owner);
        new ChangeData { particlesToPlay = [fx], soundsToPlay = [sound] }.Change();
        Assert.True(sound.IsPlaying);
        // Three seconds is more than the default delay of 2, so a delay applied without detaching
        // would show here.
        _host.StepSeconds(3f);
        Assert.True(fx.Alive() && sound.Alive());
        Assert.Same(owner, fx.SceneObject.Parent);
        Assert.Same(owner, sound.SceneObject.Parent);
    }

    [Fact]
    public void Detached_effects_outlive_their_owner_and_go_after_the_delay()
    {
        // The owner at (0, 0, 10) and the local offset (1, 0, 0) put the effect at (1, 0, 10) in
        // the world, and it must stay there once its parent is gone.
        var owner = new SceneObject("owner") { Position = new Vec3(0f, 0f, 10f) };
        var fx = Effect(owner, "fx");
        fx.SceneObject.LocalPosition = new Vec3(1f, 0f, 0f);
        var spark = Effect(owner, "spark");
        var sound = Sound(owner);
        var change = new ChangeData { detachFromParent = true, particlesToPlay = [fx], particlesToEmit = [spark], soundsToPlay = [sound] };

        change.Change();
        // The owner is destroyed only after Change has detached the effects and the sound; as its
        // children they would go with it.
        EngineObject.Destroy(owner);
        _host.Step();
        Assert.False(owner.Alive());
        Assert.True(fx.Alive() && spark.Alive() && sound.Alive());
        Assert.Null(fx.SceneObject.Parent);
        Assert.Equal(new Vec3(1f, 0f, 10f), fx.SceneObject.Position);
        Assert.True(fx.IsPlaying);
        Assert.Equal(1, spark.ParticleCount);

        // One frame and 1.5 s fall short of the 2 s delay, and the further 0.6 s passes it.
        _host.StepSeconds(1.5f);
        Assert.True(fx.Alive());
        _host.StepSeconds(0.6f);
        Assert.False(fx.Alive() || spark.Alive() || sound.Alive());

        change.Change();  // a later call finds them gone and skips them
        Assert.Equal(0, _host.ErrorCount);
    }
}
