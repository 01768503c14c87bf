using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>
/// The vector helpers the path tools need. The tools build without the game, so they carry
/// their own copies with the game's semantics: the first of equally near elements wins.
/// </summary>
internal static class PathGeometry
{
    /// <summary>Index of the point nearest to <paramref name="point"/>, or -1 for an empty list.</summary>
    public static int IndexOfClosest(Vec3 point, IReadOnlyList<Vec3> points)
    {
        float best = float.PositiveInfinity;
        int index = -1;
        for (int i = 0; i < points.Count; i++)
        {
            float d = (point - points[i]).LengthSquared();
            if (d < best) { best = d; index = i; }
        }
        return index;
    }

    /// <summary>The object whose world position is nearest to the point object's; none and index 0 for an empty list.</summary>
    public static SceneObject? FindClosest(SceneObject point, IReadOnlyList<SceneObject> objects, out int index)
    {
        float best = float.PositiveInfinity;
        SceneObject? result = null;
        index = 0;
        Vec3 origin = point.Position;
        for (int i = 0; i < objects.Count; i++)
        {
            float d = (origin - objects[i].Position).LengthSquared();
            if (d < best) { best = d; result = objects[i]; index = i; }
        }
        return result;
    }

    /// <summary>Position of the projection of value on the line a-b: 0 at a, 1 at b; 0 when a and b coincide.</summary>
    public static float InverseLerpUnclamped(Vec3 a, Vec3 b, Vec3 value)
    {
        Vec3 ab = b - a;
        float sq = Vec3.Dot(ab, ab);
        return sq == 0f ? 0f : Vec3.Dot(value - a, ab) / sq;
    }

    /// <summary>Spherical interpolation of directions (lengths are interpolated linearly), t clamped to [0, 1].</summary>
    public static Vec3 Slerp(Vec3 a, Vec3 b, float t)
    {
        t = MathUtil.Clamp01(t);
        float la = a.Length(), lb = b.Length();
        if (la < MathUtil.Epsilon || lb < MathUtil.Epsilon) return Vec3.Lerp(a, b, t);
        Quat turn = Quat.Slerp(Quat.Identity, Quat.FromToRotation(a, b), t);
        return turn.Rotate(a / la) * MathUtil.LerpUnclamped(la, lb, t);
    }
}
