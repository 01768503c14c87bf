namespace Vesk;

/// <summary>Our analytics back end: nothing to connect to, so it is ready as soon as it starts.</summary>
public static class AnalyticsService
{
    public static bool IsInitialized { get; private set; }

    public static void Initialize() => IsInitialized = true;
}
