/*
 * Checks scene loading through the host's scene manager: registered builders fill a scene,
 * LoadSceneNow switches at once, and LoadScene waits for the end of the frame.
 */
using Engine;

namespace Engine.Tests;

public class SceneTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loading_replaces_the_scene_at_the_end_of_the_frame_and_keeps_survivors()
    {
        _host.Scenes.Register(0, "first", s => new SceneObject("in first"));
        _host.Scenes.Register(1, "second", s => new SceneObject("in second"));
        _host.Scenes.LoadSceneNow(0);
        var survivor = new SceneObject("survivor");
        // Taken out of the scene's fate before the switch; without this call it would go the same
        // way as the object in the first scene.
        _host.Scenes.DontDestroyOnLoad(survivor);
        var doomed = _host.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "in first");

        _host.Scenes.LoadScene(1);
        // The request alone changes nothing yet; the Step below carries it out.
        Assert.Equal(0, _host.Scenes.ActiveScene.BuildIndex);
        _host.Step();
        Assert.Equal(1, _host.Scenes.ActiveScene.BuildIndex);
        Assert.False(doomed.Alive());
        Assert.True(survivor.Alive());
        Assert.Contains(_host.Scenes.AllObjects(), o => o.Name == "in second");
    }

    [Fact]
    public void Unknown_build_index_is_an_error_not_a_crash()
    {
        // No scene is registered in this test, so the index is unknown. The call must log one
        // error and return without throwing.
        _host.Scenes.LoadScene(7);
        Assert.Equal(1, _host.ErrorCount);
    }
}
