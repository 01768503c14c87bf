/*
 * Adds game-style helpers to the System.Numerics vectors: named axes, angles, projection,
 * stepping, smoothing and safe normalising. Except for SmoothDamp, which updates the caller's
 * velocity, the methods keep no state and return new values. Degenerate input is caught before
 * each division, so a zero vector gives a defined result instead of NaN. The quaternion helpers
 * compare Normalized with zero to detect unusable directions.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Vector conventions of the game world: y up, z forward, x right; normalising a vector of
/// length 0.00001 or less gives zero; angles in degrees.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 Up => Vector3.UnitY;
        public static Vector3 Down => -Vector3.UnitY;
        public static Vector3 Forward => Vector3.UnitZ;
        public static Vector3 Back => -Vector3.UnitZ;
        public static Vector3 Right => Vector3.UnitX;
        public static Vector3 Left => -Vector3.UnitX;

        /// <summary>Unsigned angle in degrees; 0 when either vector is zero.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            // One square root of the product replaces two lengths. The clamp below matters because
            // rounding can push the cosine of parallel vectors just past 1, where Acos returns
            // NaN.
            float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            float dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * MathUtil.Rad2Deg;
        }

        /// <summary>Unsigned angle, negated when dot(axis, cross(from, to)) &lt; 0.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float angle = Vector3.Angle(from, to);
            // From z to x about y gives +90, matching the sense of a positive turn in the
            // quaternion helpers. Parallel and opposite vectors have a zero cross product, so they
            // keep the unsigned 0 or 180.
            return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            Vector3 delta = target - current;
            float distance = delta.Length();
            // Returning the target itself avoids overshoot and rounding drift. The zero test
            // matters for a negative step, which moves away from the target and would otherwise
            // divide 0 by 0 when already there.
            if (distance <= maxDistanceDelta || distance == 0f) return target;
            return current + delta / distance * maxDistanceDelta;
        }

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            float sq = v.LengthSquared();
            // Comparing squares spares the root for vectors already short enough. (3, 4, 0) with a
            // limit of 2.5 has 25 > 6.25 and becomes (1.5, 2, 0).
            if (sq > maxLength * maxLength && sq > 0f) return v / MathF.Sqrt(sq) * maxLength;
            return v;
        }

        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathUtil.Clamp01(t));

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
        {
            float sq = planeNormal.LengthSquared();
            // float.Epsilon is the smallest positive float, so only a squared length of exactly 0
            // (or one that underflows to it) is caught; with no plane to project on, v is returned
            // unchanged.
            if (sq < float.Epsilon) return v;
            // Dividing by the squared length means the normal need not be a unit vector: (1, 2, 3)
            // with normal (0, 2, 0) gives 4 / 4 = 1 and (1, 0, 3).
            return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            // Without a direction the projection is zero, whereas ProjectOnPlane returns v, so the
            // two results still add up to v.
            if (sq < float.Epsilon) return Vector3.Zero;
            return onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        /// <summary>Where two coplanar, non-parallel lines meet; false and zero otherwise (raw direction lengths count).</summary>
        public static bool LineLineIntersection(out Vector3 intersection, Vector3 linePoint1, Vector3 lineDirection1, Vector3 linePoint2, Vector3 lineDirection2)
        {
            Vector3 v = linePoint2 - linePoint1;
            Vector3 c12 = Vector3.Cross(lineDirection1, lineDirection2);
            Vector3 c32 = Vector3.Cross(v, lineDirection2);
            // Zero when the line between the two points lies in the plane of both directions, that
            // is, when the lines are coplanar.
            float planar = Vector3.Dot(v, c12);
            float sq = c12.LengthSquared();
            // Both limits scale with the direction lengths: perpendicular directions of length
            // 0.05 give sq = 0.00000625 and are rejected as if parallel.
            if (MathF.Abs(planar) < 0.0001f && sq > 0.0001f)
            {
                // The quotient is the position along the first line in units of lineDirection1 and
                // may be negative, as these are lines and not segments. From the origin along x,
                // against (2, -1, 0) along y, it is 2 and the point is (2, 0, 0).
                intersection = linePoint1 + lineDirection1 * (Vector3.Dot(c32, c12) / sq);
                return true;
            }
            intersection = Vector3.Zero;
            return false;
        }

        // Each axis is smoothed on its own. The caller must pass the same velocity variable on
        // every call, since it carries the motion from one step to the next.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
            var result = new Vector3(
                MathUtil.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
                MathUtil.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
                MathUtil.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
            velocity = new Vector3(vx, vy, vz);
            return result;
        }
    }

    extension(Vector3 v)
    {
        public float Magnitude => v.Length();
        public float SqrMagnitude => v.LengthSquared();

        /// <summary>The unit vector, or zero when the length is 0.00001 or less.</summary>
        public Vector3 Normalized
        {
            get
            {
                float length = v.Length();
                // The too-short case returns an exact zero so callers can test for it with ==. A
                // NaN length fails the comparison and gives zero too.
                return length > MathUtil.Epsilon ? v / length : Vector3.Zero;
            }
        }

        public Vector3 WithX(float x) => new(x, v.Y, v.Z);
        public Vector3 WithY(float y) => new(v.X, y, v.Z);
        public Vector3 WithZ(float z) => new(v.X, v.Y, z);
        // World z lands in the Y of the result: (1, 2, 3) gives (1, 3).
        public Vector2 Xz => new(v.X, v.Z);
    }

    extension(Vector2)
    {
        public static float Angle(Vector2 from, Vector2 to)
        {
            float denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            float dot = Math.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * MathUtil.Rad2Deg;
        }
    }

    extension(Vector2 v)
    {
        public float Magnitude => v.Length();
        public float SqrMagnitude => v.LengthSquared();
        public Vector2 Normalized
        {
            get
            {
                float length = v.Length();
                // Same rule as for Vector3: too short a vector gives an exact zero rather than a
                // division by almost nothing.
                return length > MathUtil.Epsilon ? v / length : Vector2.Zero;
            }
        }
    }
}
