using Engine.Content;
using Vesk.PathGeneratorScripts.Core;

namespace Vesk.PathGeneratorScripts.Levels;

/// <summary>
/// Saves generated levels into a content folder: the game's file under the save path and the
/// authoring copy under <see cref="LevelFiles.AuthoringFolder"/>, both with the level's record.
/// With staged files the levels only reach the folder when those are committed.
/// </summary>
public sealed class ContentLevelSink(ContentLibrary library, TextWriter? report = null, StagedFiles? staged = null) : ILevelSink
{
    readonly List<string> _saved = new();

    /// <summary>The game files saved so far, in order.</summary>
    public IReadOnlyList<string> Saved => _saved;

    public int NextFreeNumber(string savePath, string namePrefix) => LevelFiles.NextFreeNumber(library, savePath, namePrefix);

    public void Save(GeneratedLevel level)
    {
        string gamePath = LevelFiles.LevelPath(level.SavePath, level.Name);
        LevelRecord.Apply(level.Root, level.Path, level.Name);
        string source = LevelFiles.AuthoringCopyOf(gamePath);
        if (staged is null)
        {
            library.SaveTemplate(source, level.Root);
            GameLevelExport.Save(library, gamePath, level.Root);
        }
        else
        {
            staged.Write(source, ContentWriter.WriteTemplate(level.Root));
            staged.Write(gamePath, ContentWriter.WriteTemplate(GameLevelExport.Export(gamePath, level.Root)));
        }
        _saved.Add(gamePath);
        report?.WriteLine($"saved {gamePath}: {level.Pieces.Count} pieces{(level.IsBonus ? ", bonus end" : "")}");
    }
}
