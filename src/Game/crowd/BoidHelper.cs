using Vesk.Helpers;

namespace BoidScripts;

/// <summary>
/// The probe directions of collision avoidance, ordered by growing angle from local forward (+z):
/// a golden-angle spiral over the sphere and an alternating fan over the circle.
/// </summary>
public static class BoidHelper
{
    public const int NUM_VIEW_DIRECTIONS_ON_SPHERE = 300;
    public const int NUM_VIEW_DIRECTIONS_ON_CIRCLE = 64;

    // 2π times the golden ratio, π/2 and π/32 as 32-bit floats.
    const float GoldenAngleStep = 10.166408f;
    const float HalfPi = 1.5707964f;
    const float CircleStep = 0.09817477f;

    public static readonly Vec3[] DirectionsOnUnitSphere = BuildSphere();
    public static readonly Vec2[] DirectionsOnUnitCircle = BuildCircle();

    static Vec3[] BuildSphere()
    {
        var directions = new Vec3[NUM_VIEW_DIRECTIONS_ON_SPHERE];
        for (int i = 0; i < directions.Length; i++)
        {
            float u = i / -(float)NUM_VIEW_DIRECTIONS_ON_SPHERE * 2f + 1f;
            float inclination = MathF.Acos(u);
            float azimuth = i * GoldenAngleStep;
            float sin = MathF.Sin(inclination);
            directions[i] = new Vec3(sin * MathF.Cos(azimuth), sin * MathF.Sin(azimuth), MathF.Cos(inclination));
        }
        return directions;
    }

    static Vec2[] BuildCircle()
    {
        var directions = new Vec2[NUM_VIEW_DIRECTIONS_ON_CIRCLE];
        for (int k = 0; k < directions.Length; k++)
        {
            // Even entries fan out to one side, odd ones to the other, one step further each pair.
            float sign = k % 2 == 0 ? -1f : 1f;
            int count = k % 2 == 0 ? k / 2 : (k + 1) / 2;
            float angle = sign * CircleStep * count + HalfPi;
            directions[k] = MathfExtensions.GetUnitVectorByAngle(angle);
        }
        return directions;
    }
}
