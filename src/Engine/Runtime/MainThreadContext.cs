using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The main thread's synchronisation context: posted work runs once per frame on the frame loop,
/// so an awaiting routine resumes in the next frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    readonly int _threadId = Environment.CurrentManagedThreadId;

    public bool IsMainThread => Environment.CurrentManagedThreadId == _threadId;

    public int Pending => _queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work posted before this call; work posted meanwhile waits for the next frame.</summary>
    public void RunPending()
    {
        int count = _queue.Count;
        for (int i = 0; i < count && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (OperationCanceledException) { }
            catch (Exception e) { Log.Exception(e, null); }
        }
    }
}

/// <summary>Awaitable that resumes on the main thread in the next frame.</summary>
public readonly struct NextFrameAwaitable : System.Runtime.CompilerServices.INotifyCompletion
{
    public NextFrameAwaitable GetAwaiter() => this;
    public bool IsCompleted => false;
    public void GetResult() { }
    public void OnCompleted(Action continuation) =>
        Runtime.Current.MainContext.Post(static s => ((Action)s!)(), continuation);
}
