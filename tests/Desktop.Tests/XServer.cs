using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>
/// A private virtual X server for tests that open a window: an Xvfb of our own when it is installed,
/// else the session's display. <see cref="Problem"/> says why there is none.
/// </summary>
public sealed class XServer : IDisposable
{
    readonly Process? _xvfb;

    public string? Display { get; }
    public string? Problem { get; }

    public XServer()
    {
        if (!OperatingSystem.IsLinux())
        {
            Problem = "window tests run on Linux under Xvfb";
            return;
        }
        string? xvfb = GameProcess.FindOnPath("Xvfb");
        if (xvfb is null)
        {
            Display = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } d ? d : null;
            Problem = Display is null ? "no X server: Xvfb is not installed (.ci/run installs it) and DISPLAY is not set" : null;
            return;
        }
        // Xvfb picks a free display itself and names it once it takes connections: no guessing at
        // numbers, and stale locks left by servers that died are its to clear.
        var begin = new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1024x1280x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        var p = Process.Start(begin)!;
        p.ErrorDataReceived += static (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result, out int number) && !p.HasExited)
        {
            _xvfb = p;
            Display = $":{number}";
            return;
        }
        Stop(p);
        Problem = "Xvfb is installed but would not start";
    }

    public void Dispose()
    {
        if (_xvfb is not null) Stop(_xvfb);
    }

    // Asked to end, the server removes its lock and socket; killed outright, it leaves them behind.
    static void Stop(Process server)
    {
        if (!server.HasExited && Terminate(server.Id, 15) == 0) server.WaitForExit(5000);
        if (!server.HasExited)
        {
            server.Kill();
            server.WaitForExit(5000);
        }
        server.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    static extern int Terminate(int pid, int signal);
}
