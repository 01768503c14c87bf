using System.Diagnostics;
using BoidScripts;
using Engine;
using Engine.Animation;
using Engine.Physics;

namespace Bench;

/// <summary>
/// One frame of the game with a crowd of N runners (one frame = one 20 ms physics step), in the real
/// game scene: the whole step and its parts, the same on one thread, and with the plain-scan brain.
/// The three are measured in turn, window after window, so load on the machine falls on all alike.
/// The last lines are one <c>summary</c> line per crowd size, for tools.
/// </summary>
public static class CrowdSimBenchmark
{
    static readonly int[] s_sizes = [50, 200, 1000, 3000, 5000];

    enum Mode { Game, OneThread, Scan }

    /// <summary>
    /// Rounds is how often all three modes take a turn; Frames and ScanFrames are the recorded
    /// frames per turn, with the scan given fewer because it is slow.
    /// </summary>
    sealed record Plan(int WarmUp, int Rounds, int Frames, int ScanFrames);

    /// <summary>
    /// This gives 4 × 25 = 100 samples for the game and one-thread modes and 48 for the scan; the
    /// quick plan gives 24 and 12.
    /// </summary>
    static readonly Plan s_full = new(WarmUp: 40, Rounds: 4, Frames: 25, ScanFrames: 12);
    static readonly Plan s_quick = new(WarmUp: 20, Rounds: 2, Frames: 12, ScanFrames: 6);

    public static void Run() => Run(s_full);
    public static void RunQuick() => Run(s_quick);

    /// <summary>Plays 3000 runners for a while with nothing printed until the end: a run to attach a profiler to.</summary>
    public static void RunLong() => RunLong(singleThreaded: false);

    /// <summary>The same on one thread, so a sampling profiler's figures add up to the frame.</summary>
    public static void RunLongOneThread() => RunLong(singleThreaded: true);

    static void RunLong(bool singleThreaded)
    {
        Engine.Threading.ParallelChunks.SingleThreaded = singleThreaded;
        using var scene = new CrowdSimScene(3000);
        var watch = Stopwatch.StartNew();
        scene.Host.Step(1500);
        Console.WriteLine($"3000 runners: {watch.Elapsed.TotalMilliseconds / 1500:F1} ms per frame over 1500 frames");
    }

    static void Run(Plan plan)
    {
        Console.WriteLine($"{Environment.ProcessorCount} cores, load average {LoadAverage()}; {plan.Rounds} rounds of {plan.Frames} frames (scan {plan.ScanFrames}) per mode, after {plan.WarmUp} warm-up frames");
        Console.WriteLine("medians in ms per frame; parts of the game's step: physics push/world/write-back/contacts/callbacks, steering (on one thread; of it neighbour search [on one thread]; waves: steps of the steering pass that run on several cores), other physics-step callbacks, frame callbacks, animators");
        Console.WriteLine(" crowd   step (window range)   1 thread   scan   | push  world  wback  cont  calls | steer  1 thr  search [1 thr]  scan search  ratio | fixed other  update  anim | bytes/frame | waves");
        // Let the JIT settle on every path before anything is timed: code run in one mode only (the
        // plain scan's) is compiled afresh in the background only after it has been called for a
        // while with no other compiling going on, hence the rounds and the pauses between them.
        using (var warm = new CrowdSimScene(300))
            for (int round = 0; round < 3; round++)
            {
                foreach (var mode in new[] { Mode.Game, Mode.OneThread, Mode.Scan })
                {
                    Use(warm, mode);
                    warm.Host.Step(60);
                }
                Thread.Sleep(300);
            }
        var summaries = new List<string>();
        foreach (int size in s_sizes)
        {
            var result = Measure(size, plan);
            Console.WriteLine(result.Row());
            summaries.Add(result.Summary());
        }
        foreach (var line in summaries) Console.WriteLine(line);
    }

    sealed class Samples
    {
        readonly Dictionary<string, List<double>> _values = new();
        public void Add(string name, double value)
        {
            if (!_values.TryGetValue(name, out var list)) _values[name] = list = new List<double>();
            list.Add(value);
        }
        /// <summary>
        /// A name that was never added gives NaN rather than an exception.
        /// </summary>
        public double Median(string name) => _values.TryGetValue(name, out var list) ? Median(list) : double.NaN;
        public static double Median(List<double> values)
        {
            // Sorts a copy, leaving the samples in the order they were taken. An even count
            // averages the middle two: 1, 2, 3, 10 gives 2.5. An empty list gives NaN.
            var sorted = values.OrderBy(v => v).ToList();
            int n = sorted.Count;
            return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
        }
    }

    sealed record Result(int Size, int Crowd, Samples Game, Samples OneThread, Samples Scan, List<double> WindowMedians, double BytesPerFrame)
    {
        double Ratio => Scan.Median("search") / Game.Median("search");

