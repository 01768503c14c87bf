namespace Engine;

/// <summary>
/// The one shared random generator. Integer draws in [min, max) exclude max (equal bounds give min);
/// float draws in [min, max] include both ends. Seed it for tests and replays.
/// </summary>
public static class Rng
{
    static Random s_random = new();
    static int s_seed = Environment.TickCount;

    public static int DrawCount { get; private set; }

    public static void Seed(int seed)
    {
        s_seed = seed;
        s_random = new Random(seed);
        DrawCount = 0;
    }

    /// <summary>
    /// Restarts the draws from a sequence of the seed's own for <paramref name="part"/> (say, a
    /// level's index), so that part draws the same numbers whatever came before it.
    /// </summary>
    public static void Restart(int part) => s_random = new Random(unchecked(s_seed * 1_000_003 + part));

    public static int Range(int minInclusive, int maxExclusive)
    {
        DrawCount++;
        if (maxExclusive <= minInclusive) return minInclusive;
        return s_random.Next(minInclusive, maxExclusive);
    }

    public static float Range(float min, float max)
    {
        DrawCount++;
        const int Steps = 1 << 24;
        float t = s_random.Next(Steps + 1) / (float)Steps;
        return min + (max - min) * t;
    }

    /// <summary>A float in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static Vec3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vec3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vec2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vec2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vec3 OnUnitSphere
    {
        get
        {
            while (true)
            {
                var v = InsideUnitSphere;
                float l = v.Length();
                if (l > 1e-3f) return v / l;
            }
        }
    }
}
