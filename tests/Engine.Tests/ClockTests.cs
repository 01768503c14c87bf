/*
 * Checks that game time, real time and the fixed-step physics clock stay consistent under time
 * scaling, long frames and long runs. The headless host advances frames of a given length; scaled
 * time feeds an accumulator from which fixed steps are taken, so the physics clock may trail the
 * game clock by up to one step. Small components count steps or record times from inside the
 * engine's own callbacks.
 */
using Engine;

namespace Engine.Tests;

public class ClockTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    sealed class StepCounter : Component
    {
        public int steps;
        protected override void FixedUpdate() => steps++;
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    public void Game_time_follows_the_time_scale_and_real_time_does_not(float scale, float expectedGameTime)
    {
        Time.TimeScale = scale;
        _host.FrameTime = 0.1f;
        _host.Step(10);
        Assert.Equal(expectedGameTime, Time.GameTime, 3);
        Assert.Equal(1f, Time.UnscaledTime, 3);
        Assert.Equal(1f, Time.RealtimeSinceStartup, 3);
    }

    [Fact]
    public void Fixed_steps_come_from_the_accumulator()
    {
        var counter = new SceneObject("c").AddComponent<StepCounter>();
        _host.Runtime.FixedDeltaTime = 0.02f;
        _host.StepOnce(0.05f); // 2 steps, 0.01 left over
        Assert.Equal(2, counter.steps - 0);
        _host.StepOnce(0.01f); // 0.02 accumulated: 1 step
        Assert.Equal(3, counter.steps);
        // About 0.005 s is waiting now, less than one step.
        _host.StepOnce(0.005f);
        Assert.Equal(3, counter.steps);
        // At scale 0 the frame adds nothing to the accumulator, however long it is.
        Time.TimeScale = 0f;
        _host.StepOnce(0.1f);
        Assert.Equal(3, counter.steps);
    }

    [Fact]
    public void A_very_long_frame_is_clamped()
    {
        _host.StepOnce(10f);
        Assert.True(Time.DeltaTime <= Time.MaximumDeltaTime + 1e-6f);
    }

    [Fact]
    public void After_hours_of_frames_the_game_and_physics_clocks_agree_with_the_frames_run()
    {
        // 90,000 frames of 1/60 s, 25 minutes of game time, enough for rounding errors to add up.
        const int frames = 60 * 1500;
        _host.Step(frames);
        // The frame time is rounded to float before it is widened. With 1.0 / 60 the expected
        // value would be off by about 0.00008 s after this many frames, more than the six decimals
        // allow.
        double expected = frames * (double)(1f / 60f);
        Assert.Equal(expected, Time.GameTimeAsDouble, 6);
        Assert.InRange(Time.GameTimeAsDouble - _host.Runtime.FixedTime, 0, _host.Runtime.FixedDeltaTime);
        // A level timed now reports what it would report at start-up.
        double start = Time.GameTimeAsDouble;
        _host.Step(60 * 33);
        Assert.Equal(33.0, Time.GameTimeAsDouble - start, 4);
    }

    [Fact]
    public void Physics_time_that_is_dropped_after_a_long_frame_does_not_leave_the_physics_clock_behind()
    {
        _host.Step(10);
        _host.StepOnce(0.3f);
        _host.Runtime.MaximumDeltaTime = 1f;
        _host.Runtime.FixedDeltaTime = 0.02f;
        // With the maximum raised to 1 s this frame asks for 50 steps of 0.02 s. Whether they are
        // run or dropped, the physics clock must end within one step of the game clock.
        _host.StepOnce(1f);
        Assert.InRange(Time.GameTimeAsDouble - _host.Runtime.FixedTime, 0, _host.Runtime.FixedDeltaTime);
    }

    sealed class WaitsFromPhysics : Component
    {
        /// <summary>
        /// -1 means not yet: it lets FixedUpdate start the routine just once, and a wait that never
        /// ends fails the range check.
        /// </summary>
        public double startedAt = -1, endedAt = -1;
        protected override void FixedUpdate()
        {
            if (startedAt >= 0) return;
            startedAt = Time.FrameGameTime;
            StartRoutine(Wait());
        }

        System.Collections.IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            endedAt = Time.FrameGameTime;
        }
    }

    [Fact]
    public void A_wait_started_in_a_physics_step_keeps_to_the_frame_clock()
    {
        _host.Step(60 * 300);
        var waiter = new SceneObject("w").AddComponent<WaitsFromPhysics>();
        _host.Step(120);
        // A wait ends on a frame, so it may overrun by up to one frame of 1/60 s but must not end
        // early.
        Assert.InRange(waiter.endedAt - waiter.startedAt, 1.0 - 1e-6, 1.0 + 1.0 / 60 + 1e-6);
    }
}
