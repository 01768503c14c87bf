using Engine.Animation;
using Engine.Content;

namespace Game.Tests.level_objects;

public class LevelObjectContentTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    static readonly string Root = ContentRoot.Locate();

    static IEnumerable<string> Files(string folder) =>
        Directory.GetFiles(Path.Combine(Root, folder), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);

    [Fact]
    public void Every_level_object_asset_loads()
    {
        var library = new ContentLibrary(Root);
        var files = Files("assets/level-objects").ToList();
        Assert.NotEmpty(files);
        foreach (var file in files)
            if (library.LoadAsset(file) is AnimatorController controller)
                Assert.Empty(controller.Validate());
        Assert.Empty(_game.Log);
    }
}
