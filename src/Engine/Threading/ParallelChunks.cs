namespace Engine.Threading;

/// <summary>
/// Runs a job over a range cut into fixed chunks, on the calling thread and on helper threads of
/// its own (the thread pool would allocate as it grows under load), allocating nothing per run. The chunks are the same whichever threads take them, so a job
/// whose chunks read only what no chunk writes gives the same results on one thread or many.
/// </summary>
public sealed class ParallelChunks
{
    /// <summary>One piece of work: the items <paramref name="from"/> up to (not including) <paramref name="to"/>.</summary>
    public interface IJob
    {
        void RunChunk(int chunk, int from, int to);
    }

    /// <summary>Every run on the calling thread alone, chunk after chunk (benchmarks and tests compare the two).</summary>
    public static bool SingleThreaded { get; set; }

    const int IndexBits = 20;
    const long IndexMask = (1L << IndexBits) - 1;

    readonly int _helpers;
    readonly SemaphoreSlim _wake = new(0);
    readonly ManualResetEventSlim _done = new(false);
    // Generation, chunk total and next chunk in one word, so a helper that wakes late can never take a chunk of another run.
    long _state;
    IJob? _job;
    int _count, _completed;
    Exception? _failure;

    /// <summary>One set of helpers for the whole process: runs never overlap, they all come from the frame loop.</summary>
    public static ParallelChunks Shared { get; } = new();

    ParallelChunks()
    {
        _helpers = Math.Max(0, Environment.ProcessorCount - 1);
        for (int i = 0; i < _helpers; i++)
            new Thread(Help) { IsBackground = true, Name = "Herdline helper " + (i + 1) }.Start();
    }

    void Help()
    {
        while (true)
        {
            _wake.Wait();
            Work();
        }
    }

    /// <summary>Where chunk <paramref name="chunk"/> of <paramref name="chunks"/> starts in a range of <paramref name="count"/>.</summary>
    public static int Start(int chunk, int chunks, int count) => (int)((long)count * chunk / chunks);

    public void Run(IJob job, int count, int chunks)
    {
        chunks = Math.Clamp(chunks, 1, Math.Max(1, count));
        if (count <= 0) return;
        if (SingleThreaded || chunks == 1 || _helpers == 0)
        {
            for (int c = 0; c < chunks; c++) job.RunChunk(c, Start(c, chunks, count), Start(c + 1, chunks, count));
            return;
        }
        _job = job;
        _count = count;
        _completed = 0;
        _failure = null;
        _done.Reset();
        long generation = ((Volatile.Read(ref _state) >> (2 * IndexBits)) + 1) & 0xFFFFFF;
        Volatile.Write(ref _state, (generation << (2 * IndexBits)) | ((long)chunks << IndexBits));
        _wake.Release(Math.Min(_helpers, chunks - 1));
        Work();
        _done.Wait();
        if (_failure is { } failure) throw new AggregateException(failure);
    }

    void Work()
    {
        while (true)
        {
            long state = Volatile.Read(ref _state);
            int next = (int)(state & IndexMask), total = (int)((state >> IndexBits) & IndexMask);
            if (next >= total) return;
            if (Interlocked.CompareExchange(ref _state, state + 1, state) != state) continue;
            // The run cannot end before this chunk does, so its job and count are still the ones read here.
            try { _job!.RunChunk(next, Start(next, total, _count), Start(next + 1, total, _count)); }
            catch (Exception e) { Interlocked.CompareExchange(ref _failure, e, null); }
            if (Interlocked.Increment(ref _completed) == total) _done.Set();
        }
    }
}
