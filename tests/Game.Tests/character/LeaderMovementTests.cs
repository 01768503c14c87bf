/*
 * Checks the leader's movement in the small level that LeaderLevel builds, where timings can be
 * worked out by hand. Each test calls Begin to place the leader and start the level, sets or lifts
 * the finger, advances the game by steps, and then reads the body's velocity or the movement's
 * lateral values. Sixty steps make one second. Begin places the leader from Start, so a test that
 * moves Start does so first.
 */
using Engine;

namespace Game.Tests.Character;

public class LeaderMovementTests : IDisposable
{
    readonly LeaderLevel _level = new();
    public void Dispose() => _level.Dispose();

    /// <summary>
    /// The bound is inclusive, and a NaN on either side fails because its comparison is false.
    /// </summary>
    static void Close(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Without_a_touch_the_leader_stays_at_the_start_facing_forward()
    {
        _level.Start.Position = new Vec3(2f, 0f, 5f);
        // The start is turned by 40 degrees, yet the leader must face straight ahead: only the
        // start's position is taken over.
        _level.Start.Rotation = Quat.Euler(0f, 40f, 0f);
        _level.Begin();
        Assert.Equal(new Vec3(2f, 0f, 5f), _level.Leader.SceneObject.Position);
        _level.Game.StepSeconds(1f);
        Assert.Equal(Vec3.Zero, _level.Body.Velocity);
        Assert.True(Quat.Angle(Quat.Identity, _level.Leader.SceneObject.Rotation) < 0.01f);
    }

    [Fact]
    public void Holding_ramps_the_speed_at_five_per_second_and_lifting_ramps_it_down()
    {
        _level.Begin();
        _level.Touch(0.5f);
        _level.Game.Step(6);                       // 0.1 s: speed 0.5, forward factor 0.5
        // Forward velocity is speed times forward factor, 0.5 x 0.5 = 0.25, not the 0.5 that the
        // speed ramp would give by itself.
        Close(0.25f, _level.Body.Velocity.Z);
        Close(0f, _level.Body.Velocity.X);
        _level.Game.Step(54);                      // 1 s: full speed
        Close(5f, _level.Body.Velocity.Z);
        // Another half second of holding must add nothing, which shows that the ramp stops at 5.
        _level.Game.Step(30);
        Close(5f, _level.Body.Velocity.Z);
        Assert.True(_level.Movement.MovingForward);
        Assert.False(_level.Leader.Boid!.IsStopped);

        _level.Lift();
        _level.Game.Step(30);                      // 0.5 s later: 2.5
        Close(2.5f, _level.Body.Velocity.Z);
        Assert.True(_level.Leader.Boid.IsStopped);
        // One step more than the remaining half second needs, so the ramp has surely run out and
        // the velocity can be compared with exact zero.
        _level.Game.Step(31);
        Assert.Equal(Vec3.Zero, _level.Body.Velocity);
        Assert.True(Quat.Angle(Quat.Identity, _level.Leader.SceneObject.Rotation) < 0.01f);
    }

    /// <summary>
    /// The road reaches 5 to either side and the input is linear over the whole screen here, so
    /// 0.75 gives (2 x 0.75 - 1) x 5 = 2.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(0f, -5f)]
    [InlineData(0.75f, 2.5f)]
    public void The_finger_position_picks_the_lateral_target(float xFraction, float target)
    {
        _level.Begin();
        _level.Touch(xFraction);
        // One step is enough to set the target; the leader itself takes longer to get there, hence
        // the three seconds and the wider tolerance after it.
        _level.Game.Step();
        Close(target, _level.Movement.TargetHorizontalDistance);
        _level.Game.StepSeconds(3f);
        Close(target, _level.Leader.SceneObject.Position.X, 0.05f);
        Close(target, _level.Movement.CurrentHorizontalDistance, 0.05f);
    }

    [Fact]
    public void Sideways_speed_is_the_lateral_error_times_the_speed_up_to_the_bound()
    {
        _level.Begin();
        _level.Touch(0.5f);
        // Brings the leader to full speed in the middle of the road first, so that the next touch
        // meets a speed of 5 and a lateral error of 5.
        _level.Game.StepSeconds(1.1f);
        var position = _level.Leader.SceneObject.Position;
        _level.Touch(1f);                           // error 5: sideways 5 x 5
        _level.Game.Step();
        var v = _level.Body.Velocity;
        Close(25f, v.X, 0.6f);
        Close(5f, v.Z);
        // Facing the direction of travel.
        var forward = _level.Leader.SceneObject.Forward;
        // With velocities of 25 sideways and 5 forward the length is about 25.5, so the sideways
        // part of the facing is about 0.98.
        Close(v.X / v.Length(), forward.X, 1e-3f);
        Assert.True(position.Z > 2f);
    }

    [Fact]
    public void Level_initialized_stops_movement_until_the_level_starts()
    {
        _level.Begin();
        _level.Touch(1f);
        _level.Game.StepSeconds(0.5f);
        Vesk.VeskBehaviour.TriggerLevelInitialized();
        // The finger is still down at the right edge, so the zero input has to come from the level
        // event and not from a lift.
        Assert.False(_level.Movement.Enabled);
        Assert.False(_level.Movement.MovingForward);
        Assert.Equal(0f, _level.Movement.HorizontalInput);
    }

    [Fact]
    public void A_new_level_ramps_up_from_rest_whatever_speed_the_last_one_ended_at()
    {
        _level.Begin();
        _level.Touch(0.5f);
        _level.Game.StepSeconds(1.5f);
        Close(5f, _level.Body.Velocity.Z);
        _level.Lift();

        // Begins again on the same leader with no step after the lift, so the old speed has had no
        // time to ramp down and only a reset can bring it to rest.
        _level.Begin();
        _level.Touch(0.5f);
        _level.Game.Step(6);                       // 0.1 s from rest, as on the first level
        Close(0.25f, _level.Body.Velocity.Z);
    }

    [Fact]
    public void Apply_current_position_turns_the_lateral_offset_back_into_input()
    {
        _level.Begin();
        _level.Leader.SceneObject.Position = new Vec3(2f, 0f, 10f);
        _level.Movement.ApplyCurrentPosition();
        // The offset of 2 on a half width of 5 gives 0.4; the 10 along the road plays no part.
        Close(0.4f, _level.Movement.HorizontalInput);
    }
}
