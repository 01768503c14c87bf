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

    /// <summary>Saves the game's file of <paramref name="level"/> (see <see cref="Export"/>).</summary>
    public static void Save(ContentLibrary library, string path, SceneObject level) => library.SaveTemplate(path, Export(path, level));

    /// <summary>
    /// The game's copy of <paramref name="level"/>, to be saved as <paramref name="path"/>; refuses,
    /// naming the field, when a game component refers to a component that exists only while
    /// authoring, which the game could not load.
    /// </summary>
    public static SceneObject Export(string path, SceneObject level)
    {
        var game = CopyForGame(level);
        foreach (var o in game.GetSubtree())
            foreach (var raw in o.Components.OfType<RawComponent>())
                foreach (var f in raw.Fields)
                    CheckReferences(f.value, path, o, raw.TypeName + "." + f.name);
        return game;
    }

    static void CheckReferences(RawValue value, string path, SceneObject owner, string field)
    {
        for (int i = 0; i < (value.items?.Count ?? 0); i++) CheckReferences(value.items![i], path, owner, $"{field}[{i}]");
        foreach (var m in value.members ?? []) CheckReferences(m.value, path, owner, field + "." + m.name);
        if (value is { kind: RawKind.Reference, component: string name, target: { } target } && !Has(target, name, value.index))
            throw new ContentException(path, owner.Path, field, $"refers to the {name} on '{target.Name}', which exists only while authoring");
    }

    static bool Has(SceneObject target, string typeName, int index)
    {
        var live = target.Components.Where(c => !c.IsDestroyed);
        var same = ContentTypes.TryResolve(typeName, out var type)
            ? live.Where(type.IsInstanceOfType)
            : live.OfType<RawComponent>().Where(r => r.TypeName == typeName);
        return same.Skip(index).Any();
    }
}
