/*
 * Checks Timer against a game clock that moves only when the test steps it, so each expected tick
 * count can be worked out from the frame time. One GameHost is made per test and disposed after
 * it. The tests cover faults in listeners, zero durations, time scale, looping, and changes to
 * listeners during a run, along with the token cancelled on quit.
 */
using Engine;

namespace Game.Tests;

public class TimerTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_failing_listener_does_not_silence_the_others_on_any_tick()
    {
        _game.Host.FrameTime = 0.1f;
        int before = 0, after = 0;
        var timer = new Timer(0.25f, true, () => before++);
        timer.Tick += () => throw new InvalidOperationException("listener fault");
        timer.Tick += () => after++;
        timer.StarTimer();
        // With 0.1 s frames a 0.25 s interval is first passed at 0.3, and counting restarts there,
        // so ticks fall at 0.3, 0.6 and 0.9: three, not the four that exact multiples of 0.25
        // would give.
        _game.StepSeconds(1.05f);
        Assert.Equal(3, before);
        Assert.Equal(3, after);
        Assert.Equal(3, _game.Log.Count(e => e.Level == LogLevel.Error && e.Message.Contains("listener fault")));
        timer.StopTimer();
    }

    [Fact]
    public void Zero_duration_one_shot_ticks_inside_start()
    {
        int ticks = 0;
        var timer = new Timer(0f, false, () => ticks++);
        timer.StarTimer();
        Assert.Equal(1, ticks);
        Assert.True(timer.IsRunning);
        // The timer still counts as running after its immediate tick, so a second start adds none.
        timer.StarTimer();
        Assert.Equal(1, ticks);
    }

    [Theory]
    [InlineData(0.5f, 2.0f, true)]
    [InlineData(0.5f, 1.9f, false)]
    [InlineData(0f, 10f, false)]
    public void One_second_timer_follows_the_time_scale(float scale, float unscaledSeconds, bool ticked)
    {
        _game.Host.FrameTime = 0.1f;
        Time.TimeScale = scale;
        int ticks = 0;
        new Timer(1f, false, () => ticks++).StarTimer();
        // Scaled time decides: 2.0 s at half speed is exactly the 1 s needed, 1.9 s gives only
        // 0.95, and at scale 0 no time passes at all.
        _game.StepSeconds(unscaledSeconds);
        Assert.Equal(ticked ? 1 : 0, ticks);
    }

    [Fact]
    public void Looping_timer_counts_each_interval_from_the_tick_frame()
    {
        _game.Host.FrameTime = 0.3f;
        var tickTimes = new List<float>();
        new Timer(0.5f, true, () => tickTimes.Add(Time.GameTime)).StarTimer();
        _game.Step(6);
        // frames at 0.3, 0.6, 0.9, 1.2, 1.5, 1.8: ticks at 0.6 and 1.2 (not 1.0), then 1.8
        Assert.Equal([0.6f, 1.2f, 1.8f], tickTimes.Select(t => MathF.Round(t, 2)));
    }

    [Fact]
    public void Stop_from_a_listener_ends_the_loop_after_that_tick()
    {
        int ticks = 0;
        // Declared before it is built so that the listener can capture the variable and stop the
        // timer from inside its own tick.
        Timer? timer = null;
        timer = new Timer(0.1f, true, () => { ticks++; timer!.StopTimer(); });
        timer.StarTimer();
        _game.StepSeconds(1f);
        Assert.Equal(1, ticks);
        Assert.False(timer.IsRunning);
    }

    [Fact]
    public void Listeners_added_after_start_join_and_removed_ones_leave()
    {
        var log = new List<string>();
        TickHandler a = () => log.Add("a");
        TickHandler b = () => log.Add("b");
        var timer = new Timer(0.1f, true, a);
        timer.StarTimer();
        timer.Tick += b;
        _game.Host.FrameTime = 0.1f;
        _game.Step(1);
        timer.Tick -= a;
        _game.Step(1);
        Assert.Equal(["a", "b", "b"], log);
    }

    [Fact]
    public void Looping_timer_without_interval_ticks_once_per_frame()
    {
        int ticks = 0;
        new Timer(0f, true, () => ticks++).StarTimer();
        // The first tick comes inside StarTimer, before any frame; the three frames then bring the
        // count to 4.
        Assert.Equal(1, ticks);
        _game.Step(3);
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void Quit_signal_is_cancelled_once_when_the_game_quits()
    {
        // The token is taken before quitting, so the test shows that a holder of an earlier copy
        // is told.
        var token = Vesk.Helpers.ThreadingUtility.QuitToken;
        Assert.False(token.IsCancellationRequested);
        Application.Quit();
        Assert.True(token.IsCancellationRequested);
    }
}
