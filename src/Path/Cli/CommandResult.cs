namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>How a command ended: its exit code, and the one-line error when it failed.</summary>
public readonly record struct CommandResult(int ExitCode, string? Error = null)
{
    public static CommandResult Done => new(Program.ExitOk);
    public static CommandResult Failed(string error) => new(Program.ExitFailed, error);
    public static CommandResult Usage(string error) => new(Program.ExitUsage, error);
}
