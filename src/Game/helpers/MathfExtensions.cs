namespace Vesk.Helpers;

/// <summary>Scalar helpers and the circle constants as 32-bit floats.</summary>
public static class MathfExtensions
{
    public const float PI = MathF.PI;
    public const float TAU = MathF.Tau;

    public static Vec2 GetUnitVectorByAngle(float angleRad) => new(MathF.Cos(angleRad), MathF.Sin(angleRad));

    public static float InverseLerpUnclamped(float a, float b, float value) => (value - a) / (b - a);
}
