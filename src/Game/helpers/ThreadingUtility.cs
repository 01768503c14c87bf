using Engine;

namespace Vesk.Helpers;

/// <summary>The main thread's context and the quit signal, cancelled once when the application quits.</summary>
public static class ThreadingUtility
{
    static CancellationTokenSource quitSource = new();

    public static CancellationToken QuitToken => quitSource.Token;

    public static SynchronizationContext? MainThreadContext { get; private set; }

    /// <summary>Run by the game's start-up on the main thread, once per engine runtime.</summary>
    internal static void MainThreadInitialize()
    {
        MainThreadContext = SynchronizationContext.Current;
        // A new runtime in the same process (tests, tools) gets a fresh signal.
        if (quitSource.IsCancellationRequested) quitSource = new CancellationTokenSource();
        var source = quitSource;
        Application.Quitting += () => source.Cancel();
    }
}
