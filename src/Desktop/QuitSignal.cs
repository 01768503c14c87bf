using System.Runtime.InteropServices;

namespace Herdline.Desktop;

/// <summary>
/// Turns Ctrl+C and a termination request into a polite quit: the loop sees <see cref="Raised"/>
/// and shuts the game down on its own thread, so the quit signal goes out and the store is saved.
/// </summary>
internal sealed class QuitSignal : IDisposable
{
    volatile bool _raised;
    readonly PosixSignalRegistration? _terminate;

    public bool Raised => _raised;

    public QuitSignal()
    {
        Console.CancelKeyPress += OnCancel;
        if (!OperatingSystem.IsWindows())
            _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
            {
                c.Cancel = true;
                _raised = true;
            });
    }

    void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        // A second Ctrl+C while shutting down ends the process the hard way.
        if (_raised) return;
        e.Cancel = true;
        _raised = true;
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancel;
        _terminate?.Dispose();
    }
}
