/*
 * Turns a SoundRecipe into samples between -1 and 1. Render sizes the buffer, has AddLayer mix
 * each usable layer into it, folds a loop's overhang back onto its start, then applies the recipe
 * volume and clamps. Layers add up unclamped in the shared buffer, so clamping has to stay last. A
 * layer without a usable frequency is reported through the problem callback and skipped, not
 * thrown.
 */
namespace Engine.Audio;

/// <summary>Renders recipes sample by sample: phase-accumulating oscillators under envelopes.</summary>
internal static class SoundSynth
{
    public static float[] Render(SoundRecipe recipe, int sampleRate, Action<string> problem)
    {
        if (recipe.layers.Any(l => l is not null && l.End > SoundRecipe.MaxDuration))
            problem($"longer than {SoundRecipe.MaxDuration} s; cut there");
        // The thousandth of a sample taken off keeps float error from adding one: 4410.0005 gives
        // 4410, not 4411.
        int total = (int)MathF.Ceiling(recipe.Duration * sampleRate - 1e-3f);
        // A loop is rendered whole, tails and all, then folded onto its own length.
        int rendered = recipe.IsLoop ? Math.Max(total, (int)MathF.Ceiling(recipe.LayersEnd * sampleRate)) : total;
        var samples = new float[Math.Max(0, rendered)];
        for (int i = 0; i < recipe.layers.Count; i++)
        {
            var layer = recipe.layers[i];
            if (layer is null) continue;
            if (layer.waveform != Waveform.Noise && !(layer.frequency > 0f))
            {
                problem($"layer {i} has no positive frequency; skipped");
                continue;
            }
            AddLayer(samples, layer, sampleRate);
        }
        if (rendered > total && total > 0)
        {
            var folded = new float[total];
            // With a total of 100, sample 130 is added to sample 30, so the tail sounds under the
            // next round's start.
            for (int i = 0; i < samples.Length; i++) folded[i % total] += samples[i];
            samples = folded;
        }
        float gain = MathF.Max(0f, recipe.volume);
        for (int i = 0; i < samples.Length; i++)
            samples[i] = Math.Clamp(samples[i] * gain, -1f, 1f);
        return samples;
    }

    static void AddLayer(float[] samples, SoundLayer layer, int sampleRate)
    {
        var envelope = layer.envelope ?? new Envelope();
        float held = MathF.Max(0f, layer.duration);
        int first = (int)(MathF.Max(0f, layer.start) * sampleRate);
        int last = Math.Min(samples.Length, (int)MathF.Ceiling(layer.End * sampleRate));
        var offsets = layer.chord is { Count: > 0 } ? layer.chord : [0f];
        // A chord of three at volume 0.6 plays each note at 0.2.
        float noteGain = layer.volume / offsets.Count;
        float f0 = layer.frequency, f1 = layer.endFrequency > 0f ? layer.endFrequency : layer.frequency;
        bool sweep = f0 > 0f && f1 != f0;
        float dt = 1f / sampleRate;

        for (int n = 0; n < offsets.Count; n++)
        {
            float ratio = MathF.Pow(2f, offsets[n] / 12f);
            double phase = 0;
            // Setting the lowest bit keeps the state from being zero, which xorshift could never
            // leave.
            uint rng = (uint)(layer.seed * 747796405 + n * 2891336453u) | 1u;
            float heldValue = 0f;
            // Starting at 1 makes the first sample draw a value.
            double holdPhase = 1;
            for (int i = first; i < last; i++)
            {
                float t = (i - first) * dt;
                float level = envelope.Level(t, held);
                // A level of zero before the held time ends may be an attack starting, so only
                // later silence stops the note.
                if (level <= 0f && t >= held) break;
                // Equal times give equal ratios: 200 to 800 Hz passes 400 halfway.
                float f = sweep ? f0 * MathF.Pow(f1 / f0, MathUtil.Clamp01(held > 0f ? t / held : 1f)) : f0;
                f *= ratio;
                float v;
                if (layer.waveform == Waveform.Noise)
                {
                    // Without a positive frequency a whole period passes per sample, which gives
                    // white noise.
                    holdPhase += f > 0f ? f * dt : 1.0;
                    if (holdPhase >= 1.0)
                    {
                        holdPhase -= Math.Floor(holdPhase);
                        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                        heldValue = (rng >> 8) / 8388608f - 1f;
                    }
                    v = heldValue;
                }
                else
                {
                    float p = (float)(phase - Math.Floor(phase));
                    v = layer.waveform switch
                    {
                        Waveform.Square => p < 0.5f ? 1f : -1f,
                        Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                        Waveform.Saw => 2f * p - 1f,
                        _ => MathF.Sin(p * MathF.Tau),
                    };
                    phase += f * dt;
                }
                samples[i] += v * level * noteGain;
            }
        }
    }
}
