using Engine.Physics.Jitter;

namespace Engine.Physics;

/// <summary>The current runtime's physics world: gravity, ray and sphere casts.</summary>
public static class PhysicsWorld
{
    public static readonly Vec3 DefaultGravity = new(0f, -9.81f, 0f);

    static PhysicsSystem? System => PhysicsSystem.Current;

    public static Vec3 Gravity
    {
        get => System?.Gravity ?? DefaultGravity;
        set { if (System is { } s) s.Gravity = value; }
    }

    /// <summary>Whether casts report trigger shapes (on by default).</summary>
    public static bool QueriesHitTriggers
    {
        get => System?.QueriesHitTriggers ?? true;
        set { if (System is { } s) s.QueriesHitTriggers = value; }
    }

    /// <summary>Steps the world on worker threads; contact callbacks still run on the main thread.</summary>
    public static bool Multithreaded
    {
        get => System?.Multithreaded ?? false;
        set { if (System is { } s) s.Multithreaded = value; }
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along
    /// <paramref name="direction"/> for at most <paramref name="maxDistance"/>; the nearest shape on
    /// a layer of <paramref name="mask"/> is reported. Shapes the sphere already overlaps at the
    /// start are ignored. Sees the world as of the last step.
    /// </summary>
    public static bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hit, float maxDistance, LayerMask mask)
    {
        hit = default;
        return System is { } s && s.SphereCast(origin, radius, direction, out hit, maxDistance, mask.value);
    }

    public static bool SphereCast(Vec3 origin, float radius, Vec3 direction, out RaycastHit hit, float maxDistance) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, LayerMask.Everything);

    /// <summary>The nearest shape on a layer of <paramref name="mask"/> along a ray; shapes containing the origin are ignored.</summary>
    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance, LayerMask mask)
    {
        hit = default;
        return System is { } s && s.Raycast(origin, direction, out hit, maxDistance, mask.value);
    }

    public static bool Raycast(Vec3 origin, Vec3 direction, out RaycastHit hit, float maxDistance) =>
        Raycast(origin, direction, out hit, maxDistance, LayerMask.Everything);

    /// <summary>Bodies and shapes in the world, and solid and trigger contacts after the last step.</summary>
    public static PhysicsStats Stats => System?.Stats ?? default;

    /// <summary>Where the last step's time went, in milliseconds.</summary>
    public static PhysicsTimings Timings => System?.Timings ?? default;
}

/// <summary>Milliseconds of one step: pushing written transforms, the world's own step, writing poses back, finding contacts, delivering callbacks.</summary>
public readonly record struct PhysicsTimings(double Push, double World, double WriteBack, double Contacts, double Callbacks)
{
    public double Total => Push + World + WriteBack + Contacts + Callbacks;
}

/// <summary>Counts for diagnostics and benchmarks.</summary>
public readonly record struct PhysicsStats(int Bodies, int Shapes, int SolidContacts, int TriggerContacts, int TriggerQueries);
