using Engine;

namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>
/// Sends the engine log to the tool's writers while a command runs: information to the output,
/// warnings and errors to the error writer. Restores the console log when disposed.
/// </summary>
internal sealed class ToolLog : IDisposable
{
    readonly TextWriter _output;
    readonly TextWriter _error;
    readonly LogLevel? _previousConsoleLevel;

    public ToolLog(TextWriter output, TextWriter error)
    {
        _output = output;
        _error = error;
        _previousConsoleLevel = Log.ConsoleLevel;
        Log.ConsoleLevel = null;
        Log.Written += OnWritten;
    }

    void OnWritten(LogEntry entry)
    {
        if (entry.Level == LogLevel.Info) _output.WriteLine(entry.Message);
        else _error.WriteLine(entry.Level.ToString().ToLowerInvariant() + ": " + entry.Message);
    }

    public void Dispose()
    {
        Log.Written -= OnWritten;
        Log.ConsoleLevel = _previousConsoleLevel;
    }
}
