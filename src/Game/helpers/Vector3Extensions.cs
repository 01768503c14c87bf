/*
 * Stateless vector helpers: conversions between plane and space coordinates, nearest-point
 * searches, random vectors and measurements against lines. InverseLerp builds on
 * InverseLerpUnclamped, and both line distances rest on the same cross product.
 */
using Engine;

namespace Vesk.Helpers;

/// <summary>Plane coordinates, nearest points, random vectors, and line helpers.</summary>
public static class Vector3Extensions
{
    public static Vec2 FromXZ(this Vec3 v) => new(v.X, v.Z);
    public static Vec2 FromYZ(this Vec3 v) => new(v.Y, v.Z);
    /// <summary>
    /// A quarter turn counter-clockwise: (1, 0) becomes (0, 1).
    /// </summary>
    public static Vec2 Rotate90AroundZ(this Vec2 v) => new(-v.Y, v.X);
    /// <summary>
    /// Undoes FromXZ except for the height, which comes back as 0.
    /// </summary>
    public static Vec3 ToXZ(this Vec2 v) => new(v.X, 0f, v.Y);
    public static Vec3 ToYZ(this Vec2 v) => new(0f, v.X, v.Y);

    public static Vec3 FindClosest(this Vec3 point, IEnumerable<Vec3> points)
    {
        float best = float.PositiveInfinity;
        // Returned unchanged for an empty sequence, so that case looks the same as a hit at the
        // point's own position.
        Vec3 result = point;
        foreach (var e in points)
        {
            float d = (point - e).LengthSquared();
            if (d < best) { best = d; result = e; }
        }
        return result;
    }

    public static Vec3 FindClosest(this Vec3 point, List<Vec3> points) => Closest(point, points);
    public static Vec3 FindClosest(this Vec3 point, Vec3[] points) => Closest(point, points);

    /// <summary>The point itself when there is none.</summary>
    static Vec3 Closest(Vec3 point, IReadOnlyList<Vec3> points)
    {
        float best = float.PositiveInfinity;
        Vec3 result = point;
        for (int i = 0; i < points.Count; i++)
        {
            float d = (point - points[i]).LengthSquared();
            if (d < best) { best = d; result = points[i]; }
        }
        return result;
    }

    public static Vec3 GetRandomVector3(float min, float max)
    {
        // The axes are drawn independently, so results fill a cube and not a sphere.
        float x = Rng.Range(min, max);
        float y = Rng.Range(min, max);
        float z = Rng.Range(min, max);
        return new Vec3(x, y, z);
    }

    public static float InverseLerpUnclamped(Vec3 a, Vec3 b, Vec3 value)
    {
        Vec3 ab = b - a;
        // Projects value onto the line through a and b, ignoring any sideways offset: a (0,0,0), b
        // (4,0,0) and value (1,5,0) give 4 / 16 = 0.25. Equal a and b divide zero by zero and give
        // NaN.
        return Vec3.Dot(value - a, ab) / Vec3.Dot(ab, ab);
    }

    public static float InverseLerp(Vec3 a, Vec3 b, Vec3 value) => MathUtil.Clamp01(InverseLerpUnclamped(a, b, value));

    /// <summary>
    /// With a unit direction the cross product's length is the perpendicular distance, whichever
    /// point on the line is passed. The line is endless in both directions.
    /// </summary>
    public static float DistanceToLine(Vec3 point, Vec3 linePoint, Vec3 lineDirection) =>
        Vec3.Cross(linePoint - point, lineDirection.Normalized).Length();

    public static float SignedDistanceToLine(Vec3 point, Vec3 linePoint, Vec3 lineDirection, Vec3 up)
    {
        Vec3 c = Vec3.Cross(linePoint - point, lineDirection.Normalized);
        float length = c.Length();
        // The sign tells the side as seen along up. For a line through the origin along X with up
        // (0,1,0), the point (0,0,2) gives -2 and (0,0,-2) gives 2.
        return Vec3.Dot(up, c) >= 0f ? length : -length;
    }

    public static bool LineLineIntersection(out Vec3 intersection, Vec3 linePoint1, Vec3 lineDirection1, Vec3 linePoint2, Vec3 lineDirection2) =>
        Vec3.LineLineIntersection(out intersection, linePoint1, lineDirection1, linePoint2, lineDirection2);
}
