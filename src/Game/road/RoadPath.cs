using Engine;
using Vesk.Helpers;

namespace Vesk.Roads;

/// <summary>
/// A level's road centre line: straight stretches and arcs end to end, with distance 0 at the start
/// marker. Positions are placed on it by their nearest stretch; before the first and past the last
/// the road runs on as those stretches do. A level without sections runs straight from its start
/// marker to its end marker, measured exactly as the straight track always was.
/// Distances and offsets are measured in the ground plane; a stretch that climbs or falls gives the
/// road's height along it (the centre line's y), which is all that changes on a ramp.
/// </summary>
public sealed class RoadPath
{
    readonly Stretch[] _stretches;
    RoadLane[] _lanes = [];

    public float Length { get; }

    /// <summary>True when some stretch of the road is narrower than the whole.</summary>
    public bool HasLanes => _lanes.Length > 0;

    /// <summary>The narrower stretches, in road distance.</summary>
    public IReadOnlyList<RoadLane> Lanes => _lanes;

    /// <summary>True when the road is one level line: across-road is then one fixed direction.</summary>
    public bool IsStraight { get; }

    /// <summary>True when the road climbs or falls somewhere; a level road everywhere keeps the height of its start.</summary>
    public bool HasHeight { get; }

    RoadPath(Stretch[] stretches)
    {
        _stretches = stretches;
        float total = 0f;
        bool straight = true, height = false;
        foreach (var s in stretches)
        {
            total += s.Length;
            straight &= s.Turn == 0f;
            height |= s.Rise != 0f;
        }
        Length = total;
        HasHeight = height;
        IsStraight = straight && stretches.Length == 1 && !height;
    }

    /// <summary>The straight road from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static RoadPath Line(Vec3 start, Vec3 end) => new([Stretch.Straight(start, end, 0f) with { FromMarkers = true }]);

    /// <summary>The road of these sections in order; the line from start to end when there are none.</summary>
    public static RoadPath Of(IReadOnlyList<RoadSection>? sections, Vec3 start, Vec3 end)
    {
        if (sections is null || sections.Count == 0) return Line(start, end);
        var stretches = new Stretch[sections.Count];
        float from = 0f;
        for (int i = 0; i < sections.Count; i++)
        {
            var s = sections[i];
            stretches[i] = Stretch.Of(s, from);
            from += MathF.Max(0f, s.length);
        }
        return new RoadPath(stretches);
    }

    /// <summary>The same road with these narrower stretches on it.</summary>
    public RoadPath WithLanes(IReadOnlyList<RoadLane>? lanes)
    {
        var kept = lanes?.Where(l => l is not null && l.to > l.from && l.max > l.min).ToArray() ?? [];
        return kept.Length == 0 ? this : new RoadPath(_stretches) { _lanes = kept };
    }

    /// <summary>
    /// The range across the road open <paramref name="along"/> it to a runner <paramref name="near"/>
    /// across (the lane nearest it where lanes lie side by side), on a road <paramref name="half"/>
    /// wide each way: the whole road where no lane is, narrowing down a lane's funnel.
    /// </summary>
    public (float Min, float Max) Range(float along, float near, float half)
    {
        float min = -half, max = half, best = float.PositiveInfinity;
        foreach (var lane in _lanes)
        {
            if (along > lane.to || along < lane.from - MathF.Max(0f, lane.taper)) continue;
            float lo = lane.min, hi = lane.max;
            if (along < lane.from)
            {
                float t = (lane.from - along) / lane.taper;
                lo += (-half - lo) * t;
                hi += (half - hi) * t;
            }
            float off = near < lo ? lo - near : near > hi ? near - hi : 0f;
            if (off < best)
            {
                best = off;
                (min, max) = (MathF.Max(lo, -half), MathF.Min(hi, half));
            }
        }
        return (min, max);
    }

    /// <summary>
    /// The range open both at <paramref name="along"/> and at <paramref name="ahead"/>: what a
    /// runner keeps to that is now at one and soon at the other, so that it is on a lane when the
    /// lane begins and still on it until it ends.
    /// </summary>
    public (float Min, float Max) Range(float along, float ahead, float near, float half)
    {
        var (min, max) = Range(along, near, half);
        var (aheadMin, aheadMax) = Range(ahead, near, half);
        (min, max) = (MathF.Max(min, aheadMin), MathF.Min(max, aheadMax));
        return max >= min ? (min, max) : (aheadMin, aheadMax);
    }

    /// <summary>Whether <paramref name="along"/> lies within a lane itself, past its funnel.</summary>
    public bool InLane(float along)
    {
        foreach (var lane in _lanes)
            if (along >= lane.from && along <= lane.to) return true;
        return false;
    }

    /// <summary>Where <paramref name="position"/> is along and across the road.</summary>
    public RoadPoint Locate(Vec3 position)
    {
        int best = 0;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < _stretches.Length; i++)
        {
            float d = _stretches[i].DistanceOff(position, i == 0, i == _stretches.Length - 1);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return _stretches[best].Locate(position);
    }

    /// <summary>The centre line's point and heading <paramref name="along"/> from the start.</summary>
    public RoadPoint At(float along)
    {
        int i = 0;
        while (i < _stretches.Length - 1 && along > _stretches[i].From + _stretches[i].Length) i++;
        return _stretches[i].At(along);
    }

    /// <summary>The road's height <paramref name="along"/> from the start.</summary>
    public float HeightAt(float along) => At(along).Centre.Y;

