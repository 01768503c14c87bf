using System.Diagnostics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Herdline.Desktop.Fonts;
using Herdline.Desktop.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>
/// What a crowd in view costs to draw, with the runners' stand-ins and without them (every runner
/// jointed). The headless part counts instances and triangles — the cost a software rasteriser
/// pays — and times building the draw list. With a display (run under <c>xvfb-run</c>) it also
/// opens a window and measures frames per second.
/// </summary>
public static class CrowdDrawBenchmark
{
    // CROWD_DRAW_SIZES=1000 (a comma-separated list) measures only those crowds.
    static readonly int[] s_sizes = Environment.GetEnvironmentVariable("CROWD_DRAW_SIZES") is string only ? only.Split(',').Select(int.Parse).ToArray() : [100, 300, 1000];
    const int Width = 540, Height = 960;
    const int Builds = 40;
    const int WindowFrames = 40;
    const int Runs = 4;

    public static void Run() => Run(gameWindow: false);

    /// <summary>The same with the window opened as the game opens it (the multisampling it asks for included).</summary>
    public static void RunGameWindow() => Run(gameWindow: true);

    static void Run(bool gameWindow)
    {
        Console.WriteLine($"crowd   stand-ins   instances   batches   triangles   build ms   (spread {CrowdScene.Near}..{CrowdScene.Far} m ahead, {Width}x{Height})");
        foreach (int size in s_sizes)
        {
            using var scene = new CrowdScene(size, Width, Height);
            foreach (bool standIns in new[] { false, true })
            {
                var (instances, batches, triangles, ms) = BuildDrawList(scene, standIns);
                Console.WriteLine($"{size,5}   {(standIns ? "on" : "off"),9}   {instances,9}   {batches,7}   {triangles,9}   {ms,8:F2}");
            }
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("no display: frame rates skipped (run under xvfb-run to measure them)");
            return;
        }
        MeasureInWindow(gameWindow);
    }

    /// <summary>
    /// Triangles are counted per batch, as the triangles of its mesh times its number of
    /// transforms: a 200-triangle mesh placed 30 times adds 6000.
    /// </summary>
    static (int Instances, int Batches, long Triangles, double Ms) BuildDrawList(CrowdScene scene, bool standIns)
    {
        var list = new DrawList();
        var placements = new WorldPlacements();
        var lods = new LodChoices { Enabled = standIns };
        var frustum = new ViewFrustum(scene.Camera);
        // Placements are cleared and the detail choices begun anew each time, so every build does
        // the full work of a frame instead of reusing the previous one's placements.
        void Build()
        {
            placements.Clear();
            lods.Begin(frustum, placements);
            list.Build(scene.Renderers, frustum, placements, lods);
        }
        // Five untimed builds let the JIT and the reused lists settle before the 40 timed ones.
        for (int i = 0; i < 5; i++) Build();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Builds; i++) Build();
        double ms = watch.Elapsed.TotalMilliseconds / Builds;

