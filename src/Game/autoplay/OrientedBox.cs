namespace Vesk.Autoplay;

/// <summary>
/// A shape's outline on the road, turned as the shape is: its centre, its half sizes along its
/// own two axes, and the direction of its first axis in road coordinates (along, lateral).
/// </summary>
public readonly record struct OrientedBox(float Along, float Lateral, float HalfU, float HalfV, float AxisAlong, float AxisLateral)
{
    /// <summary>Where across the road it reaches between two distances along it; false when it lies wholly outside them.</summary>
    public bool LateralWithin(float alongMin, float alongMax, out float min, out float max)
    {
        // The second axis is the first turned a quarter.
        float ua = AxisAlong * HalfU, ul = AxisLateral * HalfU;
        float va = -AxisLateral * HalfV, vl = AxisAlong * HalfV;
        Span<(float A, float L)> corners =
        [
            (Along + ua + va, Lateral + ul + vl),
            (Along + ua - va, Lateral + ul - vl),
            (Along - ua - va, Lateral - ul - vl),
            (Along - ua + va, Lateral - ul + vl),
        ];
        min = float.MaxValue;
        max = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 4];
            if (p.A >= alongMin && p.A <= alongMax) Widen(p.L, ref min, ref max);
            // Where the edge crosses either band boundary.
            foreach (float edge in (ReadOnlySpan<float>)[alongMin, alongMax])
            {
                if ((p.A - edge) * (q.A - edge) >= 0f || p.A == q.A) continue;
                float t = (edge - p.A) / (q.A - p.A);
                Widen(p.L + t * (q.L - p.L), ref min, ref max);
            }
        }
        return min <= max;
    }

    static void Widen(float value, ref float min, ref float max)
    {
        if (value < min) min = value;
        if (value > max) max = value;
    }
}
