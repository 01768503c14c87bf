using System.Runtime.InteropServices;
using Engine;

namespace Herdline.Desktop;

/// <summary>
/// Turns Ctrl+C and a termination request into a polite quit: the loop sees <see cref="Raised"/>
/// and shuts the game down on its own thread, so the quit signal goes out and the store is saved.
/// A loop that cannot see it (start-up blocked, a minimised window waiting on the window system)
/// is not waited for: after a grace period the store is saved from here and the process ends.
/// </summary>
internal sealed class QuitSignal : IDisposable
{
    /// <summary>How long the loop has to quit on its own before the process is ended for it.</summary>
    public static readonly TimeSpan Grace = TimeSpan.FromSeconds(3);

    volatile bool _raised;
    volatile bool _disposed;
    readonly PosixSignalRegistration? _terminate;

    public bool Raised => _raised;

    public QuitSignal()
    {
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
            _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                Raise();
            });
    }

    void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // A second Ctrl+C while shutting down ends the process the hard way.
        if (_raised) return;
        e.Cancel = true;
        Raise();
    }

    void Raise()
    {
        if (_raised) return;
        _raised = true;
        new Thread(Watch) { IsBackground = true, Name = "quit watchdog" }.Start();
    }

    void Watch()
    {
        Thread.Sleep(Grace);
        if (_disposed) return;
        SettingsStore.TrySave(TimeSpan.FromSeconds(1));
        Console.Error.WriteLine("herdline: quit on request (the game did not answer in time; progress was saved)");
        Environment.Exit(Program.ExitOk);
    }

    public void Dispose()
    {
        _disposed = true;
        Console.CancelKeyPress -= OnCancel;
        _terminate?.Dispose();
    }
}
