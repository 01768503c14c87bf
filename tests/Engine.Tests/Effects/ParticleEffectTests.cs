/*
 * Runs particle effects in a headless host and checks how many particles are alive, whether the
 * effect counts as playing, and where its particles are. The Effect helper builds an object whose
 * effect starts silent unless asked otherwise, so a test's counts come from its own Emit calls,
 * rate or bursts. Time moves when the host is stepped, while Emit, Stop and deactivation show in
 * the counts at once. xUnit makes a new instance of the class for each test case, so no host is
 * shared between tests.
 */
using Engine.Animation;
using Engine.Effects;

namespace Engine.Tests.Effects;

public class ParticleEffectTests : IDisposable
{
    /// <summary>
    /// A 32nd of a second is exact in binary floating point, so 16 steps add up to half a second
    /// and 32 to one second without rounding drift.
    /// </summary>
    readonly HeadlessHost _host = new() { FrameTime = 1f / 32f };
    public void Dispose() => _host.Dispose();

    static ParticleEffect Effect(SceneObject? parent = null, bool play = false, float rate = 0f, float lifetime = 1f, string name = "fx")
    {
        var o = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        // The object stays inactive while the fields are set, because playOnAwake acts on
        // activation; the last SetActive(true) thus starts the effect with its rate and lifetime
        // in place.
        o.SetActive(false);
        var e = o.AddComponent<ParticleEffect>();
        e.playOnAwake = play;
        e.rateOverTime = rate;
        e.startLifetime = new FloatRange(lifetime);
        o.SetActive(true);
        return e;
    }

    [Fact]
    public void Emit_adds_exactly_the_asked_number_and_stop_with_clear_leaves_none()
    {
        var idle = Effect();
        idle.Emit(1);
        Assert.Equal(1, idle.ParticleCount);
        Assert.False(idle.IsPlaying);

        var playing = Effect(play: true, rate: 8f, lifetime: 5f);
        _host.Step(16);
        // Read rather than computed, so the check holds wherever the rate stands. The lifetime of
        // 5 s outlasts the half second run, so no death blurs the count.
        int before = playing.ParticleCount;
        playing.Emit(1);
        Assert.Equal(before + 1, playing.ParticleCount);

        playing.Stop(clear: true);
        Assert.Equal(0, playing.ParticleCount);
        // Eight steps are 0.25 s, in which a rate of 8 per second would add two particles if the
        // effect were still emitting.
        _host.Step(8);
        Assert.Equal(0, playing.ParticleCount);
        Assert.False(playing.IsAlive());
    }

    [Fact]
    public void Rate_and_bursts_emit_their_counts_then_a_one_shot_winds_down()
    {
        var rate = Effect(play: true, rate: 8f, lifetime: 5f);
        var burst = Effect(play: true, lifetime: 0.5f);
        // The effect is already playing, but no step has run yet, so the burst at time 0 still
        // falls into the first step.
        burst.bursts = [new ParticleBurst(0f, 5), new ParticleBurst(0.5f, 3)];
        burst.looping = false;

        _host.Step();
        Assert.Equal(5, burst.ParticleCount);
        _host.Step(31);
        Assert.Equal(8, rate.ParticleCount);
        Assert.Equal(3, burst.ParticleCount);  // the first five have died
        // Emission is over after one second, yet IsPlaying stays true while the second burst's
        // three particles live; both end by themselves once 0.6 s more outlasts their 0.5 s
        // lifetime.
        Assert.False(burst.IsEmitting);
        Assert.True(burst.IsPlaying);

        _host.StepSeconds(0.6f);
        Assert.Equal(0, burst.ParticleCount);
        Assert.False(burst.IsPlaying);
    }

    [Fact]
    public void Stopping_lets_live_particles_finish_their_lifetime()
    {
        var e = Effect(play: true, rate: 16f, lifetime: 0.5f);
        _host.StepSeconds(0.25f);
        int live = e.ParticleCount;
        Assert.True(live > 0);
        e.Stop();
        // Unlike a one-shot running out, an explicit Stop ends IsPlaying at once, even with
        // particles still alive.
        Assert.False(e.IsPlaying);
        Assert.Equal(live, e.ParticleCount);
        _host.StepSeconds(0.55f);
        Assert.Equal(0, e.ParticleCount);
    }

