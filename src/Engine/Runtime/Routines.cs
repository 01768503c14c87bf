using System.Collections;

namespace Engine;

/// <summary>A custom wait: the routine resumes at the first frame poll where <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Waits on the frame's game clock, also when started inside a physics step.</summary>
public sealed class WaitForSeconds(float seconds) : IWaitCondition
{
    readonly double _until = Time.FrameGameTime + seconds;
    public bool KeepWaiting => Time.FrameGameTime < _until;
}

public sealed class WaitForSecondsRealtime(float seconds) : IWaitCondition
{
    readonly double _until = Runtime.Current.RealClock.Now + seconds;
    public bool KeepWaiting => Runtime.Current.RealClock.Now < _until;
}

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => condition();
}

/// <summary>Handle to a running routine; a routine can also wait on another by yielding its handle.</summary>
public sealed class Routine : IWaitCondition
{
    readonly Stack<IEnumerator> _stack = new();
    object? _current;

    internal Routine(Component? owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Component? Owner { get; }
    public bool IsRunning { get; private set; } = true;
    bool IWaitCondition.KeepWaiting => IsRunning;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
        Owner?.Routines?.Remove(this);
    }

    /// <summary>Advances until the next yield; false when finished.</summary>
    internal void Step()
    {
        if (!IsRunning) return;
        if (_current is IWaitCondition wait && wait.KeepWaiting) return;
        _current = null;
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, Owner);
                Stop();
                return;
            }
            if (!IsRunning) return;
            if (!more) { _stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested: _stack.Push(nested); continue;
                case IWaitCondition w: _current = w; return;
                default: return; // null or anything else: next frame
            }
        }
        if (_stack.Count == 0) Stop();
    }
}

/// <summary>Steps routines once per frame, after the frame callbacks.</summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new();

    public int Count => _routines.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner is not null)
        {
            if (!owner.IsActiveAndEnabledForRoutines)
            {
                Log.Warning($"Routine could not be started because '{owner.Name}' is inactive.");
                routine.Stop();
                return routine;
            }
            (owner.Routines ??= new()).Add(routine);
        }
        _routines.Add(routine);
        routine.Step();
        return routine;
    }

    internal void Tick()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsRunning) r.Step();
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    internal void StopAll()
    {
        foreach (var r in _routines.ToArray()) r.Stop();
        _routines.Clear();
    }
}
