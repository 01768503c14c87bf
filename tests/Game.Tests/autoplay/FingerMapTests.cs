/*
 * Checks that FingerMap turns a steering value back into the finger position that yields it,
 * clamping values beyond the curve.
 */
using Engine.Animation;
using Vesk.Autoplay;

namespace Game.Tests.Autoplay;

public class FingerMapTests
{
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.5f, 0.25f)]
    [InlineData(3f, 1f)]
    public void A_straight_curve_is_inverted(float input, float fraction) =>
        Assert.Equal(fraction, new FingerMap(KeyframeCurve.Linear(0f, -1f, 1f, 1f)).FractionFor(input), 3);

    [Theory]
    [InlineData(1f, 0.8f)]
    [InlineData(-1f, 0.2f)]
    [InlineData(0f, 0.5f)]
    public void A_curve_that_saturates_is_reached_as_near_the_middle_as_it_allows(float input, float fraction)
    {
        // The curve is flat outside 0.2 to 0.8, so every position from 0.8 up gives 1 and the
        // nearest to the middle must win.
        var curve = new KeyframeCurve(new Keyframe(0f, -1f), new Keyframe(0.2f, -1f), new Keyframe(0.8f, 1f), new Keyframe(1f, 1f));
        Assert.Equal(fraction, new FingerMap(curve).FractionFor(input), 2);
    }
}
