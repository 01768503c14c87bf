/*
 * Turns command-line arguments into one generate or rebuild run and reports the outcome as an exit
 * code. Run handles parsing, help and error printing; Execute opens the content library, hands it
 * to the chosen command and returns expected failures as a CommandResult for Run to print.
 */
using Engine.Content;
using Vesk.PathGeneratorScripts.Cli;

namespace Vesk.PathGeneratorScripts;

/// <summary>The authoring tool: generates levels from a generator configuration, or rebuilds a level's path.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        if (!CommandLine.TryParse(args, out var command, out string problem))
        {
            error.WriteLine("error: " + problem);
            error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (command.Kind == PathCommandKind.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        var result = Execute(command, output, error);
        if (result.Error is string message)
        {
            error.WriteLine("error: " + message);
            if (result.ExitCode == ExitUsage) error.WriteLine(CommandLine.Usage);
        }
        return result.ExitCode;
    }

    static CommandResult Execute(PathCommand command, TextWriter output, TextWriter error)
    {
        // Disposed as Execute returns, so before Run writes any error line.
        using var log = new ToolLog(output, error);
        ContentTypes.RegisterAssembly(typeof(Program).Assembly);

        string root;
        // A content folder that cannot be located counts as a usage error, so Run also prints the
        // usage text; content errors after this point give a plain failure.
        try { root = ContentRoot.Locate(command.ContentFolder is string dir ? [ContentRoot.Flag, dir] : null); }
        catch (ContentException e) { return CommandResult.Usage(e.Message); }

        try
        {
            var library = new ContentLibrary(root, keepUnknownComponents: true);
            // Without a given seed a random one is drawn, so repeated runs can differ.
            return command.Kind == PathCommandKind.Generate
                ? GenerateCommand.Run(library, command.ConfigFile, command.Seed ?? Random.Shared.Next(), output)
                : RebuildCommand.Run(library, command.LevelFile!, output);
        }
        catch (ContentException e)
        {
            return CommandResult.Failed(e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return CommandResult.Failed(e.Message);
        }
    }
}
