/*
 * Pins how a KeyframeCurve turns a time into a value: between keys, at them, beyond the ends and
 * with too few keys for a segment. The last two tests cover key order and the field names it is
 * stored under.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class KeyframeCurveTests
{
    [Theory]
    [InlineData(-1f, 0f)]   // clamped before the first key
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1.5f, 3f)]
    [InlineData(2f, 4f)]
    [InlineData(9f, 4f)]    // clamped after the last key
    public void Linear_curve_is_a_straight_line_held_at_its_ends(float t, float expected)
    {
        Assert.Equal(expected, KeyframeCurve.Linear(0f, 0f, 2f, 4f).Evaluate(t), 5);
    }

    /// <summary>
    /// With flat ends the ease is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    public void Flat_tangents_give_the_cubic_hermite_ease(float t, float expected)
    {
        Assert.Equal(expected, KeyframeCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void Passes_through_every_key_and_steps_on_infinite_tangents()
    {
        var curve = new KeyframeCurve(
            new Keyframe(0f, 2f),
            new Keyframe(1f, -1f, 0f, float.PositiveInfinity),
            new Keyframe(3f, 5f));
        Assert.Equal(2f, curve.Evaluate(0f));
        Assert.Equal(-1f, curve.Evaluate(1f));
        Assert.Equal(-1f, curve.Evaluate(2.9f));
        Assert.Equal(5f, curve.Evaluate(3f));
    }

    [Fact]
    public void Degenerate_curves_are_constant()
    {
        // No keys give 0, and equal keys give their value at any time, even before the first.
        Assert.Equal(0f, new KeyframeCurve().Evaluate(3f));
        Assert.Equal(7f, KeyframeCurve.Constant(7f).Evaluate(-5f));
        Assert.Equal(7f, KeyframeCurve.Constant(0f, 1f, 7f).Evaluate(0.3f));
    }

    [Fact]
    public void Keys_added_out_of_order_are_kept_sorted()
    {
        var curve = new KeyframeCurve();
        curve.AddKey(1f, 10f);
        curve.AddKey(0f, 0f);
        Assert.Equal([0f, 1f], curve.keys.Select(k => k.time));
        Assert.Equal(10f, curve.Evaluate(1f));
    }

    [Fact]
    public void Curve_is_stored_as_plain_fields()
    {
        // Names and their order are both compared, so renaming or reordering a field fails here.
        var fields = SerializedFields.Of(typeof(KeyframeCurve)).Select(f => f.Name);
        Assert.Equal(["keys"], fields);
        var keyFields = SerializedFields.Of(typeof(Keyframe)).Select(f => f.Name);
        Assert.Equal(["time", "value", "inTangent", "outTangent"], keyFields);
    }
}
