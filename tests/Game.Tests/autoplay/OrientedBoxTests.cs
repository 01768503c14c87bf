/*
 * Checks how far a turned box reaches across the road within a slice along it, using a bar at
 * several angles.
 */
using Vesk.Autoplay;

namespace Game.Tests.Autoplay;

public class OrientedBoxTests
{
    // A spinner's bar, 7 long and 0.4 thick, turning about a hub 50 along the road.
    static OrientedBox Bar(float degrees) =>
        new(50f, 0f, 3.5f, 0.2f, MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

    /// <summary>
    /// At 45 degrees the slice 1 to 1.5 past the hub puts the centre line at 1 to 1.5 sideways; the
    /// thickness adds 0.2 / cos 45 = 0.28 each way, giving about 0.7 to 1.8.
    /// </summary>
    public static TheoryData<string, OrientedBox, float, float, bool, float, float> Cases => new()
    {
        { "lying along the road it is thin across it", Bar(0f), 49f, 51f, true, -0.2f, 0.2f },
        { "lying across the road it spans it", Bar(90f), 49.5f, 50.5f, true, -3.5f, 3.5f },
        { "lying across the road it is not found past its thickness", Bar(90f), 52f, 53f, false, 0f, 0f },
        { "turned halfway a slice of it is a short run to one side", Bar(45f), 51f, 51.5f, true, 0.7f, 1.8f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reaches_across_the_road_as_far_as_its_turned_outline_does(string why, OrientedBox box, float from, float to, bool found, float min, float max)
    {
        Assert.True(box.LateralWithin(from, to, out float lo, out float hi) == found, why);
        // On a miss the limits are not compared.
        if (!found) return;
        Assert.True(MathF.Abs(lo - min) < 0.05f && MathF.Abs(hi - max) < 0.05f, $"{why}: [{lo:0.00}, {hi:0.00}]");
    }
}
