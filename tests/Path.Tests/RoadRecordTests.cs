/*
 * Checks how a chain of path pieces is condensed into a level's road record. RoadRecord.Of yields
 * the stretches, LanesOf the lanes in road distance, and Apply writes both kinds of data to a raw
 * component, clearing a field that has nothing to hold. Pieces are first joined with
 * ConcatComponents and listed in the PathData, since the record is read from that chain. Where a
 * controller is present, its total length is the independent figure that the stretches must add up
 * to.
 */
using Engine;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.Levels;
using Vesk.PathGeneratorScripts.PathFollower;

namespace Path.Tests;

public class RoadRecordTests
{
    // A level root with pieces of these kinds joined end to end: straight lengths, or arcs by their end marker and heading.
    static (SceneObject Root, PathData Path) Level(params (float Length, Vec3 ArcEnd, float ArcYaw)[] kinds)
    {
        var root = SceneObject.CreateDetached("Level");
        var path = root.AddComponent<PathData>();
        PathComponent? previous = null;
        for (int i = 0; i < kinds.Length; i++)
        {
            var (length, arcEnd, yaw) = kinds[i];
            // A length above zero selects a straight; otherwise the marker and yaw describe an
            // arc. Each piece is built at the root's origin.
            var piece = length > 0f ? Pieces.Straight("P" + i, length, root) : Pieces.Arc("P" + i, arcEnd, yaw, root).GetComponent<PathComponent>()!;
            // Moves the new piece onto the end of the previous one, which must already be in its
            // final place, so joining runs from front to back.
            if (previous is not null) PathGenerator.ConcatComponents(previous, piece);
            // The first and last pieces have slots of their own, and the list holds just those
            // between, so pathComponents[0] is the second piece. A single piece is the start with
            // no end.
            if (i == 0) path.startComponent = piece;
            else if (i == kinds.Length - 1) path.endComponent = piece;
            else path.pathComponents.Add(piece);
            previous = piece;
        }
        return (root, path);
    }

    [Fact]
    public void A_road_that_turns_is_straight_stretches_joined_in_line_and_arcs_the_length_of_their_followers()
    {
        var (root, path) = Level((10f, default, 0f), (6f, default, 0f), (0f, new Vec3(20f, 0f, 20f), 90f), (12f, default, 0f), (0f, new Vec3(-5f, 0f, 5f), -90f), (4f, default, 0f));
        var controller = root.AddComponent<PathFollowerController>();
        controller.Recalculate(path);

        var stretches = RoadRecord.Of(root, path);

        // The two opening straights merge, so six pieces give five stretches. Turn is positive to
        // the right, the opposite sign to the follower's totalAngle.
        Assert.Equal([0f, 90f, 0f, -90f, 0f], stretches.Select(s => MathF.Round(s.Turn, 3)));
        // 10 + 6 = 16 for the merged straights; quarter turns of radius 20 and 5 measure 10 * pi
        // and 2.5 * pi.
        Assert.Equal([16f, MathF.PI * 10f, 12f, MathF.PI * 2.5f, 4f], stretches.Select(s => MathF.Round(s.Length, 3)), new ToleranceComparer(0.002f));
        Assert.Equal(controller.totalLength, stretches.Sum(s => s.Length), 2);
        // The third stretch begins at the end of the first arc: 20 across and 16 + 20 = 36 ahead,
        // now heading along +x.
        Pieces.Near(new Vec3(20f, 0f, 36f), stretches[2].Start);
        Pieces.Near(Vec3.UnitX, stretches[2].Direction);
    }

    [Fact]
    public void A_straight_road_leaves_the_record_without_a_road()
    {
        var (root, path) = Level((10f, default, 0f), (6f, default, 0f), (8f, default, 0f));
        var record = new Engine.Content.RawComponent(LevelRecord.TypeName);
        // An old value is put in first, so finding null afterwards shows that Apply removes the
        // field rather than merely not writing it.
        record.Set(RoadRecord.Field, Engine.Content.RawValue.OfString("stale"));
        RoadRecord.Apply(record, root, path);
        Assert.Null(record.Get(RoadRecord.Field));
        Assert.Single(RoadRecord.Of(root, path));
    }

