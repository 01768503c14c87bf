namespace Vesk;

/// <summary>Our social-network stand-in: it reports ready at once.</summary>
public static class SocialService
{
    static bool s_started;

    /// <summary>Lets tests make the service slow to come up.</summary>
    internal static Func<bool>? ReadyCheck { get; set; }

    public static bool IsInitialized => s_started && (ReadyCheck?.Invoke() ?? true);

    public static void Initialize() => s_started = true;
}
