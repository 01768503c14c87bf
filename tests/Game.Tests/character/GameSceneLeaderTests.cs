using CharacterScripts;
using Engine;

namespace Game.Tests.Character;

/// <summary>The leader and its input as the game scene sets them up.</summary>
public class GameSceneLeaderTests : IDisposable
{
    readonly GameScene _scene = new();
    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_horizontal_curve_reaches_the_road_edges_before_the_screen_edges()
    {
        _scene.Load();
        var curve = PlayerInput.Instance!.xInputCurve;
        foreach (var (at, expected) in new[] { (0f, -1f), (0.1f, -1f), (0.3f, -0.5f), (0.5f, 0f), (0.7f, 0.5f), (0.9f, 1f), (1f, 1f) })
            Assert.Equal(expected, curve.Evaluate(at), 3);
        float previous = -2f;
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            Assert.InRange(v, previous, 1f);
            previous = v;
        }
    }

    [Fact]
    public void A_finger_at_the_right_of_the_screen_takes_the_leader_to_the_right_road_edge()
    {
        _scene.Load();
        var leader = GameScene.Manager.Character!;
        _scene.Wait(1.2f);
        _scene.Tap(_scene.Active<Vesk.UI.MainMenu>(Vesk.UI.UIElementType.MainMenu).startButton!);
        _scene.Finger.TouchDown(1, new Vec2(Screen.Width * 0.95f, Screen.Height * 0.3f));
        _scene.Wait(3f);
        var movement = leader.CharacterMovement!;
        Assert.Equal(movement.totalRoadWidth / 2f, movement.CurrentHorizontalDistance, 1);
        Assert.True(movement.MovingForward);
        float progress = Vesk.Helpers.Vector3Extensions.InverseLerp(movement.StartPosition, movement.EndPosition, leader.SceneObject.Position);
        Assert.InRange(progress, 0.01f, 0.99f);
        Assert.Equal(progress, GameScene.UI.ProgressAmount, 2);
    }
}
