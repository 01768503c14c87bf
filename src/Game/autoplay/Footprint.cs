/*
 * Immutable road rectangle, built up from Empty by merging points and boxes, then compared edge by
 * edge or turned into a Sight.
 */
namespace Vesk.Autoplay;

/// <summary>A rectangle on the road: along the level and sideways from its centre line.</summary>
public readonly record struct Footprint(float AlongMin, float AlongMax, float LateralMin, float LateralMax)
{
    /// <summary>
    /// Minimums above maximums mark it empty; default(Footprint) is all zeros instead, which counts
    /// as a point.
    /// </summary>
    public static readonly Footprint Empty = new(float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);

    /// <summary>
    /// Strict comparison, so a single point, with equal edges, is not empty.
    /// </summary>
    public bool IsEmpty => AlongMin > AlongMax || LateralMin > LateralMax;

    /// <summary>
    /// Covers any gap too: along 0..1 with 4..5 gives 0..5.
    /// </summary>
    public Footprint Union(in Footprint other) => IsEmpty ? other : other.IsEmpty ? this : new(
        MathF.Min(AlongMin, other.AlongMin), MathF.Max(AlongMax, other.AlongMax),
        MathF.Min(LateralMin, other.LateralMin), MathF.Max(LateralMax, other.LateralMax));

    /// <summary>
    /// On Empty this yields just the point.
    /// </summary>
    public Footprint Include(float along, float lateral) => Union(new Footprint(along, along, lateral, lateral));

    /// <summary>The largest difference of any edge.</summary>
    public float Distance(in Footprint other) => MathF.Max(
        MathF.Max(MathF.Abs(AlongMin - other.AlongMin), MathF.Abs(AlongMax - other.AlongMax)),
        MathF.Max(MathF.Abs(LateralMin - other.LateralMin), MathF.Abs(LateralMax - other.LateralMax)));

    /// <summary>
    /// Edges are copied unchecked, so test IsEmpty first.
    /// </summary>
    public Sight ToSight(SightKind kind, float value = 0f) => new(kind, AlongMin, AlongMax, LateralMin, LateralMax, value);
}
