using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Engine;

/// <summary>
/// Asks the processor to start loading memory that a loop will reach a few steps later. A crowd of
/// thousands spreads each runner's objects over more memory than the caches hold, and a loop that
/// visits them one after another otherwise waits for each in turn. Only a hint: it changes no value,
/// and an address the collector has moved since is merely a wasted load.
/// </summary>
public static class CachePrefetch
{
    /// <summary>The start of an object (its first fields).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Load(object? o)
    {
        if (Sse.IsSupported && o is not null) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
    }

    /// <summary>The first <paramref name="lines"/> cache lines of a value held outside the collected heap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Load<T>(ref T value, int lines) where T : unmanaged
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.AsPointer(ref value);
        for (int i = 0; i < lines; i++) Sse.Prefetch0(p + 64 * i);
    }
}
