/*
 * Checks when the start scene's Boostrap component loads the game scene. Scene 0 creates the
 * component, and scene 1 only records the real time of its loading, while ReadyCheck stands in for
 * the services.
 */
using Engine;
using Vesk;

namespace Game.Tests;

public class BoostrapTests : IDisposable
{
    readonly GameHost _game = new();
    float? _loadedAt;

    public BoostrapTests()
    {
        _game.Host.Scenes.Register(0, "Start", s => new SceneObject("bootstrap").AddComponent<Boostrap>());
        _game.Host.Scenes.Register(1, "Game", s => _loadedAt = Time.RealtimeSinceStartup);
        _game.Host.FrameTime = 0.05f;
    }

    public void Dispose()
    {
        // The check is static and would otherwise stay set for later tests.
        SocialService.ReadyCheck = null;
        _game.Dispose();
    }

    // Waits resume on the first frame after 0.3 s, so with 50 ms frames the tests fall about 0.35 s apart.
    [Theory]
    [InlineData(0f, 1, 0f, 0.1f)]
    [InlineData(1f, 4, 1f, 1.3f)]
    [InlineData(99f, 8, 2.4f, 2.9f)]
    public void Game_scene_loads_when_services_are_ready_or_after_eight_tests(float readyAt, int expectedTests, float earliest, float latest)
    {
        // With readyAt 1 the checks fall near 0, 0.35, 0.7 and 1.05 s, so the fourth succeeds.
        // With 99 none does, and loading follows the eighth, near 2.45 s.
        int tests = 0;
        SocialService.ReadyCheck = () => { tests++; return Time.RealtimeSinceStartup >= readyAt; };
        _game.Host.Scenes.LoadSceneNow(0);
        _game.StepSeconds(4f);
        Assert.Equal(expectedTests, tests);
        Assert.NotNull(_loadedAt);
        Assert.InRange(_loadedAt!.Value, earliest, latest);
    }

    [Fact]
    public void Time_scale_zero_does_not_delay_the_load()
    {
        SocialService.ReadyCheck = () => false;
        Time.TimeScale = 0f;
        _game.Host.Scenes.LoadSceneNow(0);
        _game.StepSeconds(3f);
        Assert.NotNull(_loadedAt);
    }
}
