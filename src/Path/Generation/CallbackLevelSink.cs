using Engine;

namespace Vesk.PathGeneratorScripts.Core;

/// <summary>A level sink made of a callback (level root, name, number) and a fixed first free number.</summary>
public sealed class CallbackLevelSink(Action<SceneObject, string, int> save, int nextFreeNumber = 1) : ILevelSink
{
    public int NextFreeNumber(string savePath, string namePrefix) => nextFreeNumber;

    public void Save(GeneratedLevel level) => save(level.Root, level.Name, level.Number);
}
