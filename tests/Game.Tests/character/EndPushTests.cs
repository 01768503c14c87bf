using Engine;
using Engine.Animation;
using Vesk.Autoplay;
using Vesk.UI;

namespace Game.Tests.Character;

/// <summary>The end push of the first catalogue level as the autoplayer plays it: what the player sees of it.</summary>
public sealed class EndPushTests : IDisposable
{
    readonly GameScene _scene = new();
    public void Dispose() => _scene.Dispose();

    sealed record Frame(float Time, float Fill, float Progress, float RollerWay, bool PanelShown, int Pressing, int Posed, int Crowd, float BannerBottom, float PanelTop);

    List<Frame> PlayFirstLevel()
    {
        _scene.Finger.DetachFrom(_scene.Game.Host);
        SynchronizationContext.SetSynchronizationContext(_scene.Game.Host.Runtime.MainContext);
        _scene.Load();
        var leader = GameScene.Manager.Character!;
        var movement = leader.CharacterMovement!;
        var roller = GameScene.Manager.ActiveLevelObject!.GetComponentsInChildren<Obstacle>(true).Single(o => o.type == ObstacleType.EndObstacle);
        var panel = _scene.Active<LevelEndPanel>(UIElementType.LevelEndPanel);
        var caption = panel.UIObject!.Find("Caption")!.GetComponent<Engine.UI.Graphic>()!;
        var banner = GameScene.Manager.ActiveLevelObject!.GetComponentInChildren<FinishLine>()!.SceneObject.Find("Banner")!;
        var camera = GameScene.Manager.camera!;
        var frames = new List<Frame>();
        float? startZ = null, wayEnd = null, started = null;
        _scene.Game.Host.Draw += _ =>
        {
            if (!leader.EndSequenceStarted || leader.Won) return;
            float rollerZ = roller.SceneObject.Position.Z;
            startZ ??= rollerZ;
            wayEnd ??= movement.EndPosition.Z - leader.SceneObject.Position.Z;
            started ??= Time.GameTime;
            var crowd = (leader.Followers ?? []).Where(f => f.Alive() && !f.Died).ToList();
            int pressing = crowd.Count(f => rollerZ - f.SceneObject.Position.Z < 2.6f);
            int posed = crowd.Count(f => f.SceneObject.Find("Model")!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Push"));
            // The banner's lower edge, as far down the screen as any of it comes.
            var low = camera.WorldToScreenPoint(banner.Position - new Vec3(0f, banner.LossyScale.Y / 2f, 0f));
            frames.Add(new Frame(Time.GameTime - started.Value, panel.FillAmount, movement.PushProgress, (rollerZ - startZ.Value) / wayEnd.Value,
                panel.UIObject!.ActiveInHierarchy, pressing, posed, crowd.Count, low.Z > 0f ? low.Y : float.PositiveInfinity, caption.ScreenRect.YMax));
        };
        var summary = new AutoplaySession { Levels = 1 }.Run(_scene.Game.Host);
        Assert.Equal(LevelResult.Won, Assert.Single(summary.Levels).Result);
        return frames;
    }

    [Fact]
    public void The_hold_bar_follows_the_roller_to_the_level_end_while_the_crowd_presses_on_it_in_pushing_poses()
    {
        var frames = PlayFirstLevel();
        Assert.True(frames.Count > 60, $"the push lasted {frames.Count} frames");

        // The panel shows from the push's start and its bar is the roller's way so far, rising to full.
        Assert.All(frames.Skip(1), f => Assert.True(f.PanelShown, $"no panel at {f.Time:0.00} s"));
        Assert.All(frames.Skip(1), f => Assert.Equal(f.Progress, f.Fill, 3));
        // Measured here from the first drawn frame, a frame's roll after the push began.
        Assert.All(frames, f => Assert.InRange(f.Progress - Math.Clamp(f.RollerWay, 0f, 1f), -0.01f, 0.01f));
        for (int i = 1; i < frames.Count; i++) Assert.True(frames[i].Fill >= frames[i - 1].Fill - 1e-4f);
        Assert.InRange(frames[^1].Fill, 0.9f, 1f);
        // The FINISH banner stays clear above the panel's text all the way.
        Assert.All(frames, f => Assert.True(f.BannerBottom > f.PanelTop, $"the banner comes down to {f.BannerBottom:0} px over the panel's top at {f.PanelTop:0} px at {f.Time:0.00} s"));

        // A second in, the crowd has surged up to the roller and pushes.
        var settled = frames.Where(f => f.Time > 1f).ToList();
        Assert.NotEmpty(settled);
        Assert.All(settled, f => Assert.True(f.Pressing >= f.Crowd * 0.7f, $"{f.Pressing} of {f.Crowd} at the roller at {f.Time:0.00} s"));
        Assert.All(settled, f => Assert.True(f.Posed >= f.Crowd - 1, $"{f.Posed} of {f.Crowd} in the push pose at {f.Time:0.00} s"));
    }
}
