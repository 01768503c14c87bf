using Engine;
using Engine.Content;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.Levels;

namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>Generates the levels a generator configuration asks for and saves them into the content folder.</summary>
internal static class GenerateCommand
{
    public const string DefaultConfig = "authoring/path/generator.json";

    public static CommandResult Run(ContentLibrary library, string? configArgument, int seed, TextWriter output)
    {
        if (!ContentFileArgument.TryResolve(library, configArgument ?? DefaultConfig, "--config", out string path, out string problem))
            return CommandResult.Usage(problem);

        var config = library.LoadAsset<PathGenerator>(path);
        Check(config, path);
        int wanted = config.selectedPools.Where(s => s is not null).Sum(s => Math.Max(0, s.generateCount));
        if (wanted == 0) return CommandResult.Failed($"{path}: PathGenerator: field 'selectedPools': no levels to generate");

        Rng.Seed(seed);
        var sink = new ContentLevelSink(library, output);
        var generator = new LevelGenerator(config) { CopyObject = (template, parent) => ContentLibrary.CreateCopy(template, parent) };
        var levels = generator.Generate(sink);

        output.WriteLine($"generated {levels.Count} of {wanted} levels from {path} with seed {seed}");
        return levels.Count < wanted
            ? CommandResult.Failed($"{path}: {wanted - levels.Count} of {wanted} levels could not be generated; see the warnings above")
            : CommandResult.Done;
    }

    // Level names become file and object names, so they must make usable paths.
    static void Check(PathGenerator config, string path)
    {
        if (ContentPath.TryNormalize(config.savePath ?? "", out var problem) is null)
            throw new ContentException(path, "PathGenerator", "savePath", problem!);
        string prefix = config.namePrefix ?? "";
        if (prefix.IndexOfAny(['/', '\\']) >= 0 || prefix.IndexOfAny(System.IO.Path.GetInvalidFileNameChars()) >= 0 || prefix.Contains('['))
            throw new ContentException(path, "PathGenerator", "namePrefix", $"'{prefix}' cannot start a file and object name (no '/', '\\\\' or '[')");
    }
}
