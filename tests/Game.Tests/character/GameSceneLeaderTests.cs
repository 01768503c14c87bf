/*
 * Checks three things in the loaded game scene: the curve from finger position to lateral input,
 * the camera's framing of a new level, and where the leader ends up under a held finger. The
 * steering tests load the scene, wait, tap the start button, put a finger down and let time pass
 * before they compare the leader's lateral distance with the road's width. Screen size is state
 * shared beyond one scene, so the test that changes it puts it back.
 */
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
        // Between 0.1 and 0.9 the expected values lie on the line (x - 0.5) / 0.4, so 0.3 gives
        // -0.5; outside that range the input is held at -1 or 1.
        foreach (var (at, expected) in new[] { (0f, -1f), (0.1f, -1f), (0.3f, -0.5f), (0.5f, 0f), (0.7f, 0.5f), (0.9f, 1f), (1f, 1f) })
            Assert.Equal(expected, curve.Evaluate(at), 3);
        // Starts below the curve's lowest value of -1, so the first sample has nothing to fall
        // short of.
        float previous = -2f;
        for (float t = 0f; t <= 1f; t += 0.01f)
        {
            float v = curve.Evaluate(t);
            // Using the last value as the lower bound makes this a check that the curve never
            // falls from one sample to the next, as well as that it stays within 1.
            Assert.InRange(v, previous, 1f);
            previous = v;
        }
    }

    [Fact]
    public void A_new_level_is_framed_alike_however_the_last_one_left_the_camera()
    {
        _scene.Load();
        var camera = GameScene.Manager.camera!;
        var follow = camera.GetComponent<Engine.Rendering.CameraFollow>()!;
        var framing = camera.GetComponent<RoadFraming>()!;
        framing.FrameAfresh();
        // Position, rotation and the two follow settings together are the baseline that the second
        // framing has to reproduce.
        var fresh = (camera.SceneObject.Position, camera.SceneObject.Rotation, follow.offsetScale, follow.lookAtRaise);

        // As the end of a long level leaves it: far down the road, pulled back and tilted up.
        camera.SceneObject.Position = new Vec3(-300f, 9f, 160f);
        camera.SceneObject.Rotation = Quat.Euler(10f, 60f, 0f);
        follow.offsetScale = 1.7f;
        follow.lookAtRaise = 3f;
        framing.FrameAfresh();

        // Compared without a tolerance: any trace of the old camera state carried into the new
        // framing, such as smoothing from the old position, would show here.
        Assert.Equal(fresh, (camera.SceneObject.Position, camera.SceneObject.Rotation, follow.offsetScale, follow.lookAtRaise));
        // And where a level shown a while settles it: standing back far enough to show the road's edges.
        Assert.True(follow.offsetScale > 1f, $"the rig stands at {follow.offsetScale} of its offset");
        // Nothing has tapped the start button, so these two seconds pass before the run begins;
        // the offset scale must not drift from the value it was framed with.
        _scene.Wait(2f);
        Assert.Equal(fresh.offsetScale, follow.offsetScale, 3);
    }

    // The road's edges as the camera shows them level with the leader, found from the road's own surface.
    static (float Left, float Right) VisibleEdges(CharacterMovement movement)
    {
        var camera = Engine.Rendering.Camera.Main!;
        var leader = movement.SceneObject.Position;
        // Picks the stretch of road whose length along z spans the leader, since a level may hold
        // several objects named Surface. First throws if none does. Comparing z alone suits only
        // road that runs along the z axis.
        var surface = GameScene.Manager.ActiveLevelObject!.GetComponentsInChildren<Engine.Rendering.MeshRenderer>()
            .First(r => r.SceneObject.Name == "Surface" && MathF.Abs(r.SceneObject.Position.Z - leader.Z) < r.SceneObject.LocalScale.Z / 2f).SceneObject;
        float half = surface.LocalScale.X / 2f;
        float left = camera.WorldToScreenPoint(new Vec3(surface.Position.X - half, 0f, leader.Z)).X;
        float right = camera.WorldToScreenPoint(new Vec3(surface.Position.X + half, 0f, leader.Z)).X;
        return (left, right);
    }

    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(540, 960, 0f)]
    [InlineData(540, 960, 0.25f)]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, 0.75f)]
    public void The_leader_runs_under_the_finger_on_the_road_as_the_screen_shows_it(int width, int height, float acrossRoad)
    {
        (int w, int h) = (Screen.Width, Screen.Height);
        // The old size is restored even when an assertion fails, because Screen is static and
        // later tests would otherwise run at this size.
        try
        {
            // Set before the scene loads, so that loading already sees the size under test.
            Screen.Width = width;
            Screen.Height = height;
            _scene.Load();
            var movement = GameScene.Manager.Character!.CharacterMovement!;
            _scene.Wait(1.2f);
            _scene.Tap(_scene.Active<Vesk.UI.MainMenu>(Vesk.UI.UIElementType.MainMenu).startButton!);
            var (left, right) = VisibleEdges(movement);
            // Both road edges must be on the screen, or no finger could reach them.
            Assert.InRange(left, 0f, width);
            Assert.InRange(right, 0f, width);
            // The finger goes to a fraction of the visible road rather than of the screen. At 0.25
            // it is a quarter of the way from the left edge, and the expected lateral distance is
            // 0.25 - 0.5, a quarter of the road's width left of its centre.
            _scene.Finger.TouchDown(1, new Vec2(left + acrossRoad * (right - left), Screen.Height * 0.3f));
            _scene.Wait(2f);
            // The playable edge is the visible one, so the finger over it takes the leader there.
            Assert.Equal(movement.totalRoadWidth * (acrossRoad - 0.5f), movement.CurrentHorizontalDistance, 1);
        }
        finally
        {
            (Screen.Width, Screen.Height) = (w, h);
        }
    }

    [Fact]
    public void A_finger_at_the_right_of_the_screen_takes_the_leader_to_the_right_road_edge()
    {
        _scene.Load();
        var leader = GameScene.Manager.Character!;
        _scene.Wait(1.2f);
        _scene.Tap(_scene.Active<Vesk.UI.MainMenu>(Vesk.UI.UIElementType.MainMenu).startButton!);
        // The last pixel column lies where the curve is already flat at 1, so the target is half
        // the road's width to the right.
        _scene.Finger.TouchDown(1, new Vec2(Screen.Width - 1f, Screen.Height * 0.3f));
        _scene.Wait(3f);
        var movement = leader.CharacterMovement!;
        Assert.Equal(movement.totalRoadWidth / 2f, movement.CurrentHorizontalDistance, 1);
        Assert.True(movement.MovingForward);
        float progress = Vesk.Helpers.Vector3Extensions.InverseLerp(movement.StartPosition, movement.EndPosition, leader.SceneObject.Position);
        // The leader must have left the start without reaching the end, so that the comparison
        // with the progress bar below is made in mid-run.
        Assert.InRange(progress, 0.01f, 0.99f);
        Assert.Equal(progress, GameScene.UI.ProgressAmount, 2);
    }
}
