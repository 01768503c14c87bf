/*
 * Runs the generate command: resolves and checks the configuration, seeds the random numbers,
 * generates through a sink backed by staged files, and commits them only when the wanted number of
 * levels came out. A bad path or an empty request comes back as a CommandResult, while a
 * configuration that fails its check throws a ContentException.
 */
using Engine;
using Engine.Content;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.Levels;

namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>
/// Generates the levels a generator configuration asks for and saves them into the content folder,
/// all of them or, when anything fails, none.
/// </summary>
internal static class GenerateCommand
{
    public const string DefaultConfig = "authoring/path/generator.json";

    public static CommandResult Run(ContentLibrary library, string? configArgument, int seed, TextWriter output)
    {
        if (!ContentFileArgument.TryResolve(library, configArgument ?? DefaultConfig, "--config", out string path, out string problem))
            return CommandResult.Usage(problem);

        var config = library.LoadAsset<PathGenerator>(path);
        if (GeneratorCheck.Find(config) is { } bad) throw new ContentException(path, "PathGenerator", bad.Field, bad.Message);
        int wanted = config.selectedPools.Where(s => s is not null).Sum(s => s.generateCount);
        if (wanted == 0) return CommandResult.Failed($"{path}: PathGenerator: field 'selectedPools': no levels to generate");

        // Counted sets and crowd sums draw from Rng, so it has to be seeded before generation
        // starts for the printed seed to describe the run.
        Rng.Seed(seed);
        using var staged = new StagedFiles(library);
        var sink = new ContentLevelSink(library, output, staged);
        var generator = new LevelGenerator(config) { CopyObject = (template, parent) => ContentLibrary.CreateCopy(template, parent) };
        var levels = generator.Generate(sink);

        output.WriteLine($"generated {levels.Count} of {wanted} levels from {path} with seed {seed}");
        // With 5 wanted and 4 generated this returns before Commit, so the 4 finished levels are
        // not saved either.
        if (levels.Count < wanted)
            return CommandResult.Failed($"{path}: {wanted - levels.Count} of {wanted} levels could not be generated, so none was saved; see the warnings above");
        staged.Commit();
        return CommandResult.Done;
    }
}