    /// <summary>The road's height under the position (across the road the surface is level).</summary>
    public float HeightUnder(Vec3 position) => Locate(position).Centre.Y;

    /// <summary>
    /// The vertical speed that takes a runner at <paramref name="position"/> to the road's surface where
    /// its ground velocity carries it in one step of <paramref name="dt"/>: how runners keep to a climbing road.
    /// </summary>
    public float RiseSpeed(Vec3 position, Vec3 groundVelocity, float dt) => (HeightUnder(position + groundVelocity * dt) - position.Y) / dt;

    /// <summary>The share of a stretch's rise reached at <paramref name="t"/> of its length: eased in and out, so a ramp leaves and meets level road smoothly.</summary>
    public static float RiseShare(float t) => MathUtil.SmoothStep(0f, 1f, t);

    /// <summary>How far along the road the position is, as a fraction in [0, 1].</summary>
    public float Progress(Vec3 position)
    {
        if (Length <= 0f) return 0f;
        if (IsStraight) return Vector3Extensions.InverseLerp(_stretches[0].Start, _stretches[0].End, position);
        return MathUtil.Clamp01(Locate(position).Along / Length);
    }

    readonly struct Stretch
    {
        public Vec3 Start { get; init; }
        public Vec3 End { get; init; }
        public Vec3 Direction { get; init; }
        public float Length { get; init; }
        /// <summary>Degrees, positive to the right; 0 for a straight stretch.</summary>
        public float Turn { get; init; }
        public float From { get; init; }
        /// <summary>Height gained from start to end.</summary>
        public float Rise { get; init; }
        /// <summary>The straight track from start marker to end marker, measured across in 3D as it always was.</summary>
        public bool FromMarkers { get; init; }
        Vec3 Centre { get; init; }
        float Radius { get; init; }

        public static Stretch Straight(Vec3 start, Vec3 end, float from)
        {
            var flat = new Vec3(end.X - start.X, 0f, end.Z - start.Z);
            return new Stretch
            {
                Start = start,
                End = end,
                Direction = flat.LengthSquared() > 1e-10f ? Vec3.Normalize(flat) : Vec3.UnitZ,
                Length = Vec3.Distance(start, end),
                From = from,
            };
        }

        public static Stretch Of(RoadSection s, float from)
        {
            var flat = s.direction with { Y = 0f };
            var direction = flat.LengthSquared() > 1e-10f ? Vec3.Normalize(flat) : Vec3.UnitZ;
            float length = MathF.Max(0f, s.length);
            float rise = float.IsFinite(s.rise) && length > 0f ? s.rise : 0f;
            if (s.turn == 0f || !float.IsFinite(s.turn) || length == 0f) return Straight(s.start, s.start + direction * length, from) with { Rise = rise };
            float radians = s.turn * MathUtil.Deg2Rad;
            float radius = length / MathF.Abs(radians);
            var right = Vec3.Cross(Vec3.UnitY, direction);
            var centre = s.start + right * (MathF.Sign(s.turn) * radius);
            var end = centre + Quat.AngleAxis(s.turn, Vec3.UnitY).Rotate(s.start - centre);
            return new Stretch { Start = s.start, End = end, Direction = direction, Length = length, Turn = s.turn, From = from, Centre = centre, Radius = radius, Rise = rise };
        }

        // How far the position is from this stretch's centre line; the ends of the road run on without end.
        public float DistanceOff(Vec3 p, bool first, bool last)
        {
            float along = LocalAlong(p);
            if ((along >= 0f || first) && (along <= Length || last)) return MathF.Abs(LocalLateral(p));
            var to = along < 0f ? Start : End;
            return new Vec2(p.X - to.X, p.Z - to.Z).Length();
        }

        public RoadPoint Locate(Vec3 p)
        {
            float along = LocalAlong(p);
            var at = At(From + along);
            return at with { Lateral = LocalLateral(p) };
        }

        public RoadPoint At(float along)
        {
            float local = along - From;
            RoadPoint at;
            if (Turn == 0f) at = new RoadPoint(along, 0f, Start + Direction * local, Direction);
            else
            {
                var turn = Quat.AngleAxis(Turn * (local / Length), Vec3.UnitY);
                at = new RoadPoint(along, 0f, Centre + turn.Rotate(Start - Centre), turn.Rotate(Direction));
            }
            if (Rise == 0f) return at;
            return at with { Centre = at.Centre with { Y = Start.Y + Rise * RiseShare(local / Length) } };
        }

        float LocalAlong(Vec3 p)
        {
            if (Turn == 0f) return Vec3.Dot(new Vec3(p.X - Start.X, 0f, p.Z - Start.Z), Direction);
            var from = Flat(Start - Centre);
            var to = Flat(p - Centre);
            float swept = MathF.Atan2(Vec3.Dot(Vec3.UnitY, Vec3.Cross(from, to)), Vec3.Dot(from, to));
            return swept / (Turn * MathUtil.Deg2Rad) * Length;
        }

        // Positive to the right of the centre line.
        float LocalLateral(Vec3 p)
        {
            if (FromMarkers) return Vector3Extensions.SignedDistanceToLine(p, Start, End - Start, Vec3.UnitY);
            if (Turn == 0f) return Vec3.Dot(new Vec3(p.X - Start.X, 0f, p.Z - Start.Z), Vec3.Cross(Vec3.UnitY, Direction));
            return MathF.Sign(Turn) * (Radius - Flat(p - Centre).Length());
        }

        static Vec3 Flat(Vec3 v) => v with { Y = 0f };
    }
}
