/*
 * Checks tweens that move scene objects over time: their paths, endings, callbacks, sequences and
 * handles. A tween is created by a static call, set up by chained calls, and then advanced by the
 * host's Step and StepSeconds. Unless a test changes FrameTime, the expected values rest on 60
 * frames per second, so 30 steps are half a second. Most checks look at the target's position, the
 * handle's state and how often a completion callback ran.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_jump_arcs_lands_on_its_end_point_and_completes_once()
    {
        var runner = new SceneObject("runner");
        int completed = 0;
        var jump = Tween.Jump(runner, new Vec3(0f, 0f, 4f), 2f, 1, 0.5f).SetEase(Ease.Linear).OnComplete(() => completed++);

        // 15 frames are 0.25 s, half of the jump: the arc is at its height of 2 and z is halfway
        // to 4. The linear ease is what makes half the time equal half the way.
        _host.Step(15);
        Assert.Equal(2f, runner.Position.Y, 2);
        Assert.Equal(2f, runner.Position.Z, 2);
        Assert.True(jump.IsActive);

        // Slightly more than the remaining 0.25 s, so rounding in the summed frame times cannot
        // leave the jump unfinished.
        _host.StepSeconds(0.26f);
        Assert.Equal(new Vec3(0f, 0f, 4f), runner.Position);
        Assert.Equal(1, completed);
        Assert.False(jump.IsActive);
        _host.Step(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Killing_a_targets_tweens_stops_them_where_they_are_without_completion()
    {
        var runner = new SceneObject("runner");
        bool completed = false;
        var jump = Tween.Jump(runner, new Vec3(0f, 0f, 4f), 2f, 1, 0.5f).OnComplete(() => completed = true);
        var move = Tween.Move(runner, new Vec3(5f, 0f, 0f), 1f);
        var other = Tween.Move(new SceneObject("bystander"), Vec3.One, 0.2f);
        _host.Step(10);

        // The count covers both of the runner's tweens and leaves out the bystander's, which must
        // still finish below.
        Assert.Equal(2, Tween.Kill(runner));
        Vec3 stoppedAt = runner.Position;
        _host.StepSeconds(1f);
        Assert.False(completed);
        Assert.False(jump.IsActive || move.IsActive);
        Assert.True(jump.IsKilled);
        Assert.Equal(stoppedAt, runner.Position);
        Assert.True(other.IsComplete);
    }

    /// <summary>
    /// Halfway in time, the default ease has covered three quarters of the distance, so x is 6
    /// rather than 4.
    /// </summary>
    [Theory]
    [InlineData(Tween.DefaultEase, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.Linear, 0.5f)]
    public void A_move_follows_its_ease(Ease ease, float halfwayFraction)
    {
        var o = new SceneObject("o") { Position = new Vec3(0f, 1f, 0f) };
        Tween.Move(o, new Vec3(8f, 1f, 0f), 1f).SetEase(ease);
        _host.Step(30);
        Assert.Equal(8f * halfwayFraction, o.Position.X, 2);
        // One frame more than the second half needs, to allow for rounding. The end point is then
        // compared exactly.
        _host.Step(31);
        Assert.Equal(new Vec3(8f, 1f, 0f), o.Position);
    }

    [Fact]
    public void A_sequence_runs_its_pieces_in_order_each_from_where_the_last_ended()
    {
        var o = new SceneObject("o");
        var log = new List<string>();
        var s = Tween.Sequence()
            .Append(Tween.Move(o, new Vec3(1f, 0f, 0f), 0.25f).OnComplete(() => log.Add($"first at {o.Position.X}")))
            .AppendCallback(() => log.Add("between"))
            .Append(Tween.Move(o, new Vec3(1f, 0f, 2f), 0.25f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(0.5f, s.Duration);

        // A frame of 1/32 s is exact in binary, so 16 frames add up to exactly 0.5 s and no spare
        // frame is needed.
        _host.FrameTime = 1f / 32f;
        _host.Step(12);  // 3/4 of the way: halfway through the second move
        Assert.Equal(["first at 1", "between"], log);
        // The second move must take its start when its turn comes. Had it used the position at
        // build time, x would be halfway from 0 to 1 here.
        Assert.Equal(1f, o.Position.X);
        Assert.Equal(1f, o.Position.Z, 4);

        _host.Step(4);
        Assert.Equal(["first at 1", "between", "done"], log);
        Assert.Equal(new Vec3(1f, 0f, 2f), o.Position);
    }

    [Fact]
    public void Completion_can_start_the_next_hop()
    {
        var o = new SceneObject("o");
        bool landed = false;
        // The callback starts a tween while a tween is being finished, so the engine must accept
        // new ones at that moment. Two hops of 0.5 s fit into the 1.1 s stepped below.
        Tween.Jump(o, new Vec3(0f, -1f, 2f), 3f, 1, 0.5f)
            .OnComplete(() => Tween.Jump(o, new Vec3(0f, 0f, 6f), 3f, 1, 0.5f).OnComplete(() => landed = true));
        _host.StepSeconds(1.1f);
        Assert.True(landed);
        Assert.Equal(new Vec3(0f, 0f, 6f), o.Position);
    }

    [Fact]
    public void A_destroyed_target_ends_its_tween_quietly()
    {
        var o = new SceneObject("o");
        bool completed = false;
        var t = Tween.Move(o, Vec3.One, 0.5f).OnComplete(() => completed = true);
        _host.Step(5);
        // Five frames in, the move is under way. Losing the target must end it without calling
        // OnComplete, logging, or leaving it in the active count.
        EngineObject.Destroy(o);
        _host.StepSeconds(1f);
        Assert.False(completed);
        Assert.False(t.IsActive);
        Assert.Empty(_host.LogEntries);
        Assert.Equal(0, Tween.ActiveCount);
    }

    [Fact]
    public void Handles_complete_or_kill_on_request()
    {
        var o = new SceneObject("o");
        int completed = 0;
        var t = Tween.Move(o, new Vec3(3f, 0f, 0f), 5f).OnComplete(() => completed++);
        t.Complete();
        Assert.Equal(new Vec3(3f, 0f, 0f), o.Position);
        Assert.Equal(1, completed);
        // Asking for completion on a tween that has already completed must not run the callback a
        // second time.
        t.Kill(complete: true);
        Assert.Equal(1, completed);

        var k = Tween.Move(o, Vec3.Zero, 5f);
        Assert.True(Tween.IsTweening(o));
        k.Kill();
        Assert.False(Tween.IsTweening(o));
    }

    [Fact]
    public void Unscaled_tweens_run_while_the_game_is_paused()
    {
        var scaled = new SceneObject("scaled");
        var unscaled = new SceneObject("unscaled");
        Tween.Move(scaled, Vec3.One, 0.5f);
        Tween.Move(unscaled, Vec3.One, 0.5f).SetUnscaledTime();
        // Zero time scale stops the tween on game time at its start, while the unscaled one
        // reaches its end within the second.
        Time.TimeScale = 0f;
        _host.StepSeconds(1f);
        Assert.Equal(Vec3.Zero, scaled.Position);
        Assert.Equal(Vec3.One, unscaled.Position);
    }

    [Fact]
    public void A_running_tween_cannot_join_a_sequence()
    {
        var o = new SceneObject("o");
        var t = Tween.Move(o, Vec3.One, 1f);
        // One frame is enough for the tween to have started on its own; after that a sequence may
        // no longer take it over.
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(t));
    }
}
