/*
 * Saves a best run into a temporary recording store, loads the game scene with a Ghost that reads
 * that store, and checks the figure it shows. StoreWithBest prepares the recording and Play loads
 * the scene, with the content id and the setting as the two conditions under test. The store must
 * be filled before Play, because the ghost is given it while the scene loads.
 */
using Engine;
using Engine.Rendering;
using Vesk;
using Vesk.Replay;

namespace Game.Tests.Replay;

/// <summary>The ghost: the best won run's leader, translucent, along its path; only on the content it was won on, and only while the setting is on.</summary>
public sealed class GhostTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "herdline-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // A best run of the first level that went straight to x = 2 and on along it.
    RecordingStore StoreWithBest(string contentId)
    {
        // The sample counts as won, so Save also makes it the level's best; its level and path are
        // replaced to give the ghost a known route.
        var store = new RecordingStore(_dir);
        var (header, frames) = RecordingFileTests.Sample(levelIndex: 0);
        store.Save(header with
        {
            ContentId = contentId,
            Levels = [header.Level! with { Name = "Level_1" }],
            Path = [new PathPoint(0f, new Vec3(0f, 0f, 0f)), new PathPoint(1f, new Vec3(2f, 0f, 4f)), new PathPoint(3f, new Vec3(2f, 0f, 12f))],
        }, frames);
        return store;
    }

    static (GameScene Scene, Ghost Ghost) Play(RecordingStore store, string contentId, bool ghostSetting = true)
    {
        var scene = new GameScene();
        // The setting is static, so it is assigned before loading, whatever an earlier test left
        // in it.
        PlayerSettings.Ghost = ghostSetting;
        Ghost? ghost = null;
        scene.Load(() =>
        {
            ghost = new SceneObject("Ghost Holder").AddComponent<Ghost>();
            ghost.Use(store, contentId);
        });
        return (scene, ghost!);
    }

    [Fact]
    public void On_a_level_won_before_a_translucent_leader_runs_the_best_path_from_the_start()
    {
        var (scene, ghost) = Play(StoreWithBest("same"), "same");
        using var _ = scene;
        scene.Wait(1.2f);
        var figure = ghost.Figure!;
        // After 1.2 s of waiting the figure is still at the path's start: its clock does not run
        // until Enter starts the run.
        Assert.Equal(Vec3.Zero, figure.Position);
        var looks = figure.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(looks);
        Assert.All(looks, r => Assert.True(r.material!.transparent && r.material.color.A < 1f && !r.castsShadow));
        Assert.Empty(figure.GetComponentsInChildren<Engine.Physics.PhysicsBody>());

        scene.Finger.TapKey(Engine.Input.Key.Enter);
        scene.Game.Step();
        scene.Wait(2f);
        // Two seconds in lies midway between the points at 1 s (z = 4) and 3 s (z = 12), so z is
        // about 8; the range leaves room for a slightly late start.
        Assert.Equal(2f, figure.Position.X, 2);
        Assert.InRange(figure.Position.Z, 6f, 8f);

        PlayerSettings.Ghost = false;
        scene.Game.Step();
        Assert.False(figure.ActiveSelf);
    }

    [Theory]
    [InlineData("other content", true)]
    [InlineData("setting off", false)]
    public void No_ghost_runs_on_other_content_or_with_the_setting_off(string why, bool settingOn)
    {
        // Each case breaks one condition: the first plays "changed" with the setting on, the
        // second plays the matching "recorded" with it off.
        var store = StoreWithBest("recorded");
        var (scene, ghost) = Play(store, settingOn ? "changed" : "recorded", settingOn);
        using var _ = scene;
        scene.Wait(1.5f);
        Assert.True(ghost.Figure is null, why);
    }
}
