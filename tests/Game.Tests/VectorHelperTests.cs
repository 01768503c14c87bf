/*
 * Pins down the edge cases of the vector and scene object helpers: ties and empty input in closest
 * searches, degenerate lines, parallel and skew intersections, and values outside a segment. The
 * expected values are simple enough to work out by hand. A GameHost lives as long as each test,
 * since some tests create scene objects.
 */
using Engine;
using Vesk.Helpers;

namespace Game.Tests;

public class VectorHelperTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    [Fact]
    public void Closest_point_prefers_the_first_of_equals_and_returns_the_query_when_empty()
    {
        var p = new Vec3(0, 0, 0);
        Assert.Equal(p, p.FindClosest(new List<Vec3>()));
        // The first two points are both at distance 1, so order decides. The same points go in as
        // an array, a list and a plain enumerable, which must agree.
        var pts = new[] { new Vec3(1, 0, 0), new Vec3(-1, 0, 0), new Vec3(5, 0, 0) };
        Assert.Equal(pts[0], p.FindClosest(pts));
        Assert.Equal(pts[0], p.FindClosest(pts.ToList()));
        Assert.Equal(pts[0], p.FindClosest(pts.AsEnumerable()));
        // A NaN distance compares false with everything, so a search that took the first point as
        // its best without care would never let go of it.
        Assert.Equal(new Vec3(2, 0, 0), p.FindClosest(new[] { new Vec3(float.NaN, 0, 0), new Vec3(2, 0, 0) }));
    }

    [Fact]
    public void Closest_object_reports_its_index()
    {
        var origin = new SceneObject("o");
        var near = new SceneObject("near") { Position = new Vec3(0, 0, 1) };
        var far = new SceneObject("far") { Position = new Vec3(0, 0, 9) };
        Assert.Same(near, origin.FindClosest(new[] { far, near }, out int index));
        Assert.Equal(1, index);
        Assert.Null(origin.FindClosest(Array.Empty<SceneObject>(), out index));
        // An empty search also reports index 0, so callers must test the returned object for null,
        // not the index.
        Assert.Equal(0, index);
        Assert.Same(origin, origin.FindClosest(new List<SceneObject> { far, origin }));
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 1f)]
    [InlineData(-1f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 3f, 0f)]
    public void Signed_distance_to_the_forward_line(float x, float y, float z, float expected)
    {
        float d = Vector3Extensions.SignedDistanceToLine(new Vec3(x, y, z), Vec3.Zero, Vec3.UnitZ, Vec3.UnitY);
        Assert.Equal(expected, d, 5);
        // Negative zero equals zero, so the comparison above cannot see it and the sign bit is
        // checked separately.
        if (expected == 0f) Assert.False(float.IsNegative(d));
    }

    [Fact]
    public void Distances_to_a_degenerate_line_are_zero()
    {
        // A direction of length 0.000001 is treated as no direction: the result is 0, although the
        // point lies 3 away from the origin.
        Assert.Equal(0f, Vector3Extensions.DistanceToLine(new Vec3(3, 0, 0), Vec3.Zero, new Vec3(0, 0, 0.000001f)));
        Assert.Equal(0f, Vector3Extensions.SignedDistanceToLine(new Vec3(3, 0, 0), Vec3.Zero, Vec3.Zero, Vec3.UnitY));
    }

    public static TheoryData<Vec3, Vec3, Vec3, Vec3, bool> Lines => new()
    {
        { Vec3.Zero, new Vec3(1, 0, 0), new Vec3(5, 0, 5), new Vec3(0, 0, -1), true },
        { Vec3.Zero, new Vec3(1, 0, 0), new Vec3(0, 0, 5), new Vec3(1, 0, 0), false },
        { Vec3.Zero, new Vec3(1, 0, 0), new Vec3(0, 3, 5), new Vec3(0, 0, 1), false },
        { Vec3.Zero, new Vec3(0.01f, 0, 0), new Vec3(5, 0, 5), new Vec3(0, 0, -0.01f), false },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Line_intersections(Vec3 p1, Vec3 d1, Vec3 p2, Vec3 d2, bool hits)
    {
        bool result = Vector3Extensions.LineLineIntersection(out var point, p1, d1, p2, d2);
        Assert.Equal(hits, result);
        Assert.Equal(hits ? new Vec3(5, 0, 0) : Vec3.Zero, point);
    }

    [Fact]
    public void Inverse_lerp_along_a_segment()
    {
        var a = Vec3.Zero; var b = new Vec3(0, 0, 10);
        Assert.Equal(0f, Vector3Extensions.InverseLerp(a, b, new Vec3(0, 0, -5)));
        Assert.Equal(1f, Vector3Extensions.InverseLerp(a, b, new Vec3(0, 0, 15)));
        // Only the part along the segment counts: the 4 sideways is ignored and 2.5 of 10 gives
        // 0.25.
        Assert.Equal(0.25f, Vector3Extensions.InverseLerp(a, b, new Vec3(4, 0, 2.5f)), 5);
        Assert.Equal(-1f, Vector3Extensions.InverseLerpUnclamped(a, b, new Vec3(0, 0, -10)), 5);
    }

    [Fact]
    public void Plane_conversions_and_random_vectors()
    {
        Assert.Equal(new Vec2(0, 1), Vector3Extensions.Rotate90AroundZ(new Vec2(1, 0)));
        Assert.Equal(new Vec3(1, 0, 2), new Vec2(1, 2).ToXZ());
        Assert.Equal(new Vec3(0, 1, 2), new Vec2(1, 2).ToYZ());
        // Equal bounds leave a single possible value, which makes the random result testable.
        Assert.Equal(new Vec3(2, 2, 2), Vector3Extensions.GetRandomVector3(2f, 2f));
        Assert.Equal(new Vec2(0, 1).X, MathfExtensions.GetUnitVectorByAngle(MathfExtensions.PI / 2).X, 5);
    }
}
