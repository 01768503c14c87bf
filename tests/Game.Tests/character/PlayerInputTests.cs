/*
 * Follows a touch from the scripted device to the player events. ScriptedInput feeds the host,
 * TouchDetector raises raw screen points, and PlayerInput maps them through its two curves into
 * moves and ends. Handlers write all three kinds into _events, so a test compares one list for
 * content and order. The events and the screen size are static, so Dispose must unsubscribe and
 * restore them or they would leak into later tests.
 */
using CharacterScripts;
using Engine;
using Engine.Animation;
using Engine.Input;
using Vesk;

namespace Game.Tests.Character;

public class PlayerInputTests : IDisposable
{
    readonly GameHost _game = new();
    readonly ScriptedInput _input = new();
    readonly List<string> _events = new();
    readonly TouchDetector _detector;
    readonly PlayerInput _player;
    /// <summary>
    /// Read by the field initializer, which runs before the constructor body overwrites the screen
    /// size.
    /// </summary>
    readonly (int w, int h) _screen = (Screen.Width, Screen.Height);

    public PlayerInputTests()
    {
        Screen.Width = 500;
        Screen.Height = 1000;
        _input.AttachTo(_game.Host);
        var o = new SceneObject("Input");
        _detector = o.AddComponent<TouchDetector>();
        _player = o.AddComponent<PlayerInput>();
        // The curves take a share of the screen. At x = 375 of 500 the share is 0.75, which maps
        // from the range -1 to 1 as 0.5; y maps straight from 0 to 1, so 500 of 1000 gives 0.5.
        _player.xInputCurve = KeyframeCurve.Linear(0f, -1f, 1f, 1f);
        _player.yInputCurve = KeyframeCurve.Linear(0f, 0f, 1f, 1f);
        PlayerInput.TouchPositionChanged += OnChanged;
        PlayerInput.TouchEnded += OnEnded;
        TouchDetector.OnTouch += OnRawTouch;
        _game.Step();
    }

    public void Dispose()
    {
        PlayerInput.TouchPositionChanged -= OnChanged;
        PlayerInput.TouchEnded -= OnEnded;
        TouchDetector.OnTouch -= OnRawTouch;
        _game.Dispose();
        (Screen.Width, Screen.Height) = _screen;
    }

    void OnChanged(Vec2 v) => _events.Add($"move {v.X:0.##} {v.Y:0.##}");
    void OnEnded(Vec2 v) => _events.Add($"end {v.X:0.##} {v.Y:0.##}");
    void OnRawTouch(Vec2 p) => _events.Add($"raw {p.X:0} {p.Y:0}");

    [Fact]
    public void A_tap_gives_one_change_and_one_end_with_their_mapped_positions()
    {
        _input.TouchDown(1, new Vec2(375, 500));
        _game.Step();
        // Lifting adds no raw entry. The end event carries the last position, already mapped.
        _input.TouchUp(1);
        _game.Step();
        Assert.Equal(["raw 375 500", "move 0.5 0.5", "end 0.5 0.5"], _events);
    }

    [Fact]
    public void A_finger_held_still_raises_nothing_and_a_cancelled_touch_raises_no_end()
    {
        _input.TouchDown(1, new Vec2(0, 0));
        _game.Step();
        _input.MoveTouch(1, new Vec2(500, 1000));
        _game.Step();
        // Three steps with the finger in place add nothing, because an unchanged position is not
        // reported again.
        _game.Step(3);
        _input.CancelTouch(1);
        _game.Step(2);
        Assert.Equal(["raw 0 0", "move -1 0", "raw 500 1000", "move 1 1"], _events);
    }

    [Fact]
    public void While_disabled_only_the_detector_raises_and_moves_flow_again_once_enabled()
    {
        _player.Enable(false);
        _input.TouchDown(1, new Vec2(250, 0));
        _game.Step();
        Assert.Equal(["raw 250 0"], _events);
        // The finger stays down across the enabling, and its next move goes through: 125 of 500 is
        // 0.25, which maps to -0.5.
        VeskBehaviour.TriggerLevelStarted();
        Assert.True(_player.Enabled);
        _input.MoveTouch(1, new Vec2(125, 0));
        _game.Step();
        Assert.Equal(["raw 250 0", "raw 125 0", "move -0.5 0"], _events);
        VeskBehaviour.TriggerLevelInitialized();
        Assert.False(_player.Enabled);
    }

    [Fact]
    public void Two_fingers_raise_in_reported_order_and_lifting_one_ends_it()
    {
        _input.TouchDown(1, new Vec2(0, 0));
        _input.TouchDown(2, new Vec2(500, 0));
        _game.Step();
        // The second finger is still down but hasn't moved, so the lift adds just the end of the
        // first, at that finger's own position.
        _input.TouchUp(1);
        _game.Step();
        Assert.Equal(["raw 0 0", "move -1 0", "raw 500 0", "move 1 0", "end -1 0"], _events);
    }

    [Fact]
    public void Single_input_looks_only_at_the_first_touch()
    {
        _detector.singleInput = true;
        _input.TouchDown(1, new Vec2(0, 0));
        _input.TouchDown(2, new Vec2(500, 0));
        _game.Step();
        // The second finger stays silent even in the step that lifts the first.
        _input.TouchUp(1);
        _game.Step();
        Assert.Equal(["raw 0 0", "move -1 0", "end -1 0"], _events);
    }

    [Fact]
    public void A_disabled_component_stops_listening_to_the_detector()
    {
        ((Component)_player).Enabled = false;
        // The cast above sets Enabled as Component declares it, which cuts PlayerInput off from
        // the detector while the detector itself goes on raising.
        _input.TouchDown(1, new Vec2(0, 0));
        _game.Step();
        Assert.Equal(["raw 0 0"], _events);
    }
}
