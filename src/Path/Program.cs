using Vesk.PathGeneratorScripts.Cli;

namespace Vesk.PathGeneratorScripts;

/// <summary>The authoring tool: generates levels from a generator configuration, or rebuilds a level's path.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitNotDone = 1;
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

        switch (command.Kind)
        {
            case PathCommandKind.Generate:
                string seed = command.Seed is int s ? " with seed " + s : "";
                error.WriteLine("generate" + seed + ": reading the generator configuration " +
                    (command.ConfigFile is null ? "" : "'" + command.ConfigFile + "' ") +
                    "and saving levels are not wired yet; nothing was generated");
                return ExitNotDone;
            case PathCommandKind.Rebuild:
                error.WriteLine("rebuild: reading and writing the level file '" + command.LevelFile + "' is not wired yet; nothing was rebuilt");
                return ExitNotDone;
            default:
                output.WriteLine(CommandLine.Usage);
                return ExitOk;
        }
    }
}
