using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>Hooks through which other code reacts to level generation and path rebuilding, called in this order.</summary>
public interface IPathGeneratorExtension
{
    /// <summary>With the root of a new level, before any piece is placed.</summary>
    void OnPreLevelGeneration(SceneObject emptyLevel);

    /// <summary>After a piece has been placed.</summary>
    void OnPostPathGeneration(PathComponent generatedPath);

    /// <summary>Once a level's path is complete.</summary>
    void OnPostLevelGeneration(PathData pathData);

    /// <summary>After <see cref="PathData.RebuildPath"/> has rebuilt the path.</summary>
    void Recalculate(PathData pathData);
}
