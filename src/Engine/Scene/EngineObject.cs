using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed: scene objects and components.
/// A destroyed object counts as absent; test with <see cref="EngineObjectExtensions.Alive"/>.
/// </summary>
public abstract class EngineObject
{
    static int s_nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>True once the object has actually been destroyed (not merely requested).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was requested.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>Requests destruction at the end of the current frame.</summary>
    public static void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed || target.IsDestroyRequested) return;
        target.IsDestroyRequested = true;
        Runtime.CurrentOrNull?.QueueDestroy(target);
        if (Runtime.CurrentOrNull is null) target.DestroyNow();
    }

    /// <summary>Destroys at once, running the destruction callbacks now.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        target.IsDestroyRequested = true;
        target.DestroyNow();
    }

    internal abstract void DestroyNow();
}

public static class EngineObjectExtensions
{
    /// <summary>Assigned and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] this EngineObject? o) => o is not null && !o.IsDestroyed;
}
