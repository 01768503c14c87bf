using Engine;
using Engine.Content;

namespace Vesk.PathGeneratorScripts.Levels;

/// <summary>
/// Turns an authoring level into the game's file: the same hierarchy without the components of this
/// tool (pieces, path data, followers), whose types the game does not have.
/// </summary>
public static class GameLevelExport
{
    /// <summary>Whether the component exists only for authoring.</summary>
    public static bool IsAuthoringOnly(Component c) => c.GetType().Assembly == typeof(GameLevelExport).Assembly;

    /// <summary>A detached copy of <paramref name="level"/> with every authoring-only component removed.</summary>
    public static SceneObject CopyForGame(SceneObject level)
    {
        var copy = ContentLibrary.CreateCopy(level, asInstance: false);
        foreach (var o in copy.GetSubtree())
            foreach (var c in o.Components.Where(IsAuthoringOnly).ToList())
                EngineObject.DestroyImmediate(c);
        return copy;
    }

    public static void Save(ContentLibrary library, string path, SceneObject level) => library.SaveTemplate(path, CopyForGame(level));
}
