using Engine;
using Engine.Content;
using Vesk.PathGeneratorScripts.Core;

namespace Vesk.PathGeneratorScripts.Levels;

/// <summary>
/// The game's record on a level's root: its start and end markers, its name and its road when it turns. The type belongs to
/// the game, which this tool does not reference, so it is kept raw and written by its content name.
/// </summary>
public static class LevelRecord
{
    public const string TypeName = "LevelData";
    public const string StartPointField = "startPoint";
    public const string EndPointField = "endPoint";
    public const string LevelNameField = "levelName";

    /// <summary>
    /// Points the root's record at the path's start marker and end marker, adding the record when
    /// the root has none; <paramref name="levelName"/> replaces the name unless it is null (a new
    /// record then takes the root's name).
    /// </summary>
    public static RawComponent Apply(SceneObject root, PathData path, string? levelName)
    {
        var record = Find(root);
        if (record is null)
        {
            record = new RawComponent(TypeName);
            root.AddComponent(record);
            levelName ??= root.Name;
        }
        record.Set(StartPointField, Marker(path.startComponent ? path.startComponent!.startPoint : null));
        record.Set(EndPointField, Marker(path.endComponent ? path.endComponent!.endPoint : null));
        if (levelName is not null) record.Set(LevelNameField, RawValue.OfString(levelName));
        RoadRecord.Apply(record, root, path);
        return record;
    }

    public static RawComponent? Find(SceneObject root) =>
        root.Components.OfType<RawComponent>().FirstOrDefault(c => !c.IsDestroyed && c.TypeName == TypeName);

    static RawValue Marker(SceneObject? marker) => marker is null ? RawValue.OfNull() : RawValue.OfReference(marker);
}
