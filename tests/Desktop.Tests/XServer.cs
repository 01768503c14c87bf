using System.Diagnostics;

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
        for (int n = 91; n < 160; n++)
        {
            string socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists(socket)) continue;
            var start = new ProcessStartInfo(xvfb, $":{n} -screen 0 1024x1280x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            var p = Process.Start(start)!;
            p.ErrorDataReceived += static (_, _) => { };
            p.OutputDataReceived += static (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            while (!File.Exists(socket) && !p.HasExited && watch.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
            if (File.Exists(socket) && !p.HasExited)
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        Problem = "Xvfb is installed but would not start";
    }

    public void Dispose()
    {
        if (_xvfb is null) return;
        if (!_xvfb.HasExited)
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb.Dispose();
    }
}
