using Engine;
using Engine.Content;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.PathFollower;

namespace Vesk.PathGeneratorScripts.Levels;

/// <summary>
/// The road of a level as the game's record keeps it: the centre line's stretches, straight or
/// turning, climbing or level, in the level root's space, from the followers of its pieces. A road
/// that never turns or climbs is left out, and the game runs it straight from the start marker to
/// the end marker.
/// </summary>
public static class RoadRecord
{
    public const string Field = "road";
    public const string LanesField = "lanes";

    /// <summary>A narrower stretch in road distance: from and to along the road, min and max across it, and its funnel's length.</summary>
    public readonly record struct Lane(float From, float To, float Min, float Max, float Taper);

    /// <summary>One stretch: where it starts, its heading there, its length and its turn in degrees (positive to the right), and the height it gains.</summary>
    public readonly record struct Stretch(Vec3 Start, Vec3 Direction, float Length, float Turn, float Rise = 0f);

    /// <summary>Sets or clears the record's road field from the path.</summary>
    public static void Apply(RawComponent record, SceneObject root, PathData path)
    {
        var stretches = Of(root, path);
        if (stretches.All(s => s.Turn == 0f && s.Rise == 0f)) record.Remove(Field);
        else record.Set(Field, RawValue.OfArray(stretches.Select(ToRaw)));
        var lanes = LanesOf(path);
        if (lanes.Count == 0) record.Remove(LanesField);
        else record.Set(LanesField, RawValue.OfArray(lanes.Select(ToRaw)));
    }

    /// <summary>The lanes the path's pieces mark, in road distance from the path's start.</summary>
    public static List<Lane> LanesOf(PathData path)
    {
        var lanes = new List<Lane>();
        float along = 0f;
        foreach (var piece in path.AllComponents)
        {
            if (!piece.Alive()) continue;
            foreach (var marks in piece.GetComponentsInChildren<LaneMarks>(includeInactive: true))
                foreach (var l in marks.lanes ?? [])
                    if (l is not null) lanes.Add(new Lane(along + l.from, along + l.to, l.min, l.max, marks.taper));
            if (piece.GetComponent<PathFollower.PathFollower>() is { } follower)
            {
                var own = new List<Stretch>();
                Add(own, piece.SceneObject, follower);
                along += own.Sum(s => s.Length);
            }
        }
        return lanes;
    }

    static RawValue ToRaw(Lane l) => RawValue.OfObject([
        new RawField("from", Number(l.From)),
        new RawField("to", Number(l.To)),
        new RawField("min", Number(l.Min)),
        new RawField("max", Number(l.Max)),
        new RawField("taper", Number(l.Taper)),
    ]);

    /// <summary>The stretches of the path's pieces in order, straight neighbours in line joined into one.</summary>
    public static List<Stretch> Of(SceneObject root, PathData path)
    {
        var stretches = new List<Stretch>();
        foreach (var piece in path.AllComponents)
            if (piece.Alive() && piece.GetComponent<PathFollower.PathFollower>() is { } follower) Add(stretches, root, follower);
        return stretches;
    }

    static void Add(List<Stretch> into, SceneObject root, PathFollower.PathFollower follower)
    {
        if (follower is CombinedPathFollower combined)
        {
            foreach (var part in combined.pathFollowers)
                if (part.Alive() && part != combined) Add(into, root, part);
            return;
        }
        if (!follower.start.Alive() || !follower.end.Alive()) return;
        var start = root.InverseTransformPoint(follower.start.Position);
        var end = root.InverseTransformPoint(follower.end.Position);
        var heading = Flat(root.InverseTransformDirection(follower.start.Forward));
        var chord = (end - start) with { Y = 0f };
        float turn = 0f, length = chord.Length();
        if (follower is CircularPathFollower)
        {
            turn = Vec3.SignedAngle(heading, Flat(root.InverseTransformDirection(follower.end.Forward)), Vec3.UnitY);
            float half = MathF.Abs(turn) * MathUtil.Deg2Rad / 2f;
            if (half > 1e-4f) length = length / (2f * MathF.Sin(half)) * (2f * half);
            else turn = 0f;
        }
        else if (chord.LengthSquared() > 1e-8f) heading = Vec3.Normalize(chord);
        // Only a ramp's follower climbs; the game eases its height in and out as the follower does.
        float rise = follower is RampPathFollower ? (float)Math.Round(end.Y - start.Y, 4) : 0f;
        var stretch = new Stretch(start, heading, length, turn, rise);
        if (into.Count > 0 && into[^1] is { Turn: 0f, Rise: 0f } last && turn == 0f && rise == 0f && Vec3.Dot(last.Direction, heading) > 0.99999f)
            into[^1] = last with { Length = Vec3.Distance(last.Start with { Y = 0f }, end with { Y = 0f }) };
        else into.Add(stretch);
    }

    // A heading level with the ground; world forward when there is none.
    static Vec3 Flat(Vec3 v)
    {
        var flat = v with { Y = 0f };
        return flat.LengthSquared() > 1e-10f ? Vec3.Normalize(flat) : Vec3.UnitZ;
    }

    static RawValue ToRaw(Stretch s)
    {
        List<RawField> fields = [
            new RawField("start", Vector(s.Start)),
            new RawField("direction", Vector(s.Direction, 7)),
            new RawField("length", Number(s.Length)),
            new RawField("turn", Number(s.Turn)),
        ];
        // Level stretches leave it out, so roads that never climb are written as they always were.
        if (s.Rise != 0f) fields.Add(new RawField("rise", Number(s.Rise)));
        return RawValue.OfObject(fields);
    }

    static RawValue Vector(Vec3 v, int decimals = 4) => RawValue.OfArray([Number(v.X, decimals), Number(v.Y, decimals), Number(v.Z, decimals)]);

    // Rounded to keep the files readable: a tenth of a millimetre for positions, and headings fine
    // enough that a hundred metres on they still put the road within that.
    static RawValue Number(float v, int decimals = 4) => RawValue.OfNumber(Math.Round(v, decimals));
}
