namespace BoidScripts;

/// <summary>
/// The reference neighbour search: every position is tested, in index order. The grid must give
/// exactly what this gives.
/// </summary>
public static class NeighbourScan
{
    /// <summary>The one distance test both searches share, so they agree to the last bit.</summary>
    public static bool IsWithin(Vec3 a, Vec3 b, float sqrRadius) => (a - b).LengthSquared() < sqrRadius;

    /// <summary>Appends, in ascending order, the index of every position strictly closer than <paramref name="radius"/>.</summary>
    public static void Find(ReadOnlySpan<Vec3> positions, Vec3 centre, float radius, List<int> result)
    {
        float sqrRadius = radius * radius;
        for (int i = 0; i < positions.Length; i++)
            if (IsWithin(positions[i], centre, sqrRadius)) result.Add(i);
    }
}
