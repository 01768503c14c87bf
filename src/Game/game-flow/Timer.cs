using Engine;

public delegate void TickHandler();

/// <summary>Calls its listeners after an interval, once or repeatedly, on the game or the unscaled clock.</summary>
[Serializable]
public class Timer
{
    public float duration;
    public bool scaledTime = true;
    public bool loop;
    public bool stopFlag;

    public event TickHandler? Tick;

    public bool IsRunning { get; private set; }

    static int s_running;

    /// <summary>Timer loops alive in the process: a count that keeps growing over levels is a leak.</summary>
    public static int RunningCount => Volatile.Read(ref s_running);

    double CurrentTime => scaledTime ? Time.FrameGameTime : Time.UnscaledTimeAsDouble;

    public Timer() { }

    public Timer(float duration, bool loop, TickHandler? callback)
    {
        scaledTime = true;
        this.duration = duration;
        this.loop = loop;
        if (callback is not null) Tick += callback;
    }

    /// <summary>Starts the loop unless it is running; the first pass runs inside this call.</summary>
    public void StarTimer()
    {
        if (IsRunning) return;
        stopFlag = false;
        _ = RunLoop();
    }

    public void StopTimer()
    {
        IsRunning = false;
        stopFlag = true;
    }

    async Task RunLoop()
    {
        Interlocked.Increment(ref s_running);
        try { await Loop(); }
        finally { Interlocked.Decrement(ref s_running); }
    }

    async Task Loop()
    {
        IsRunning = true;
        double start = CurrentTime;
        while (true)
        {
            if (CurrentTime - start < duration)
            {
                if (stopFlag) return;
                await new NextFrameAwaitable();
                continue;
            }
            RaiseTick();
            if (!loop || stopFlag) return;
            start = CurrentTime;
            // A looping timer with no interval ticks once per frame instead of without end.
            if (duration <= 0f) await new NextFrameAwaitable();
        }
    }

    // Each listener has its own guard: one that fails must not silence the others.
    void RaiseTick()
    {
        if (Tick is not { } tick) return;
        foreach (var listener in tick.GetInvocationList())
        {
            try { ((TickHandler)listener)(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
