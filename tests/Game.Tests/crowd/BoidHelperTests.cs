/*
 * Pins down the two direction tables of BoidHelper, one on the unit circle and one on the unit
 * sphere. Both must begin at forward and turn gradually away from it, so that the order of the
 * entries itself ranks them by how far they turn.
 */
using BoidScripts;

namespace Game.Tests.crowd;

public class BoidHelperTests
{
    /// <summary>
    /// Neighbouring angles are pi/32 apart and odd entries go to negative x: k = 3 is two steps, x
    /// = -sin(2 * pi/32) = -0.195, and k = 63 is 32 steps, straight back.
    /// </summary>
    public static TheoryData<int, float, float> CircleEntries() => new()
    {
        { 0, 0f, 1f },
        { 1, -0.0980171f, 0.9951847f },
        { 2, 0.0980171f, 0.9951847f },
        { 3, -0.1950903f, 0.9807853f },
        { 62, 0.0980171f, -0.9951847f },
        { 63, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(CircleEntries))]
    public void Circle_fans_out_alternately_from_forward(int k, float x, float y)
    {
        var d = BoidHelper.DirectionsOnUnitCircle[k];
        Assert.Equal(x, d.X, 1e-5f);
        Assert.Equal(y, d.Y, 1e-5f);
    }

    [Fact]
    public void Sphere_spirals_from_forward_to_backward()
    {
        var sphere = BoidHelper.DirectionsOnUnitSphere;
        Assert.Equal(BoidHelper.NUM_VIEW_DIRECTIONS_ON_SPHERE, sphere.Length);
        Assert.Equal(new Vec3(0, 0, 1), sphere[0]);
        Assert.Equal(0.030f, sphere[299].X, 1e-3f);
        Assert.Equal(-0.111f, sphere[299].Y, 1e-3f);
        Assert.Equal(-0.993f, sphere[299].Z, 1e-3f);
        for (int i = 0; i < sphere.Length; i++)
        {
            Assert.Equal(1f, sphere[i].Length(), 1e-5f);
            if (i > 0) Assert.True(sphere[i].Z < sphere[i - 1].Z, $"entry {i} is not further from forward than entry {i - 1}");
        }
    }

    [Fact]
    public void Circle_entries_are_unit_and_never_closer_to_forward_than_earlier_ones()
    {
        var circle = BoidHelper.DirectionsOnUnitCircle;
        Assert.Equal(BoidHelper.NUM_VIEW_DIRECTIONS_ON_CIRCLE, circle.Length);
        for (int k = 1; k < circle.Length; k++)
        {
            Assert.Equal(1f, circle[k].Length(), 1e-5f);
            // Left and right partners share the same y, so equality must pass here, unlike on the
            // sphere.
            Assert.True(circle[k].Y <= circle[k - 1].Y + 1e-6f, $"entry {k} turns back towards forward");
        }
    }
}
