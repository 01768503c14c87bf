using Engine.Animation;

namespace Vesk.Autoplay;

/// <summary>
/// Where on the screen to put the finger for a wanted steering input: the inverse of the player
/// input's horizontal curve, found by sampling it, as a player learns how far to move the finger.
/// </summary>
public sealed class FingerMap
{
    const int Samples = 1000;
    readonly float[] _inputs = new float[Samples + 1];

    public KeyframeCurve Curve { get; }

    public FingerMap(KeyframeCurve curve)
    {
        Curve = curve;
        for (int i = 0; i <= Samples; i++) _inputs[i] = curve.Evaluate(i / (float)Samples);
    }

    /// <summary>The screen fraction (0 left edge, 1 right edge) whose input is nearest the wanted one; nearest the middle on ties.</summary>
    public float FractionFor(float input)
    {
        int best = Samples / 2;
        float bestError = MathF.Abs(_inputs[best] - input);
        for (int i = 0; i <= Samples; i++)
        {
            float error = MathF.Abs(_inputs[i] - input);
            if (error < bestError - 1e-6f || (MathF.Abs(error - bestError) <= 1e-6f && Math.Abs(i - Samples / 2) < Math.Abs(best - Samples / 2)))
            {
                best = i;
                bestError = error;
            }
        }
        return best / (float)Samples;
    }
}