        public string Row()
        {
            var g = Game;
            return $"{Crowd,6}   {g.Median("step"),6:F2} ({WindowMedians.Min():F1}-{WindowMedians.Max():F1})   {OneThread.Median("step"),8:F2}   {Scan.Median("step"),6:F1} | "
                + $"{g.Median("push"),4:F2}  {g.Median("world"),5:F2}  {g.Median("writeBack"),5:F2}  {g.Median("contacts"),4:F2}  {g.Median("callbacks"),5:F2} | "
                + $"{g.Median("steering"),5:F2} {OneThread.Median("steering"),5:F2}  {g.Median("search"),6:F2} [{OneThread.Median("search"),5:F2}]  {Scan.Median("search"),11:F2}  {Ratio,5:F1} | "
                + $"{g.Median("fixedOther"),11:F2}  {g.Median("update"),6:F2}  {g.Median("animators"),4:F2} | {BytesPerFrame,11:F0} | {g.Median("waves"),5:F0}";
        }

        public string Summary() =>
            FormattableString.Invariant($"summary crowd={Size} step_ms={Game.Median("step"):F1} step_1t_ms={OneThread.Median("step"):F1} scan_step_ms={Scan.Median("step"):F1} search_ratio={Ratio:F1} bytes_per_frame={BytesPerFrame:F0}");
    }

    static Result Measure(int size, Plan plan)
    {
        using var scene = new CrowdSimScene(size);
        var animators = scene.Host.Runtime.FindSystem<AnimatorSystem>();
        var samples = new Dictionary<Mode, Samples> { [Mode.Game] = new(), [Mode.OneThread] = new(), [Mode.Scan] = new() };
        var windowMedians = new List<double>();
        long bytes = 0;
        int bytesFrames = 0;

        Use(scene, Mode.Game);
        scene.Host.Step(plan.WarmUp);
        for (int round = 0; round < plan.Rounds; round++)
        {
            foreach (var mode in new[] { Mode.Game, Mode.OneThread, Mode.Scan })
            {
                Use(scene, mode);
                int frames = mode == Mode.Scan ? plan.ScanFrames : plan.Frames;
                // The first frame after a switch settles the switch; it is not counted.
                scene.Host.Step();
                var window = new List<double>();
                // Counts allocation on all threads, since the game's work is spread over cores.
                // Only the game mode's windows are added to the total.
                long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
                for (int f = 0; f < frames; f++)
                {
                    long from = Stopwatch.GetTimestamp();
                    scene.Host.Step();
                    double ms = Stopwatch.GetElapsedTime(from).TotalMilliseconds;
                    window.Add(ms);
                    Record(samples[mode], ms, scene, animators);
                }
                if (mode == Mode.Game)
                {
                    bytes += GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
                    bytesFrames += frames;
                    windowMedians.Add(Samples.Median(window));
                }
            }
        }
        // The thread switch is static and outlives the scene, so it is put back for whatever runs
        // next in this process.
        Use(scene, Mode.Game);
        return new Result(size, scene.CrowdCount, samples[Mode.Game], samples[Mode.OneThread], samples[Mode.Scan], windowMedians, (double)bytes / bytesFrames);
    }

    static void Record(Samples s, double step, CrowdSimScene scene, AnimatorSystem? animators)
    {
        var physics = PhysicsWorld.Timings;
        // The timings describe the latest step. Reading them once per frame misses nothing,
        // because the scene plays one physics step per frame.
        var steering = scene.Brain.LastTimings;
        var callbacks = scene.Host.Runtime.Timings;
        s.Add("step", step);
        s.Add("push", physics.Push);
        s.Add("world", physics.World);
        s.Add("writeBack", physics.WriteBack);
        s.Add("contacts", physics.Contacts);
        s.Add("callbacks", physics.Callbacks);
        s.Add("steering", steering.Steering);
        s.Add("search", steering.Search);
        s.Add("waves", steering.Waves);
        // Steering runs inside the FixedUpdate callbacks, so it is subtracted to leave the rest: 5
        // ms with 3 ms of steering leaves 2 ms.
        s.Add("fixedOther", callbacks.FixedUpdate - steering.Steering);
        s.Add("update", callbacks.Update + callbacks.LateUpdate);
        // Without an animator system the part counts as 0, not NaN.
        s.Add("animators", animators?.LastMs ?? 0);
    }

    /// <summary>
    /// Sets both switches every time, so no mode inherits a setting from the one before. One-thread
    /// mode keeps the grid, and scan mode keeps its threads.
    /// </summary>
    static void Use(CrowdSimScene scene, Mode mode)
    {
        scene.Brain.NeighbourSearch = mode == Mode.Scan ? NeighbourSearch.Scan : NeighbourSearch.Grid;
        Engine.Threading.ParallelChunks.SingleThreaded = mode == Mode.OneThread;
    }

    static string LoadAverage()
    {
        // The first field is the one-minute average. Where the file does not exist, the read fails
        // with an IOException and the heading says unknown.
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
