/*
 * Checks how PathData.RebuildPath turns loose child pieces into one joined chain, and how
 * PathGenerator.ConcatComponents moves a single piece onto the one before it. Track creates three
 * slightly misplaced children, and the tests using it choose which of startComponent and
 * endComponent to assign before rebuilding. Results are read from the PathData lists, the
 * positions of the pieces and the messages caught by _host.
 */
using Engine;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.PathFollower;

namespace Path.Tests;

public class PathRebuildTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    readonly SceneObject _root = SceneObject.CreateDetached("Level");
    PathComponent _a = null!, _b = null!, _c = null!;

    // Children in the order C, A, B; authored along the track as A, B, C with small gaps and turns.
    PathData Track()
    {
        // Creation order sets the child order, so a rebuild that simply followed the children
        // would give C, A, B and fail.
        _c = Pieces.Straight("C", 6, _root, new Vec3(-1, 0, 19.5f), yaw: -10);
        _a = Pieces.Straight("A", 10, _root, new Vec3(0, 0, 0));
        _b = Pieces.Straight("B", 8, _root, new Vec3(0.5f, 0, 10.5f), yaw: 15);
        return _root.AddComponent<PathData>();
    }

    string[] Messages(LogLevel level) => _host.LogEntries.Where(e => e.Level == level).Select(e => e.Message).ToArray();

    [Fact]
    public void Rebuild_chains_children_in_authored_order_and_keeps_the_start_in_place()
    {
        var data = Track();
        data.startComponent = _a;
        data.endComponent = _c;
        var controller = _root.AddComponent<PathFollowerController>();

        data.RebuildPath();

        // pathComponents holds only the middle of the chain; AllComponents puts the start and end
        // around it.
        Assert.Equal([_b], data.pathComponents);
        Assert.Equal([_a, _b, _c], data.AllComponents);
        Assert.Equal(Vec3.Zero, _a.SceneObject.Position);
        Pieces.AssertJoined(data.AllComponents);
        // A is 10 long and B is 8, so C starts at 18 once B's yaw of 15 is straightened out. C's
        // own 6 bring the total to 24.
        Pieces.Near(new Vec3(0, 0, 18), _c.startPoint!.Position);
        Assert.Empty(_host.LogEntries);
        // The test never resets the controller: the rebuild itself has to find it as an extension
        // and bring its length up to date.
        Assert.Equal([controller], data.Extensions);
        Assert.Equal(24f, controller.totalLength, 3);
    }

    [Fact]
    public void Missing_end_is_taken_from_the_end_of_the_chain()
    {
        var data = Track();
        data.startComponent = _a;

        data.RebuildPath();

        Assert.Same(_c, data.endComponent);
        // C must leave the middle list when it becomes the end, or AllComponents would hold it
        // twice.
        Assert.Equal([_b], data.pathComponents);
        Pieces.AssertJoined(data.AllComponents);
        Assert.Equal(["End component is missing.", "C is assigned as the new end component"], Messages(LogLevel.Info));
    }

    [Fact]
    public void Missing_start_is_the_piece_nearest_to_the_origin()
    {
        var data = Track();
        data.endComponent = _c;

        data.RebuildPath();

        Assert.Same(_a, data.startComponent);
        Assert.Equal([_b], data.pathComponents);
        Assert.Equal(["Start component is missing. A is updated as new start component"], Messages(LogLevel.Info));
    }

    [Fact]
    public void A_piece_without_an_end_marker_is_reported_and_left_out()
    {
        var data = Track();
        data.startComponent = _a;
        data.endComponent = _c;
        // D starts 0.2 from A's end and B about 0.7, so D would be the closest next piece if it
        // were not filtered out.
        var broken = Pieces.Straight("D", 4, _root, new Vec3(0, 0, 10.2f));
        broken.endPoint = null;
        var before = broken.SceneObject.Position;

        data.RebuildPath();

        Assert.Equal(["D has missing references, is ignored"], Messages(LogLevel.Warning));
        Assert.DoesNotContain(broken, data.AllComponents);
        Assert.Equal(before, broken.SceneObject.Position);
    }

    [Fact]
    public void Without_start_or_candidates_nothing_changes()
    {
        var data = _root.AddComponent<PathData>();
        // This piece has no parent, so it is no candidate for the start; it shows that an aborted
        // rebuild leaves the old list alone.
        var stale = Pieces.Straight("Stale", 3);
        data.pathComponents.Add(stale);

        data.RebuildPath();

        Assert.Equal([stale], data.pathComponents);
        Assert.Empty(data.Extensions);
        Assert.Equal(
            ["[Warning] Can not find a suitable starting component. Aborting *__*", "[Info] End component is missing.", "[Info] Something went wrong in rebuilding the path"],
            _host.LogEntries.Select(e => e.ToString()));
    }

    [Fact]
    public void A_start_with_no_other_piece_stays_a_one_piece_path()
    {
        var start = Pieces.Straight("Only", 5, _root);
        var data = _root.AddComponent<PathData>();
        data.startComponent = start;
        var controller = _root.AddComponent<PathFollowerController>();

        data.RebuildPath();

        // With nothing to follow the start, the end stays null instead of pointing at the start
        // too, and the controller is still updated.
        Assert.Null(data.endComponent);
        Assert.Equal([start], data.AllComponents);
        Assert.Single(Messages(LogLevel.Warning));
        Assert.Equal(5f, controller.totalLength, 4);
    }

    [Fact]
    public void Concat_puts_the_start_marker_on_the_end_marker_through_rotation_and_scale()
    {
        var first = Pieces.Straight("First", 10, yaw: 30);
        var second = Pieces.Straight("Second", 4, position: new Vec3(7, 1, -3));
        second.SceneObject.LocalScale = new Vec3(2, 2, 2);
        // The marker's offset counts after scale and rotation: 1 becomes 2 units, turned by 30
        // degrees to (1.732, 0, -1). First ends at (5, 0, 8.66), so Second has to stand at (3.268,
        // 0, 9.66).
        second.startPoint!.LocalPosition = new Vec3(1, 0, 0);

        Assert.True(PathGenerator.ConcatComponents(first, second));

        Pieces.Near(first.endPoint!.Position, second.startPoint.Position);
        Pieces.SameRotation(first.endPoint.Rotation, second.SceneObject.Rotation);
    }

    [Fact]
    public void Concat_of_a_piece_without_start_marker_fails_and_moves_nothing()
    {
        var first = Pieces.Straight("First", 10);
        var second = Pieces.Straight("Second", 4, position: new Vec3(7, 1, -3), yaw: 40);
        second.startPoint = null;

        Assert.False(PathGenerator.ConcatComponents(first, second));

        // The comparison is exact because the missing marker must be noticed before the piece is
        // moved at all.
        Assert.Equal(new Vec3(7, 1, -3), second.SceneObject.Position);
        Assert.Equal([new LogEntry(LogLevel.Error, "Second couldn't concat to First. Provide start and end objects")], _host.LogEntries);
    }
}
