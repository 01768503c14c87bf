/*
 * Runs the start-up checks in a fixed order, then gives control to GameHost.Run, whose result
 * becomes the exit code. The first check that fails writes its reason to stderr and returns, so
 * the host never starts.
 */
namespace Herdline.Desktop;

/// <summary>The game's entry point: reads the flags and hands over to the host.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Parses and runs; returns the process exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parse = LaunchOptions.Parse(args);
        if (parse.Options is not { } options)
        {
            stderr.WriteLine($"herdline: {Engine.Log.Escape(parse.Error!)}");
            stderr.WriteLine(LaunchOptions.Usage);
            return ExitUsage;
        }
        // Help is answered before the directory and display checks, so it works on a machine that
        // would fail them.
        if (options.ShowHelp)
        {
            stdout.WriteLine(LaunchOptions.Usage);
            return ExitOk;
        }
        // An unusable directory named by the player counts as a usage error (2); finding no
        // default one below is a failure (1).
        if (options.DataDirectory is string dir && !Engine.DataDirectory.CheckWritable(Path.GetFullPath(dir), out string unusable))
        {
            stderr.WriteLine($"herdline: --data-dir: {unusable}");
            return ExitUsage;
        }
        // Autoplay without a named directory skips this check and goes on.
        if (options.DataDirectory is null && !options.Autoplay && !Engine.DataDirectory.TryResolve(out _, out string nowhere))
        {
            stderr.WriteLine($"herdline: {nowhere}");
            return ExitFailure;
        }
        if (!options.Headless && !DisplayCheck.HasDisplay(out string why))
        {
            stderr.WriteLine($"herdline: {why}; run with --headless to play without a window");
            return ExitFailure;
        }
        return GameHost.Run(options, stdout, stderr);
    }
}
