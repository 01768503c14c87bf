using Engine;

namespace BoidScripts;

/// <summary>
/// The way the leader ran, as its ground positions a short step apart (newest last), so the crowd
/// can run where the leader ran rather than straight at it, round whatever the leader went round.
/// A jump further than <see cref="BreakDistance"/> (a portal) starts the trail afresh.
/// </summary>
public sealed class LeaderTrail
{
    public const float Spacing = 0.5f;
    public const float BreakDistance = 6f;
    const int Capacity = 160;

    readonly Vec3[] _points = new Vec3[Capacity];
    int _start;

    public int Count { get; private set; }

    Vec3 this[int i] => _points[(_start + i) % Capacity];

    public void Clear() => _start = Count = 0;

    public void Record(Vec3 position)
    {
        position.Y = 0f;
        if (Count > 0)
        {
            float d = Vec3.Distance(this[Count - 1], position);
            if (d < Spacing) return;
            if (d > BreakDistance) Clear();
        }
        if (Count == Capacity)
        {
            _start = (_start + 1) % Capacity;
            Count--;
        }
        _points[(_start + Count) % Capacity] = position;
        Count++;
    }

    /// <summary>
    /// The sideways step from <paramref name="position"/> to the trail where the leader passed
    /// <paramref name="ahead"/> metres further on (across the trail only, so it never pulls along
    /// it); false where the trail says nothing: none yet, or the position is past either end.
    /// </summary>
    public bool TryFindOffset(Vec3 position, float ahead, out Vec3 offset)
    {
        offset = Vec3.Zero;
        if (Count < 2) return false;
        position.Y = 0f;
        // Newest first: the trail runs roughly away from the crowd, so once the distance has grown
        // well past the best the rest lies further still.
        int best = -1;
        float bestT = 0f, bestDistance = float.PositiveInfinity;
        for (int i = Count - 2; i >= 0; i--)
        {
            Vec3 a = this[i], b = this[i + 1];
            Vec3 ab = b - a;
            float t = Math.Clamp(Vec3.Dot(position - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float d = Vec3.DistanceSquared(position, a + ab * t);
            if (d < bestDistance)
            {
                (best, bestT, bestDistance) = (i, t, d);
            }
            else if (MathF.Sqrt(d) > MathF.Sqrt(bestDistance) + 3f) break;
        }
        // Behind the oldest point or ahead of the leader the trail gives no lane.
        if ((best == 0 && bestT <= 0f) || (best == Count - 2 && bestT >= 1f)) return false;

        int segment = best;
        float along = ahead + bestT * Vec3.Distance(this[segment], this[segment + 1]);
        while (segment < Count - 2)
        {
            float length = Vec3.Distance(this[segment], this[segment + 1]);
            if (along <= length) break;
            along -= length;
            segment++;
        }
        Vec3 from = this[segment], to = this[segment + 1];
        Vec3 target = from + (to - from).Normalized * MathF.Min(along, Vec3.Distance(from, to));
        // Across the way the trail runs where the member is, so it is never pulled along it.
        Vec3 direction = (this[best + 1] - this[best]).Normalized;
        Vec3 step = target - position;
        offset = step - direction * Vec3.Dot(step, direction);
        return true;
    }
}