    [Fact]
    public void Children_follow_play_and_stop_unless_told_otherwise()
    {
        var parent = Effect();
        var child = Effect(parent.SceneObject, name: "child");
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        child.Emit(2);
        parent.Emit(1);
        // Neither effect has a rate, so the total is just the two emitted by the child plus the
        // one by the parent.
        Assert.Equal(3, parent.TotalParticleCount);
        parent.Stop(clear: true);
        Assert.False(child.IsPlaying);
        Assert.Equal(0, parent.TotalParticleCount);
    }

    [Fact]
    public void The_particle_cap_holds()
    {
        var e = Effect();
        e.maxParticles = 10;
        e.Emit(50);
        Assert.Equal(10, e.ParticleCount);
    }

    /// <summary>
    /// The particle is emitted at the origin with no speed, then the emitter moves 5 along X.
    /// Positions read back are in world space, so a local particle reports 5 and a world one 0.
    /// </summary>
    [Theory]
    [InlineData(SimulationSpace.Local, 5f)]
    [InlineData(SimulationSpace.World, 0f)]
    public void Local_particles_move_with_the_emitter_and_world_ones_stay(SimulationSpace space, float expectedX)
    {
        var e = Effect(lifetime: 5f);
        e.simulationSpace = space;
        e.startSpeed = new FloatRange(0f);
        e.Emit(1);
        e.SceneObject.Position = new Vec3(5f, 0f, 0f);
        _host.Step();
        Assert.Equal(expectedX, e.Particles[0].Position.X, 4);
    }

    [Fact]
    public void Gravity_size_and_colour_change_over_a_particles_life()
    {
        var e = Effect(lifetime: 1f);
        e.startSpeed = new FloatRange(0f);
        e.startSize = new FloatRange(2f);
        e.gravity = 10f;
        e.sizeOverLifetime = KeyframeCurve.Linear(0f, 1f, 1f, 0f);
        e.colorOverLifetime = ColorGradient.FadeOut();
        e.Emit(1);
        // Sixteen steps are half of the 1 s lifetime: size 2 times 0.5 gives 1, and alpha has
        // faded to 0.5. Falling at 10 for 0.5 s covers about 1.25, so the bound of -1 leaves room
        // for error from stepping.
        _host.Step(16);
        var p = e.Particles[0];
        Assert.Equal(1f, p.Size, 4);
        Assert.Equal(0.5f, p.Color.A, 4);
        Assert.True(p.Position.Y < -1f);
    }

    [Fact]
    public void Deactivating_clears_and_reactivating_plays_on_awake_again()
    {
        var e = Effect(play: true, rate: 32f, lifetime: 5f);
        _host.Step(8);
        e.SceneObject.SetActive(false);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
        e.SceneObject.SetActive(true);
        Assert.True(e.IsPlaying);
    }

    // Effects draw on one generator; it must be drawn in the order they were added, whichever
    // starts first, and again when one that had gone quiet starts over.
    [Fact]
    public void Effects_draw_on_the_generator_in_the_order_they_were_added_whichever_plays_first()
    {
        // Plays three effects in the given order on a host of its own and returns their particle
        // positions listed by creation, not by play order, so equal arrays mean equal random
        // draws.
        Vec3[] Run(int[] playOrder)
        {
            _host.Dispose();
            using var host = new HeadlessHost { FrameTime = 1f / 32f };
            // ToArray creates the effects here and once, which fixes the order they are added in.
            var effects = Enumerable.Range(0, 3).Select(i => Effect(rate: 16f, lifetime: i == 1 ? 0.2f : 3f, name: $"fx{i}")).ToArray();
            effects[1].looping = false;
            // With 0.1 s of emission and 0.2 s of lifetime the middle effect is quiet after about
            // 0.3 s, well within the 20 steps (0.625 s) that follow.
            effects[1].duration = 0.1f;
            foreach (int i in playOrder) effects[i].Play();
            host.Step(20);
            // The short one has gone quiet; it starts over among the others.
            Assert.False(effects[1].IsAlive());
            effects[1].Play();
            host.Step(10);
            return effects.SelectMany(e => e.Particles.ToArray().Select(p => p.Position)).ToArray();
        }

        var inOrder = Run([0, 1, 2]);
        // Without this, three empty results would compare equal and prove nothing.
        Assert.NotEmpty(inOrder);
        Assert.Equal(inOrder, Run([2, 1, 0]));
        Assert.Equal(inOrder, Run([1, 2, 0]));
    }
}
