namespace Engine;

/// <summary>Work to run on the main thread once some real time has passed, untouched by the time scale.</summary>
public sealed class RealTimeDelays : IRuntimeSystem
{
    readonly List<(double Due, Action Work)> _pending = new();

    public int Pending => _pending.Count;

    public void After(float seconds, Action work) =>
        _pending.Add((Runtime.Current.RealClock.Now + Math.Max(0f, seconds), work));

    /// <summary>A task that completes on the main thread once the time has passed.</summary>
    public Task Delay(float seconds)
    {
        var source = new TaskCompletionSource(TaskCreationOptions.None);
        After(seconds, () => source.TrySetResult());
        return source.Task;
    }

    public void Frame()
    {
        if (_pending.Count == 0) return;
        double now = Runtime.Current.RealClock.Now;
        var due = new List<Action>();
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            if (_pending[i].Due <= now)
            {
                due.Add(_pending[i].Work);
                _pending.RemoveAt(i);
            }
        }
        for (int i = due.Count - 1; i >= 0; i--)
        {
            try { due[i](); }
            catch (Exception e) { Log.Exception(e, null); }
        }
    }
}