        long triangles = 0;
        foreach (var batch in list.Opaque.Concat(list.Transparent))
            triangles += (long)Triangles(batch.Mesh, batch.Detail, batch.Part) * batch.Transforms.Count;
        return (list.InstanceCount, list.Opaque.Count + list.Transparent.Count, triangles, ms);
    }

    /// <summary>
    /// Remembers triangle counts by kind, detail and part, so each shape is built once just to be
    /// counted. A kind with several parts is counted part by part, because each batch names the
    /// part it draws.
    /// </summary>
    static readonly Dictionary<(MeshKind, int, int), int> s_triangles = new();
    static int Triangles(MeshKind kind, int detail, int part)
    {
        if (!s_triangles.TryGetValue((kind, detail, part), out int n))
            s_triangles[(kind, detail, part)] = n = (MeshShapes.PartCount(kind) > 1 ? ShapeMeshes.BuildPart(kind, detail, part) : ShapeMeshes.Build(kind, detail)).TriangleCount;
        return n;
    }

    static void MeasureInWindow(bool gameWindow)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (gameWindow) GameWindow.Open(Width, Height, "crowd-draw", 0);
        else
        {
            Raylib.InitWindow(Width, Height, "crowd-draw");
            GraphicsDriver.SpareSoftwareRasteriser();
        }
        try
        {
            Console.WriteLine($"window: {(gameWindow ? "as the game opens it" : "plain")}, {GraphicsDriver.Samples()} samples per pixel");
            Raylib.SetTargetFPS(0);
            Console.WriteLine($"renderer: {GraphicsDriver.Renderer() ?? "unknown"}");
            Console.WriteLine($"crowd   stand-ins   draw fps   frame fps (engine frame + draw)   triangles drawn   bytes/draw   cpu ms/draw: drawing thread, whole process   (best of {Runs} runs of {WindowFrames} frames)");
            using var fonts = new FontBook();
            using var renderer = new SceneRenderer(fonts);
            foreach (int size in s_sizes)
            {
                using var scene = new CrowdScene(size, Width, Height);
                foreach (bool standIns in new[] { false, true })
                {
                    renderer.UseStandIns = standIns;
                    double draw = Frames(renderer, scene, step: false);
                    double frame = Frames(renderer, scene, step: true);
                    var (bytes, thread, process) = BytesAndCpuPerDraw(renderer);
                    Console.WriteLine($"{size,5}   {(standIns ? "on" : "off"),9}   {draw,8:F1}   {frame,31:F1}   {renderer.LastTriangleCount,15}   {bytes,10}   {thread,19:F1}   {process,13:F1}");
                }
                if (size == s_sizes[^1]) SavePicture(renderer, size);
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Allocation on this thread over a run of draws, per draw: the draw path should allocate nothing.
    // Also the processor time a draw takes, on this thread (the renderer and the rasteriser's vertex
    // work) and over the whole process (with the rasteriser's pixel threads): unlike frames per
    // second, these hardly move when other work crowds the machine.
    static (long Bytes, double ThreadMs, double ProcessMs) BytesAndCpuPerDraw(SceneRenderer renderer)
    {
        using var process = Process.GetCurrentProcess();
        var processBefore = process.TotalProcessorTime;
        double threadBefore = ThreadCpuMs();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < WindowFrames; i++)
        {
            Raylib.BeginDrawing();
            renderer.Draw();
            Raylib.EndDrawing();
        }
        long bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / WindowFrames;
        double thread = (ThreadCpuMs() - threadBefore) / WindowFrames;
        process.Refresh();
        return (bytes, thread, (process.TotalProcessorTime - processBefore).TotalMilliseconds / WindowFrames);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec { public long Seconds, Nanoseconds; }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec time);

    // CLOCK_THREAD_CPUTIME_ID; NaN where there is no such clock.
    static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        return ClockGetTime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : double.NaN;
    }

    // The biggest crowd as the player would see it, to check by eye that far runners still read as runners.
    static void SavePicture(SceneRenderer renderer, int size)
    {
        renderer.UseStandIns = true;
        string path = Path.Combine(Path.GetTempPath(), $"crowd-draw-{size}.png");
        // Renders into an off-screen target of the window's size and reports the path only if
        // saving succeeds.
        using var shot = new Herdline.Desktop.Screenshot(Width, Height);
        Raylib.BeginTextureMode(shot.Target);
        renderer.Draw();
        Raylib.EndTextureMode();
        if (shot.Save(path, Console.Error)) Console.WriteLine($"picture: {path}");
    }

    /// <summary>
    /// Returns frames per second, so higher is better: 40 frames in half a second give 80. Five
    /// untimed frames come first.
    /// </summary>
    static double Frames(SceneRenderer renderer, CrowdScene scene, bool step)
    {
        void One()
        {
            if (step) scene.Host.Step();
            Raylib.BeginDrawing();
            renderer.Draw();
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 5; i++) One();
        // The best of a few runs: other work on the machine only ever slows a run down.
        double best = 0;
        for (int run = 0; run < Runs; run++)
        {
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < WindowFrames; i++) One();
            best = Math.Max(best, WindowFrames / watch.Elapsed.TotalSeconds);
        }
        return best;
    }
}
