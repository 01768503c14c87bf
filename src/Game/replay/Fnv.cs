namespace Vesk.Replay;

/// <summary>The 64-bit FNV-1a hash: quick, stable across runs and platforms, and enough to tell states and damaged files apart.</summary>
internal static class Fnv
{
    public const ulong Offset = 14695981039346656037UL;
    const ulong Prime = 1099511628211UL;

    public static ulong Add(ulong h, byte b) => (h ^ b) * Prime;

    public static ulong Add(ulong h, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes) h = (h ^ b) * Prime;
        return h;
    }
}
