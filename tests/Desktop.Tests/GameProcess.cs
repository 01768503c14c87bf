/*
 * Runs a program as a child process and returns its exit code with all it wrote to stdout and
 * stderr. Run starts the game built beside the tests under the fixed time limit and hands over to
 * RunProgram, which does the work for any program. A child that outlasts its limit is killed and
 * reported as a TimeoutException.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>Runs the built game as its own process, so a crash or a real exit code shows.</summary>
public static class GameProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>The game built beside the tests.</summary>
    public static string BuiltProgram => Path.Combine(AppContext.BaseDirectory, ProgramName);

    public static string ProgramName => OperatingSystem.IsWindows() ? "Herdline.exe" : "Herdline";

    /// <param name="environment">Variables to set (a null value removes one).</param>
    public static Result Run(IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        RunProgram(BuiltProgram, null, environment, Timeout, args);

    /// <summary>Any program, started in <paramref name="workingDirectory"/> (none keeps the tests' own).</summary>
    public static Result RunProgram(string program, string? workingDirectory, IReadOnlyDictionary<string, string?> environment, TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            // The child starts with a copy of the tests' own environment, so variables not named
            // here pass through.
            if (v is null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var p = Process.Start(start)!;
        // Both pipes are read at once, before the wait: a child that fills an unread pipe would
        // block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(program)} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        // Result waits for the end of each pipe, so the last words before the exit are included.
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            // An empty entry would make the candidate a bare name, looked up in the current
            // folder.
            if (dir.Length == 0) continue;
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
