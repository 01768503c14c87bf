/*
 * Exercises path followers, which turn scene markers into positions, directions and rotations
 * looked up by distance travelled. Single arcs, straights and ramps come first, then followers
 * chained by a combined follower or a controller, and last a runner placed by its ratio along the
 * path. Distance lookups rely on an earlier step: Initialize takes the distance at which a
 * follower starts and returns the one at which it ends, while a controller gets its followers from
 * Reset. Each test runs in its own instance with its own headless host, whose log two of the tests
 * read.
 */
using Engine;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.PathFollower;

namespace Path.Tests;

public class PathFollowerTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Length of a quarter turn of radius 5: 5 * pi / 2 = 7.853982.
    /// </summary>
    static readonly float QuarterArc = 7.853982f;

    [Theory]
    [InlineData(5f, 5f, 90f, 5f, -90f, 7.853982f)]     // turning right
    [InlineData(-5f, 5f, -90f, -5f, 90f, 7.853982f)]   // turning left
    [InlineData(10f, 0f, 180f, 5f, -180f, 15.707964f)] // half turn
    public void Arc_layout_from_the_markers(float endX, float endZ, float endYaw, float centerX, float angle, float length)
    {
        // The start marker sits at the origin facing +z, so the centre must lie on the x axis. For
        // the end (5, 0, 5) facing 90 degrees it is (5, 0, 0), with radius 5. A right turn has a
        // positive yaw but a negative totalAngle.
        var arc = Pieces.Arc("Arc", new Vec3(endX, 0, endZ), endYaw);

        // The return value is the start distance plus the length, so from 0 it equals the length
        // itself.
        float end = arc.Initialize(0f);

        Pieces.Near(new Vec3(centerX, 0, 0), arc.center);
        Assert.Equal(5f, arc.radius, 4);
        Assert.Equal(angle, arc.totalAngle, 3);
        Assert.Equal(length, arc.length, 4);
        Assert.Equal(length, end, 4);
        Assert.True(arc.Initialized);
    }

    [Fact]
    public void Right_arc_samples_position_and_direction_by_distance()
    {
        var arc = Pieces.Arc("Arc", new Vec3(5, 0, 5), 90f);
        arc.Initialize(0f);

        // Halfway is 45 degrees round the centre (5, 0, 0): x = 5 - 5 * cos 45 = 1.464 and z = 5 *
        // sin 45 = 3.536.
        Pieces.Near(new Vec3(1.464f, 0, 3.536f), arc.GetPositionAtDistance(QuarterArc / 2f));
        Pieces.Near(new Vec3(0, 0, 1), arc.GetDirectionAtDistance(0f));
        Pieces.Near(new Vec3(1, 0, 0), arc.GetDirectionAtDistance(QuarterArc));
        Pieces.Near(new Vec3(5, 0, 5), arc.GetPositionAtDistance(QuarterArc));
        Pieces.SameRotation(Quat.Euler(0, 90, 0), arc.GetRotationAtDistance(QuarterArc));
    }

    [Fact]
    public void Force_right_angle_snaps_the_turn_and_its_length()
    {
        // The end of an 88 degree right turn of radius 5.
        float a = 88f * MathUtil.Deg2Rad;
        // The start lies at angle zero from the centre (5, 0, 0), so after turning by a the point
        // is 5 - 5 * cos a across and 5 * sin a ahead.
        var end = new Vec3(5f - 5f * MathF.Cos(a), 0, 5f * MathF.Sin(a));
        var arc = Pieces.Arc("Arc", end, 88f);
        arc.Initialize(0f);
        Assert.Equal(-88f, arc.totalAngle, 2);

        arc.forceRightAngle = true;
        // The flag takes effect when the layout is worked out, so Initialize has to run again
        // before the angle and length change.
        arc.Initialize(0f);

        Assert.Equal(-90f, arc.totalAngle);
        // The length must follow the snapped angle: a quarter of the full circle 2 * pi * radius,
        // not 88/360 of it.
        Assert.Equal(arc.radius * 6.2831855f / 4f, arc.length, 4);
    }

    [Fact]
    public void An_arc_ending_straight_ahead_has_its_centre_at_zero_without_a_message()
    {
        // With both markers facing the same way there is no turn to find a centre for. The piece
        // stands at x = 3 so that a centre of zero can be told apart from the start marker's
        // position.
        var arc = Pieces.Arc("Arc", new Vec3(0, 0, 10), 0f, position: new Vec3(3, 0, 0));
        arc.Initialize(0f);
        Assert.Equal(Vec3.Zero, arc.center);
        Assert.Empty(_host.LogEntries);
    }

    [Theory]
    [InlineData(5f, 90f, 0.7071f)]
    [InlineData(-5f, -90f, -0.7071f)]
    public void Arc_position_relations_follow_the_direction_of_travel(float endX, float endYaw, float midDirectionX)
    {
        var arc = Pieces.Arc("Arc", new Vec3(endX, 0, 5), endYaw);
        arc.Initialize(0f);
        Vec3 middle = arc.GetPositionAtDistance(arc.length / 2f);

        Assert.True(arc.Evaluate(middle, out float t));
        Assert.Equal(0.5f, t, 3);
        // One unit behind the start marker is off the arc, so Evaluate returns false.
        Assert.False(arc.Evaluate(new Vec3(0, 0, -1), out _));
        // Lifting the point by 2 leaves the direction unchanged: height plays no part in finding
        // the place on the arc.
        Pieces.Near(new Vec3(midDirectionX, 0, 0.7071f), arc.EvaluateDirection(middle + new Vec3(0, 2, 0)));
        // The expression equals centre + 1.5 * (middle - centre), a point on the same ray but 7.5
        // from the centre instead of 5, then raised by 2. It has to come back to the middle of the
        // arc.
        Pieces.Near(middle, arc.EvaluatePosition(middle * 1.5f - arc.center * 0.5f + new Vec3(0, 2, 0)));
    }

    [Fact]
    public void Straight_relations_project_onto_the_segment()
    {
        var piece = Pieces.Straight("S", 10);
        var straight = piece.GetComponent<StraightPathFollower>()!;

        // Only the part along the segment counts: z = 4 of 10 gives t = 0.4, and the sideways 2 is
        // dropped. No Initialize is needed for these relations.
        Assert.True(straight.Evaluate(new Vec3(2, 0, 4), out float t));
        Assert.Equal(0.4f, t, 4);
        Assert.False(straight.Evaluate(new Vec3(0, 0, 12), out _));
        // A point past the end is held at the end marker, even though Evaluate reports such a
        // point as off the segment.
        Pieces.Near(new Vec3(0, 0, 10), straight.EvaluatePosition(new Vec3(1, 0, 12)));
        Assert.Equal(10f, straight.GetPathLength(), 4);
    }

    // A straight piece of length 10 along +z, then the right-turning arc.
    (PathFollowerController Controller, StraightPathFollower Straight, CircularPathFollower Arc) StraightThenArc()
    {
        var root = SceneObject.CreateDetached("Level");
        var straight = Pieces.Straight("Straight", 10, root);
        var arc = Pieces.Arc("Arc", new Vec3(5, 0, 5), 90f, root, new Vec3(0, 0, 10));
        var data = root.AddComponent<PathData>();
        // The path data must be on the object before Reset runs, because Reset looks it up to
        // collect the followers. With just two pieces, the start and end components describe the
        // whole path.
        data.startComponent = straight;
        data.endComponent = arc.GetComponent<PathComponent>();
        var controller = root.AddComponent<PathFollowerController>();
        controller.Reset();
        return (controller, straight.GetComponent<StraightPathFollower>()!, arc);
    }

    [Fact]
    public void Controller_lays_segments_end_to_end()
    {
        var (controller, straight, arc) = StraightThenArc();

        Assert.Equal([straight, arc], controller.pathFollowers);
        Assert.Equal(17.853981f, controller.totalLength, 4);
        // Here endLength is 10, the distance at which the arc begins, and not the total of 17.854.
        Assert.Equal(10f, controller.endLength, 4);
        Assert.Equal(10f, arc.startLength, 4);
        // The joint at 10 belongs to both segments, and the earlier one is returned.
        Assert.Same(straight, controller.GetPathFollowerAtDistance(10f));
        Pieces.Near(new Vec3(5, 0, 15), controller.GetPositionAtRatio(1f));
        Pieces.Near(new Vec3(1.464f, 0, 13.536f), controller.GetPositionAtDistance(10f + QuarterArc / 2f));
        // A round trip: ratio 0.5 becomes distance 8.927, which must turn back into 0.5.
        Assert.Equal(0.5f, controller.GetNormalizedRatio(controller.GetPathDistance(0.5f)), 5);
    }

    /// <summary>
    /// The path covers 0 to 17.854, so both values fall just outside it. Distances are not clamped
    /// to the nearest end.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(18f)]
    public void Controller_distances_off_the_path_give_zero_and_identity(float distance)
    {
        var (controller, _, _) = StraightThenArc();
        Assert.Equal(Vec3.Zero, controller.GetPositionAtDistance(distance));
        Assert.Equal(Vec3.Zero, controller.GetDirectionAtDistance(distance));
        Assert.Equal(Quat.Identity, controller.GetRotationAtDistance(distance));
    }

    [Fact]
    public void Controller_without_path_data_reports_it()
    {
        var controller = SceneObject.CreateDetached("Level").AddComponent<PathFollowerController>();
        controller.Reset();
        // Comparing the whole log also proves that nothing else was reported. The follower list
        // ends up empty rather than null.
        Assert.Equal([new LogEntry(LogLevel.Info, "Path data could not be found.")], _host.LogEntries);
        Assert.Empty(controller.pathFollowers);
    }

    [Fact]
    public void Combined_follower_strings_its_parts_together()
    {
        var first = Pieces.Straight("First", 3).GetComponent<StraightPathFollower>()!;
        var second = Pieces.Straight("Second", 4, position: new Vec3(0, 0, 3)).GetComponent<StraightPathFollower>()!;
        var combined = SceneObject.CreateDetached("Combined").AddComponent<CombinedPathFollower>();
        combined.pathFollowers = [first, second];

        // Each part starts where the one before it ended: 2 + 3 = 5, then 5 + 4 = 9, which is
        // returned as the end of the whole.
        Assert.Equal(9f, combined.Initialize(2f), 4);

        Assert.Equal((2f, 9f), (combined.startLength, combined.endLength));
        Assert.Equal((2f, 5f), (first.startLength, first.endLength));
        Assert.Equal((5f, 9f), (second.startLength, second.endLength));
        // Distances count from the start of the path, not of this follower: 7 lies 2 into the
        // second part, which begins at z = 3, hence z = 5.
        Pieces.Near(new Vec3(0, 0, 5), combined.GetPositionAtDistance(7f));
        Assert.Equal(Vec3.Zero, combined.GetPositionAtDistance(9.5f));
        // The ratio is taken within the follower's own range: (5.5 - 2) / 7 = 0.5.
        Assert.Equal(0.5f, combined.GetNormalizedRatio(5.5f), 4);
    }

    [Fact]
    public void Runner_stands_at_its_ratio_along_the_path()
    {
        var root = SceneObject.CreateDetached("Level");
        // The root is moved and turned so that mixing up local and world coordinates would put the
        // runner in the wrong place.
        root.Position = new Vec3(2, 0, 3);
        root.Rotation = Quat.Euler(0, 30, 0);
        var first = Pieces.Straight("First", 10, root, new Vec3(1, 0, 0));
        var data = root.AddComponent<PathData>();
        // With no end component set, the path is this single piece, and ratio 1 must reach its end
        // marker.
        data.startComponent = first;
        var controller = root.AddComponent<PathFollowerController>();
        controller.Reset();
        var runner = SceneObject.CreateDetached("Runner").AddComponent<PathRunner>();
        runner.pathFollowerController = controller;

        // The ratio has not been set yet, and the runner is expected at the start marker.
        runner.OnValidate();
        Pieces.Near(first.startPoint!.Position, runner.SceneObject.Position);
        Pieces.SameRotation(first.startPoint.Rotation, runner.SceneObject.Rotation);

        runner.ratio = 1f;
        runner.OnValidate();
        Pieces.Near(first.endPoint!.Position, runner.SceneObject.Position);
    }

    [Fact]
    public void A_ramp_eases_its_height_from_marker_to_marker_over_its_run_on_the_ground()
    {
        var root = SceneObject.CreateDetached("Level");
        var ramp = Pieces.Ramp("Climb", 18f, 2.5f, root, new Vec3(0f, 0f, 10f));
        // The length is the run on the ground, 18, not the longer sloping distance, so starting at
        // 10 it ends at 28.
        Assert.Equal(28f, ramp.Initialize(10f), 4);
        Assert.Equal(18f, ramp.GetPathLength(), 4);
        Assert.Equal(2.5f, ramp.Rise, 4);
        // The height follows 3t² - 2t³ times the rise. At 14.5, t = 4.5 / 18 = 0.25, which gives
        // 0.1875 - 0.03125 = 0.15625 of 2.5; at 19, t = 0.5 gives half the rise.
        foreach (var (along, height) in new[] { (10f, 0f), (14.5f, 2.5f * 0.15625f), (19f, 1.25f), (28f, 2.5f) })
            Pieces.Near(new Vec3(0f, height, along), ramp.GetPositionAtDistance(along));
        // Level where it meets the road either side, steepest half-way.
        Pieces.Near(Vec3.UnitZ, ramp.GetDirectionAtDistance(10f));
        Pieces.Near(Vec3.UnitZ, ramp.GetDirectionAtDistance(28f));
        // The easing curve is 1.5 times as steep at its middle as the average slope, so the climb
        // per unit of ground there is 1.5 * 2.5 / 18.
        Pieces.Near(Vec3.Normalize(new Vec3(0f, 1.5f * 2.5f / 18f, 1f)), ramp.GetDirectionAtDistance(19f));
    }
}
