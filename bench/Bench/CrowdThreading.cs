namespace Bench;

/// <summary>Switches the work the game spreads over cores to one thread, for the one-thread figures.</summary>
internal static class CrowdThreading
{
    public static bool OneThread { get; set; }
}
