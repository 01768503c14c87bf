/*
 * Checks routines, which are iterators stepped by the engine, along with awaited work and the quit
 * request. Routines are started on a Probe component, and the host's Step calls stand in for
 * frames. Count logs each step it runs and WaitThen reports when a wait has ended, so the tests
 * read progress from lists and flags.
 */
using System.Collections;
using Engine;

namespace Engine.Tests;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Logs before it yields, so the number of entries equals the number of steps run so far, up to
    /// n.
    /// </summary>
    static IEnumerator Count(List<int> log, int n)
    {
        for (int i = 0; i < n; i++)
        {
            log.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void First_step_runs_at_once_then_once_per_frame()
    {
        var log = new List<int>();
        var c = new SceneObject("a").AddComponent<Probe>();
        var r = c.StartRoutine(Count(log, 3));
        Assert.Equal([0], log);
        _host.Step();
        Assert.Equal([0, 1], log);
        // Three entries need three frames after the start: the last one resumes the final yield
        // and lets the loop end. The extra frames show that a finished routine adds nothing.
        _host.Step(5);
        Assert.Equal([0, 1, 2], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Deactivating_the_owner_stops_its_routines_for_good()
    {
        var log = new List<int>();
        var o = new SceneObject("a");
        var c = o.AddComponent<Probe>();
        var r = c.StartRoutine(Count(log, 10));
        o.SetActive(false);
        // Reactivating must not resume the routine, so the log keeps just the entry written by
        // StartRoutine.
        o.SetActive(true);
        _host.Step(3);
        Assert.Equal([0], log);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Handle_stops_one_routine()
    {
        var a = new List<int>();
        var b = new List<int>();
        var c = new SceneObject("a").AddComponent<Probe>();
        var ra = c.StartRoutine(Count(a, 10));
        c.StartRoutine(Count(b, 10));
        ra.Stop();
        _host.Step(2);
        Assert.Single(a);
        // One entry from the start plus one for each of the two frames; stopping the first routine
        // leaves its neighbour on the same component running.
        Assert.Equal(3, b.Count);
    }

    static IEnumerator WaitThen(IWaitCondition wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Custom_waits_are_polled_each_frame()
    {
        bool flag = false, done = false;
        var c = new SceneObject("a").AddComponent<Probe>();
        c.StartRoutine(WaitThen(new WaitUntil(() => flag), () => done = true));
        _host.Step(3);
        Assert.False(done);
        // Changed between frames, so one further Step is enough for the wait to notice it.
        flag = true;
        _host.Step();
        Assert.True(done);
    }

    [Fact]
    public void Game_time_wait_stands_still_at_time_scale_zero_but_real_time_wait_does_not()
    {
        bool game = false, real = false;
        var c = new SceneObject("a").AddComponent<Probe>();
        Time.TimeScale = 0f;
        c.StartRoutine(WaitThen(new WaitForSeconds(0.5f), () => game = true));
        c.StartRoutine(WaitThen(new WaitForSecondsRealtime(0.5f), () => real = true));
        // One second of stepping is twice the wait, but at time scale zero no game time passes, so
        // only the real-time wait can end.
        _host.StepSeconds(1f);
        Assert.False(game);
        Assert.True(real);
    }

    [Fact]
    public void Posted_work_resumes_on_the_next_frame()
    {
        var order = new List<string>();
        async Task Body()
        {
            order.Add("before");
            await new NextFrameAwaitable();
            order.Add($"after:{Time.FrameCount}");
            // Work posted while a frame is resuming earlier work waits for the following frame,
            // hence "again:3" and not "again:2".
            await Task.Yield();
            order.Add($"again:{Time.FrameCount}");
        }
        // Brings the frame count to 1 before Body starts. Body then runs up to its first await
        // inside the call and resumes in frame 2.
        _host.Step();
        _ = Body();
        Assert.Equal(["before"], order);
        _host.Step();
        Assert.Equal(["before", "after:2"], order);
        _host.Step();
        Assert.Equal(["before", "after:2", "again:3"], order);
    }

    [Fact]
    public void Quit_is_raised_once()
    {
        int quits = 0;
        Application.Quitting += () => quits++;
        Application.Quit();
        Application.Quit();
        Assert.Equal(1, quits);
        Assert.True(Application.QuitRequested);
    }
}
