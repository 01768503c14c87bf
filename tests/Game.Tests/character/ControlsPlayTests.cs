/*
 * Plays the same scripted run twice in the game scene, first with keys or a pad and then with a
 * finger, and compares the leader's path frame by frame. The first run records the touch the
 * controls produce, and the second replays those positions as a real touch. Both runs must
 * therefore share the same loading, waits and frame count. A second class checks that the menu
 * hint changes its words with the device last pressed.
 */
using Engine;
using Engine.Input;

namespace Game.Tests.Character;

using Input = Engine.Input.Input;

/// <summary>Keys and the gamepad play the leader in the game scene exactly as a finger at the same screen positions does.</summary>
public class ControlsPlayTests
{
    // Runs, steers right, then left, then stops: one script per device.
    public static TheoryData<string> Devices() => new() { "keys", "pad" };

    /// <summary>
    /// Called once before each frame with the whole wanted state, so inputs are released as well as
    /// held. Full steer right covers frames 10 to 39, steer left frames 70 to 84, and running ends
    /// at frame 150. The two directions use different kinds of input: an arrow and a letter key, or
    /// a pad button and the stick at -0.6.
    /// </summary>
    static void Drive(ScriptedInput s, string device, int frame)
    {
        bool keys = device == "keys";
        bool run = frame < 150;
        float steer = frame is >= 10 and < 40 ? 1f : frame is >= 70 and < 85 ? -0.6f : 0f;
        if (keys)
        {
            if (run) s.HoldKey(Key.Space); else s.ReleaseKey(Key.Space);
            if (steer > 0f) s.HoldKey(Key.RightArrow); else s.ReleaseKey(Key.RightArrow);
            if (steer < 0f) s.HoldKey(Key.A); else s.ReleaseKey(Key.A);
        }
        else s.Pad = new PadState(steer < 0f ? steer : 0f, (run ? PadButtons.South : 0) | (steer > 0f ? PadButtons.Right : 0));
    }

    /// <summary>
    /// Finger holds one entry per frame, null where the controls held no touch; it stays empty when
    /// recording is off.
    /// </summary>
    sealed record Play(List<Vec2?> Finger, List<Vec3> Leader);

    static Play Run(Action<ScriptedInput, int> drive, bool recordControl)
    {
        using var scene = new GameScene();
        scene.Load();
        scene.Wait(1.2f);
        scene.Finger.TapKey(Key.Enter);
        scene.Game.Step(2);
        var leader = GameScene.Manager.Character!;
        var play = new Play(new(), new());
        for (int frame = 0; frame < 200; frame++)
        {
            // Input has to be set before the step, so that recorded frame f and replayed frame f
            // act on the same step.
            drive(scene.Finger, frame);
            scene.Game.Step();
            if (recordControl)
            {
                // The cast to a nullable matters: without it, a frame with no touch would give the
                // zero vector, which the replay would take for a finger in the corner.
                var control = Input.Touches.Where(t => t.FromControls && t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)).Select(t => (Vec2?)t.Position).FirstOrDefault();
                play.Finger.Add(control);
            }
            play.Leader.Add(leader.SceneObject.Position);
        }
        return play;
    }

    [Theory]
    [MemberData(nameof(Devices))]
    public void The_leader_moves_as_under_a_finger_held_where_the_controls_put_theirs(string device)
    {
        var controls = Run((s, f) => Drive(s, device, f), recordControl: true);
        var finger = Run((s, f) =>
        {
            if (controls.Finger[f] is Vec2 p) s.TouchDown(1, p);
            else s.TouchUp(1);
        }, recordControl: false);

        // These checks keep the comparison from passing on two idle runs: the touch must go well
        // to the right, the leader must move sideways, and the touch must be gone by the last
        // frame.
        Assert.Contains(controls.Finger, p => p is Vec2 v && v.X > Screen.Width * 0.7f);
        float reach = controls.Leader.Max(p => MathF.Abs(p.X));
        Assert.True(reach > 1f, $"the leader only went {reach} sideways");
        Assert.Null(controls.Finger[^1]);
        for (int f = 0; f < controls.Leader.Count; f++)
            Assert.True(Vec3.Distance(controls.Leader[f], finger.Leader[f]) < 1e-4f, $"frame {f}: {controls.Leader[f]} with the {device}, {finger.Leader[f]} with a finger");
    }
}

/// <summary>The menu's hints name the controls of what the player last pressed.</summary>
public class ControlHintTests
{
    [Fact]
    public void The_tap_to_play_hint_follows_the_keys_the_pad_and_the_pointer()
    {
        using var scene = new GameScene();
        scene.Load();
        scene.Wait(1.2f);
        var menu = scene.Active<Vesk.UI.MainMenu>(Vesk.UI.UIElementType.MainMenu);
        var hint = menu.UIObject!.GetComponentsInChildren<Vesk.UI.ControlHint>().Single(h => h.pointerText == "Tap to play");
        // Texts that say the same collapse into one, and differing ones are joined with a bar, so
        // the hint matches only if all its texts agree.
        string Shown() => string.Join("|", hint.GetComponentsInChildren<Engine.UI.Text>().Select(t => t.text).Distinct());

        Assert.Equal("Tap to play", Shown());
        scene.Finger.TapKey(Key.D);
        scene.Game.Step(2);
        Assert.Equal("Press Enter", Shown());
        scene.Finger.Pad = new PadState(0f, PadButtons.Left);
        scene.Game.Step(2);
        Assert.Equal("Press A", Shown());
        // A right press near the screen corner counts as pointer use without starting the level,
        // which the last assertion confirms.
        scene.Finger.PressMouse(new Vec2(5f, 5f), MouseButtons.Right);
        scene.Game.Step(2);
        Assert.Equal("Tap to play", Shown());
        Assert.True(scene.Showing(Vesk.UI.UIElementType.MainMenu));
    }
}
