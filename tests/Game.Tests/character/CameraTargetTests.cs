/*
 * Runs a camera target behind a plain scene object in a bare game host and checks where it stands
 * after whole frames. The constructor places the leader, attaches the target and steps once, so
 * each test starts with the target at (1, 2, 3). That start explains the pinned X of 1 and Y of 2
 * in the later expectations.
 */
using Engine;

namespace Game.Tests.Character;

public class CameraTargetTests : IDisposable
{
    readonly GameHost _game = new();
    readonly SceneObject _leader = new("Leader");
    readonly CameraTarget _target;

    public CameraTargetTests()
    {
        _leader.Position = new Vec3(1, 2, 3);
        _target = new SceneObject("Camera Target").AddComponent<CameraTarget>();
        _target.objectToFollow = _leader;
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void With_the_defaults_only_z_and_the_heading_follow_the_leader()
    {
        _leader.Position = new Vec3(4, 7, 10);
        _leader.Rotation = Quat.Euler(0, 30, 0);
        _game.Step();
        Assert.Equal(new Vec3(1, 2, 10), _target.SceneObject.Position);
        Assert.True(Quat.Angle(_leader.Rotation, _target.SceneObject.Rotation) < 0.01f);
    }

    [Fact]
    public void The_lead_offset_is_added_after_pinning()
    {
        // The lead adds 2 x 1.5 = 3 to the leader's Z of 10, giving 13. X stays pinned at 1, while
        // the unlocked Y takes the leader's 6.
        _target.leadDirection = new Vec3(0, 0, 2);
        _target.leadDistance = 1.5f;
        _target.lockY = false;
        _leader.Position = new Vec3(5, 6, 10);
        _game.Step();
        Assert.Equal(new Vec3(1, 6, 13), _target.SceneObject.Position);
    }

    [Fact]
    public void Set_position_is_replaced_at_the_next_frame_while_following()
    {
        _target.SetPosition(new Vec3(9, 9, 9));
        Assert.Equal(new Vec3(9, 9, 9), _target.SceneObject.Position);
        _game.Step();
        Assert.Equal(new Vec3(1, 2, 3), _target.SceneObject.Position);
    }

    [Fact]
    public void Go_to_position_moves_along_the_free_axes_and_a_second_move_replaces_the_first()
    {
        // Following would write the position again each frame and hide the move.
        _target.follow = false;
        _target.GoToPosition(new Vec3(50, 50, 20), 1f);
        _game.StepSeconds(0.5f);
        var halfway = _target.SceneObject.Position;
        Assert.Equal(1f, halfway.X);
        Assert.Equal(2f, halfway.Y);
        // The wide range tests that the move from 3 to 20 is under way without fixing its easing.
        Assert.InRange(halfway.Z, 3.5f, 19.5f);
        _target.GoToPosition(new Vec3(0, 0, -10), 0.5f);
        // One second outlasts both the new move and the half second left of the first, so a first
        // move still running would show in the final Z.
        _game.StepSeconds(1f);
        Assert.Equal(new Vec3(1, 2, -10), _target.SceneObject.Position);
    }
}
