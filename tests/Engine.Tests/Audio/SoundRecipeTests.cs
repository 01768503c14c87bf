/*
 * Checks the samples that sound recipes render: their length, wave shapes, envelope, pitch sweep,
 * looping and the handling of a layer without a pitch. Recipes are built from layers and rendered
 * at low sample rates chosen so that the expected values can be worked out by hand. Apart from the
 * warning test, which needs a host to collect the log, rendering runs without an engine.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class SoundRecipeTests
{
    /// <summary>
    /// No attack, decay or release and full sustain, so samples show the bare waveform and a layer
    /// lasts exactly its duration.
    /// </summary>
    static readonly Envelope Flat = new(0f, 0f, 1f, 0f);

    static SoundRecipe Coin() => new SoundRecipe { Name = "coin" }
        .Add(SoundLayer.Sweep(Waveform.Square, 880f, 1760f, 0.1f, 0.5f))
        .Add(SoundLayer.Chord(Waveform.Triangle, 440f, 0.2f, 0f, 4f, 7f))
        .Add(SoundLayer.NoiseBurst(0.05f, 0.3f, holdFrequency: 3000f));

    [Fact]
    public void Rendering_is_deterministic_cached_and_as_long_as_the_recipe()
    {
        var a = Coin();
        float[] first = a.Render(22050);
        Assert.Equal(0.3f, a.Duration, 5);  // the chord's 0.2 s plus its 0.1 s release
        // 0.3f is slightly more than 0.3, so 0.3f * 22050 lies just above 6615 and a bare Ceiling
        // would give 6616; the small margin brings it back to 6615.
        Assert.Equal((int)MathF.Ceiling(0.3f * 22050 - 1e-3f), first.Length);
        Assert.Same(first, a.Render(22050));
        // A freshly built recipe has no cached samples, so this shows that the noise layer too
        // comes out the same on each render.
        Assert.Equal(first, Coin().Render(22050));
        Assert.All(first, s => Assert.InRange(s, -1f, 1f));
        Assert.Contains(first, s => MathF.Abs(s) > 0.1f);
        Assert.Equal(first.Length * 2, a.Render(44100).Length);
    }

    [Theory]
    [InlineData(Waveform.Sine, 1, 1f)]
    [InlineData(Waveform.Sine, 2, 0f)]
    [InlineData(Waveform.Square, 1, 1f)]
    [InlineData(Waveform.Square, 3, -1f)]
    [InlineData(Waveform.Saw, 2, 0f)]
    [InlineData(Waveform.Triangle, 0, 1f)]
    [InlineData(Waveform.Triangle, 2, -1f)]
    public void Oscillators_have_their_shapes(Waveform waveform, int sample, float expected)
    {
        // 1000 Hz at 4000 samples a second: four samples per period.
        var layer = new SoundLayer { waveform = waveform, frequency = 1000f, duration = 0.01f, envelope = Flat };
        // Sample n lies n/4 of the way through the first period: sine peaks at sample 1, and
        // sample 3 is in the square's negative half.
        var samples = new SoundRecipe().Add(layer).Render(4000);
        Assert.Equal(expected, samples[sample], 4);
    }

    [Theory]
    [InlineData(0.05f, 0.5f)]   // half-way up the attack
    [InlineData(0.15f, 0.75f)]  // half-way down the decay to 0.5
    [InlineData(0.5f, 0.5f)]    // sustained
    [InlineData(1.1f, 0.25f)]   // half-way through the release
    [InlineData(1.3f, 0f)]
    public void The_envelope_rises_falls_holds_and_releases(float t, float expected)
    {
        // Attack 0.1, decay 0.1, sustain level 0.5, release 0.2. At t = 1.1 the note was let go
        // 0.1 s ago, half of the release, so 0.5 has dropped to 0.25; from 1.2 on it is silent.
        var envelope = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(expected, envelope.Level(t, held: 1f), 4);
    }

    [Fact]
    public void A_sweep_rises_in_pitch()
    {
        var samples = new SoundRecipe().Add(new SoundLayer { waveform = Waveform.Sine, frequency = 200f, endFrequency = 800f, duration = 1f, envelope = Flat }).Render(8000);
        // Counts changes of sign; zero counts as positive, so a sample of exactly zero is not
        // counted twice.
        static int Crossings(ReadOnlySpan<float> s)
        {
            int n = 0;
            for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0f != s[i] < 0f) n++;
            return n;
        }
        // The ends of the sweep are 4:1 in pitch, but each slice spans an eighth of it and
        // averages to less, hence the factor of 3.
        Assert.True(Crossings(samples.AsSpan(0, 1000)) * 3 < Crossings(samples.AsSpan(7000, 1000)));
    }

    [Fact]
    public void A_layer_without_a_pitch_is_skipped_with_a_warning_naming_the_recipe()
    {
        using var host = new HeadlessHost();
        var recipe = new SoundRecipe { Name = "broken" }.Add(new SoundLayer { frequency = 0f, duration = 0.1f });
        Assert.All(recipe.Render(8000), s => Assert.Equal(0f, s));
        var warning = Assert.Single(host.LogEntries);
        Assert.Contains("'broken'", warning.Message);
    }

    [Fact]
    public void A_loop_is_as_long_as_its_loop_length_and_what_sounds_past_its_end_wraps_onto_its_start()
    {
        // A 0.5 s note from 0.8 s in a 1 s loop: its last 0.3 s sound at the loop's start.
        var note = new SoundLayer { waveform = Waveform.Square, frequency = 100f, start = 0.8f, duration = 0.5f, envelope = Flat };
        var loop = new SoundRecipe { loopLength = 1f }.Add(note);
        var plain = new SoundRecipe().Add(new SoundLayer { waveform = Waveform.Square, frequency = 100f, start = 0.8f, duration = 0.5f, envelope = Flat });
        float[] once = plain.Render(4000), looped = loop.Render(4000);

        Assert.Equal(1f, loop.Duration);
        Assert.Equal(4000, looped.Length);
        // The plain render is 1.3 s, 5200 samples. Samples 4000 to 5199 must reappear at 0 to
        // 1199, 3200 to 3999 stay in place, and the gap between is silent.
        Assert.Equal(once.AsSpan(4000, 1200).ToArray(), looped.AsSpan(0, 1200).ToArray());
        Assert.Equal(once.AsSpan(3200, 800).ToArray(), looped.AsSpan(3200, 800).ToArray());
        Assert.All(looped.AsSpan(1200, 2000).ToArray(), v => Assert.Equal(0f, v));
    }
}
