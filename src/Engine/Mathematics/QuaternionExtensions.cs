/*
 * Builds and reads System.Numerics quaternions from degrees, Euler triples and direction vectors.
 * The factories go through AngleAxis or a cross product and return the identity when an input
 * direction is too short to normalise. EulerAngles reverses Euler by reading sines and cosines out
 * of the rotation matrix, and Wrap360 brings its results into range. RotateTowards relies on Angle
 * returning exactly 0 for near-equal rotations.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Rotations in the game's convention: degrees, Euler triples applied about z, then x, then y;
/// +90 degrees about +y takes +z to +x.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            Vector3 n = axis.Normalized;
            if (n == Vector3.Zero) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(n, degrees * MathUtil.Deg2Rad);
        }

        // The right-hand factor of a quaternion product acts first, so this order gives z, then x,
        // then y. EulerAngles assumes the same order, so the two must change together.
        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.AngleAxis(y, Vector3.UnitY) * Quaternion.AngleAxis(x, Vector3.UnitX) * Quaternion.AngleAxis(z, Vector3.UnitZ);

        public static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler.X, euler.Y, euler.Z);

        /// <summary>Rotation whose +z points along forward and whose +y is as close to up as possible.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            Vector3 z = forward.Normalized;
            if (z == Vector3.Zero) return Quaternion.Identity;
            Vector3 x = Vector3.Cross(up, z).Normalized;
            // Also reached when up is zero. The helper axis switches to x once z.Y reaches 0.9 in
            // size, so it is never nearly parallel to z itself: forward (0, 1, 0) gives x = (0, 0,
            // 1).
            if (x == Vector3.Zero)
            {
                // up is parallel to forward: pick any perpendicular
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z).Normalized;
            }
            Vector3 y = Vector3.Cross(z, x);
            // System.Numerics multiplies row vectors, so each row is the image of one axis;
            // transposing them would give the inverse rotation.
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0f,
                y.X, y.Y, y.Z, 0f,
                z.X, z.Y, z.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            Vector3 a = from.Normalized, b = to.Normalized;
            if (a == Vector3.Zero || b == Vector3.Zero) return Quaternion.Identity;
            float dot = Vector3.Dot(a, b);
            if (dot > 0.999999f) return Quaternion.Identity;
            // Opposite directions have a zero cross product and 1 + dot near 0, which leaves no
            // axis. A half turn about any perpendicular does the job; y replaces x when a lies
            // along x.
            if (dot < -0.999999f)
            {
                Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            Vector3 c = Vector3.Cross(a, b);
            // The parts are n·sin(t) and 1 + cos(t), whose ratio is tan(t/2), so normalising gives
            // the half-angle quaternion without trigonometry. From x to y: (0, 0, 1, 1) becomes
            // (0, 0, 0.707, 0.707), 90 degrees about z.
            return Quaternion.Normalize(new Quaternion(c, 1f + dot));
        }

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, hence the absolute value; the cap at 1 keeps
            // rounding from making Acos return NaN.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            float angle = Quaternion.Angle(from, to);
            // Angle reports 0 below about 0.16 degrees, so the last sliver snaps to the target and
            // the division below never sees 0. With 90 degrees left and a limit of 30, the Slerp
            // fraction is 1/3.
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }
    }

    extension(Quaternion q)
    {
        public Vector3 Rotate(Vector3 v) => Vector3.Transform(v, q);
        public Vector3 ForwardAxis => Vector3.Transform(Vector3.UnitZ, q);
        public Vector3 UpAxis => Vector3.Transform(Vector3.UnitY, q);
        public Vector3 RightAxis => Vector3.Transform(Vector3.UnitX, q);

        /// <summary>Euler angles in degrees, each in [0, 360), in the z-x-y convention.</summary>
        public Vector3 EulerAngles
        {
            get
            {
                Quaternion n = Quaternion.Normalize(q);
                // Rotation matrix entries of R = Ry * Rx * Rz (column-vector convention).
                float x = n.X, y = n.Y, z = n.Z, w = n.W;
                float m12 = 2f * (y * z - w * x); // row 1 (y), column 2 (z)
                // For this order m12 is -sin(x). Asin only yields -90 to 90, so other triples come
                // back in an equivalent form: (120, 0, 0) reads as (60, 180, 180).
                float sinX = Math.Clamp(-m12, -1f, 1f);
                float ax, ay, az;
                if (MathF.Abs(sinX) < 0.99999f)
                {
                    ax = MathF.Asin(sinX);
                    float m02 = 2f * (x * z + w * y);
                    float m22 = 1f - 2f * (x * x + y * y);
                    float m10 = 2f * (x * y + w * z);
                    float m11 = 1f - 2f * (x * x + z * z);
                    ay = MathF.Atan2(m02, m22);
                    az = MathF.Atan2(m10, m11);
                }
                else
                {
                    // Looking straight up or down, y and z turn about the same line and only their
                    // combination is known. All of it goes to z: (90, 30, 0) reads as (90, 0,
                    // 330).
                    ax = MathF.CopySign(MathF.PI / 2f, sinX);
                    float m01 = 2f * (x * y - w * z);
                    float m00 = 1f - 2f * (y * y + z * z);
                    ay = 0f;
                    az = MathF.Atan2(-m01, m00);
                }
                return new Vector3(Wrap360(ax * MathUtil.Rad2Deg), Wrap360(ay * MathUtil.Rad2Deg), Wrap360(az * MathUtil.Rad2Deg));
            }
        }
    }

    static float Wrap360(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f) r += 360f;
        // A tiny negative angle plus 360 can round to exactly 360, which would break the half-open
        // range.
        return r >= 360f ? 0f : r;
    }
}
