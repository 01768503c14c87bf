/*
 * Runs the rebuild command: resolves the argument, switches to the authoring copy where there is
 * one, loads it, re-chains its pieces through PathData.RebuildPath, and saves. For an authoring
 * copy the same root object is then exported as the game's file, so both files come from one
 * rebuild.
 */
using Engine.Content;
using Vesk.PathGeneratorScripts.Core;
using Vesk.PathGeneratorScripts.Levels;

namespace Vesk.PathGeneratorScripts.Cli;

/// <summary>
/// Re-chains the pieces of a level file and saves it; a level's authoring copy also writes the
/// game's file again. Given the game's file, works on its authoring copy.
/// </summary>
internal static class RebuildCommand
{
    public static CommandResult Run(ContentLibrary library, string argument, TextWriter output)
    {
        if (!ContentFileArgument.TryResolve(library, argument, "rebuild", out string path, out string problem))
            return CommandResult.Usage(problem);

        string source = path;
        // A null from GameLevelOf means the path is not itself an authoring copy; with no copy on
        // disk, the given file is loaded as it is.
        if (LevelFiles.GameLevelOf(path) is null && File.Exists(library.FullPath(LevelFiles.AuthoringCopyOf(path))))
        {
            source = LevelFiles.AuthoringCopyOf(path);
            output.WriteLine($"{path} is a game level; rebuilding its authoring copy {source}");
        }

        var root = library.LoadTemplate(source);
        var pathData = root.GetComponent<PathData>();
        if (pathData is null)
            return CommandResult.Failed($"{source}: {root.Name}: no PathData on the level root; rebuild works on a level's authoring copy under {LevelFiles.AuthoringFolder}/");
        // RebuildPath can have moved pieces before it gives up, so returning ahead of SaveTemplate
        // keeps a half-chained level off the disk.
        if (!pathData.RebuildPath())
            return CommandResult.Failed($"{source}: the path could not be rebuilt; nothing was saved");

        LevelRecord.Apply(root, pathData, levelName: null);
        library.SaveTemplate(source, root);
        output.WriteLine($"rebuilt {source}: {pathData.AllComponents.Count} pieces");
        if (LevelFiles.GameLevelOf(source) is string game)
        {
            GameLevelExport.Save(library, game, root);
            output.WriteLine($"saved {game}");
        }
        return CommandResult.Done;
    }
}