    [Fact]
    public void Lanes_are_recorded_in_road_distance_with_the_funnel_the_generator_gave_them()
    {
        var (root, path) = Level((10f, default, 0f), (0f, new Vec3(20f, 0f, 20f), 90f), (30f, default, 0f), (8f, default, 0f));
        // Index 1 is the third piece of the road, the straight of length 30.
        var bridge = path.pathComponents[1].SceneObject.AddComponent<LaneMarks>();
        bridge.lanes = [new LaneMarks.PieceLane { from = 5f, to = 25f, min = -2f, max = 2f }];
        bridge.taper = 6f;
        var record = new Engine.Content.RawComponent(LevelRecord.TypeName);

        RoadRecord.Apply(record, root, path);

        var lane = Assert.Single(RoadRecord.LanesOf(path));
        // Road before the marked piece: 10 of straight plus the quarter turn of radius 20, about
        // 41.416. The lane's 5 to 25 within the piece thus becomes about 46.416 to 66.416.
        float along = 10f + MathF.PI * 10f;
        Assert.Equal(along + 5f, lane.From, 2);
        Assert.Equal(along + 25f, lane.To, 2);
        Assert.Equal((-2f, 2f, 6f), (lane.Min, lane.Max, lane.Taper));
        Assert.Single(record.Get(RoadRecord.LanesField)!.items!);

        // The same record is used again, so the lanes written above must disappear once the piece
        // has none.
        bridge.lanes = [];
        RoadRecord.Apply(record, root, path);
        Assert.Null(record.Get(RoadRecord.LanesField));
    }

    [Fact]
    public void A_hill_is_recorded_as_its_climb_its_raised_stretch_and_its_way_down()
    {
        var root = SceneObject.CreateDetached("Level");
        var path = root.AddComponent<PathData>();
        var chain = new List<PathComponent>
        {
            Pieces.Straight("Before", 10f, root),
            Pieces.Ramp("Climb", 18f, 2.5f, root).GetComponent<PathComponent>()!,
            Pieces.Straight("Deck", 22f, root),
            Pieces.Ramp("Descent", 18f, -2.5f, root).GetComponent<PathComponent>()!,
            Pieces.Straight("After", 6f, root),
            Pieces.Straight("End", 4f, root),
        };
        // Joining also carries the height along: the deck starts 2.5 up, where the climb ends, and
        // the descent brings the road back to 0.
        for (int i = 1; i < chain.Count; i++) PathGenerator.ConcatComponents(chain[i - 1], chain[i]);
        (path.startComponent, path.endComponent) = (chain[0], chain[^1]);
        path.pathComponents.AddRange(chain.Skip(1).SkipLast(1));
        var controller = root.AddComponent<PathFollowerController>();
        controller.Recalculate(path);

        var stretches = RoadRecord.Of(root, path);

        // Level road in line is one stretch, but never across a climb.
        Assert.Equal([10f, 18f, 22f, 18f, 10f], stretches.Select(s => MathF.Round(s.Length, 3)));
        Assert.Equal([0f, 2.5f, 0f, -2.5f, 0f], stretches.Select(s => s.Rise));
        Assert.Equal([0f, 0f, 2.5f, 2.5f, 0f], stretches.Select(s => MathF.Round(s.Start.Y, 3)));
        Assert.Equal(controller.totalLength, stretches.Sum(s => s.Length), 2);
        // Distance 19 is 9 into the climb of 18, its midpoint, so the height is half of 2.5.
        Pieces.Near(new Vec3(0f, 1.25f, 19f), controller.GetPositionAtDistance(19f));

        var record = new Engine.Content.RawComponent(LevelRecord.TypeName);
        RoadRecord.Apply(record, root, path);
        var written = record.Get(RoadRecord.Field)!.items!;
        // A stretch gets a rise member only when it climbs or descends; level ones leave it out.
        Assert.Equal([false, true, false, true, false], written.Select(s => s.members!.Any(f => f.name == "rise")));
    }

    /// <summary>
    /// Lets sequences of floats be compared item by item with an allowed difference, here for
    /// lengths that involve pi.
    /// </summary>
    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Two values within the tolerance count as equal and must then share a hash code, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
