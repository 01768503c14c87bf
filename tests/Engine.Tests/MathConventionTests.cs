/*
 * Pins down the conventions of the maths types: the direction of rotation, the order of Euler
 * angles, and the results for zero or tiny input. Rotations are compared by what they do to a
 * vector, because different angles or quaternions can stand for the same turn.
 */
using Engine;

namespace Engine.Tests;

public class MathConventionTests
{
    /// <summary>
    /// Passes when the points lie closer than the tolerance, since rotations in float do not come
    /// out exact. The message shows both vectors on failure.
    /// </summary>
    static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vec3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Quarter_turn_about_up_takes_forward_to_right()
    {
        Near(new Vec3(1, 0, 0), Quat.AngleAxis(90f, Vec3.UnitY).Rotate(new Vec3(0, 0, 1)));
        Near(new Vec3(1, 0, 0), Quat.Euler(0, 90, 0).Rotate(Vec3.UnitZ));
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        Quat q = Quat.Euler(30, 40, 50);
        // A product acts from right to left on a vector, so the rightmost factor, z, turns it
        // first.
        Quat expected = Quat.AngleAxis(40, Vec3.UnitY) * Quat.AngleAxis(30, Vec3.UnitX) * Quat.AngleAxis(50, Vec3.UnitZ);
        var v = new Vec3(0.3f, -0.7f, 1.1f);
        Near(expected.Rotate(v), q.Rotate(v));
    }

    [Theory]
    [InlineData(30, 40, 50)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 180)]
    [InlineData(90, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quat q = Quat.Euler(x, y, z);
        // The angles may come back as another triple, such as -90 for 270, so the check is on the
        // rotated vector. At x = 90 the y and z turns share an axis and cannot be told apart.
        Quat back = Quat.Euler(q.EulerAngles);
        var v = new Vec3(0.2f, 0.5f, 0.9f);
        Near(q.Rotate(v), back.Rotate(v));
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_up()
    {
        Quat q = Quat.LookRotation(new Vec3(1, 0, 0), Vec3.UnitY);
        Near(new Vec3(1, 0, 0), q.Rotate(Vec3.UnitZ));
        Near(Vec3.UnitY, q.Rotate(Vec3.UnitY));
        // With forward along x and up along y, right is up × forward = -z.
        Near(new Vec3(0, 0, -1), q.Rotate(Vec3.UnitX));
        // A zero direction gives the identity, not NaN.
        Assert.Equal(Quat.Identity, Quat.LookRotation(Vec3.Zero));
    }

    /// <summary>
    /// The cut-off lies at 0.00001: that length still gives the zero vector, while 0.000011 is
    /// scaled up to length 1.
    /// </summary>
    [Theory]
    [InlineData(0.00001f, 0f)]
    [InlineData(0.000011f, 1f)]
    [InlineData(3f, 1f)]
    public void Normalising_tiny_vectors_gives_zero(float length, float expectedLength)
    {
        Assert.Equal(expectedLength, new Vec3(length, 0, 0).Normalized.Length(), 4);
    }

    [Fact]
    public void Signed_angle_follows_the_axis()
    {
        Assert.Equal(90f, Vec3.SignedAngle(Vec3.UnitZ, Vec3.UnitX, Vec3.UnitY), 3);
        Assert.Equal(-90f, Vec3.SignedAngle(Vec3.UnitX, Vec3.UnitZ, Vec3.UnitY), 3);
        // A zero vector has no direction; the angle is defined as 0.
        Assert.Equal(0f, Vec3.SignedAngle(Vec3.Zero, Vec3.UnitZ, Vec3.UnitY));
    }

    [Fact]
    public void Sign_of_zero_is_plus_one() => Assert.Equal(1f, MathUtil.Sign(0f));

    [Fact]
    public void Random_draw_rules()
    {
        // The fixed seed makes the draws repeatable. The integer range leaves out its upper end,
        // so Range(0, 3) gives 0 to 2, and an empty range such as (5, 5) returns its lower bound.
        Rng.Seed(3);
        for (int i = 0; i < 2000; i++)
        {
            int n = Rng.Range(0, 3);
            Assert.InRange(n, 0, 2);
            float f = Rng.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        Assert.Equal(5, Rng.Range(5, 5));
    }
}
