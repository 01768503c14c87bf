using System.Diagnostics;
using System.Reflection;

namespace Engine;

/// <summary>
/// The engine instance: scenes, clocks, the frame loop, routines, posted work and systems.
/// One runtime is current per process; a host creates it, drives its frames and disposes it.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    static Runtime? s_current;

    public static Runtime Current => s_current ?? throw new InvalidOperationException("No engine runtime is running.");
    public static Runtime? CurrentOrNull => s_current;

    readonly SynchronizationContext? _previousContext;
    readonly List<Component> _components = new();
    // The components of each frame callback, in registration order: only the types that define it.
    readonly List<Component>[] _byCallback = [new(), new(), new()];
    readonly List<Component> _pendingStart = new();
    readonly Queue<EngineObject> _destroyQueue = new();
    // Replaced, never changed in place: a system made during a phase (say, by a contact callback) must not break the loop over them.
    List<IRuntimeSystem> _systems = new();
    readonly Dictionary<Type, IRuntimeSystem> _systemsByType = new();
    bool _componentsDirty;
    double _accumulator;

    public SceneManager SceneManager { get; }
    public RoutineScheduler Scheduler { get; } = new();
    public MainThreadContext MainContext { get; }
    public IRealClock RealClock { get; }

    // Seconds since start are kept in doubles: a float sum of frame times loses whole seconds over
    // an hour of play, and the frame and physics clocks would drift apart.
    public double GameTime { get; private set; }
    public float DeltaTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double FixedTime { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int TargetFrameRate { get; set; } = -1;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; private set; }
    public int FixedStepsThisFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool IsShutDown { get; private set; }

    public event Action? Quitting;

    /// <summary>Raised as a frame begins, before its clocks move, with the real time it is given: the state is the previous frame's end.</summary>
    public event Action<float>? FrameStarting;

    public Runtime(IRealClock? realClock = null)
    {
        if (s_current is not null) throw new InvalidOperationException("Another engine runtime is already running.");
        RealClock = realClock ?? new WallClock();
        MainContext = new MainThreadContext();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainContext);
        s_current = this;
        SceneManager = new SceneManager();
        AddSystem(new Physics.Jitter.PhysicsSystem());
    }

    // ---- systems ----

    public T GetSystem<T>() where T : class, IRuntimeSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? FindSystem<T>() where T : class, IRuntimeSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem(IRuntimeSystem system)
    {
        _systemsByType[system.GetType()] = system;
        var systems = new List<IRuntimeSystem>(_systems) { system };
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        _systems = systems;
    }

    // ---- component registry ----

    internal void Register(Component c)
    {
        _components.Add(c);
        var type = c.GetType();
        for (int kind = 0; kind < _byCallback.Length; kind++)
            if (Overrides(type, (CallbackKind)kind)) _byCallback[kind].Add(c);
    }

    internal void Unregister(Component c) => _componentsDirty = true;

    internal void QueueStart(Component c)
    {
        if (!c.Started) _pendingStart.Add(c);
    }

    internal void QueueDestroy(EngineObject o) => _destroyQueue.Enqueue(o);

    internal void NotifyHierarchyChanged(SceneObject root, bool live)
    {
        foreach (var s in _systems) s.HierarchyChanged(root, live);
    }

    public int LiveComponentCount => _components.Count;

    void RunPendingStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Lifecycle.Invoke(c, static x => x.InvokeStart());
            }
        }
    }

    void ForEachLive(CallbackKind kind)
    {
        var components = _byCallback[(int)kind];
        int count = components.Count;
        for (int i = 0; i < count; i++)
        {
            Prefetch(components, i, count, kind == CallbackKind.Update);
            var c = components[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case CallbackKind.Update: c.InvokeUpdate(); break;
                    case CallbackKind.FixedUpdate: c.InvokeFixedUpdate(); break;
                    case CallbackKind.LateUpdate: c.InvokeLateUpdate(); break;
                }
            }
            catch (Exception e) { Log.Exception(e, c); }
        }
    }

    // How many places ahead the frame starts loading a component, and how far each link of the
    // component's own chain runs behind the one before.
    const int PrefetchAhead = 12, PrefetchLinks = 5, PrefetchLinkStep = 2;

    /// <summary>
    /// Starts loading the components some places on and their objects (whether they are live), and
    /// for frame callbacks asks them for what those read; a hint only.
    /// </summary>
    static void Prefetch(List<Component> components, int i, int count, bool frame)
    {
        if (i + PrefetchAhead < count) CachePrefetch.Load(components[i + PrefetchAhead]);
        if (i + PrefetchAhead - PrefetchLinkStep < count) CachePrefetch.Load(components[i + PrefetchAhead - PrefetchLinkStep].SceneObjectOrNull);
        if (!frame) return;
        for (int link = 0; link < PrefetchLinks; link++)
        {
            int j = i + PrefetchAhead - PrefetchLinkStep * (link + 1);
            if (j < count) components[j].PrefetchForUpdate(link);
        }
    }

    enum CallbackKind { Update, FixedUpdate, LateUpdate }

    static readonly Dictionary<(Type, CallbackKind), bool> s_overrides = new();

    static bool Overrides(Type type, CallbackKind kind)
    {
        if (s_overrides.TryGetValue((type, kind), out bool result)) return result;
        var method = type.GetMethod(kind.ToString(), BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        result = method is not null && method.DeclaringType != typeof(Component);
        s_overrides[(type, kind)] = result;
        return result;
    }

    // ---- the frame ----

    /// <summary>Runs one frame up to drawing: clocks, starts, physics steps, frame callbacks, routines, posted work, after-frame callbacks.</summary>
    public void RunFrame(float realDeltaTime)
    {
        if (IsShutDown) return;
        FrameStarting?.Invoke(realDeltaTime);
        float unscaled = MathF.Min(MathF.Max(0f, realDeltaTime), MaximumDeltaTime);
        RealClock.Advance(realDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        UnscaledTime += unscaled;
        DeltaTime = unscaled * TimeScale;
        GameTime += DeltaTime;

        RunPendingStarts();

        _accumulator += DeltaTime;
        FixedStepsThisFrame = 0;
        long fixedCallbacks = 0;
        int maxSteps = Math.Max(1, (int)MathF.Ceiling(MaximumDeltaTime / FixedDeltaTime));
        while (_accumulator >= FixedDeltaTime - 1e-6f && FixedStepsThisFrame < maxSteps)
        {
            _accumulator -= FixedDeltaTime;
            FixedTime += FixedDeltaTime;
            FixedStepsThisFrame++;
            InFixedStep = true;
            try
            {
                RunPendingStarts();
                RunSystems(SystemPhase.BeforeFixedStep);
                long fixedFrom = Stopwatch.GetTimestamp();
                ForEachLive(CallbackKind.FixedUpdate);
                fixedCallbacks += Stopwatch.GetTimestamp() - fixedFrom;
                RunSystems(SystemPhase.FixedStep);
            }
            finally { InFixedStep = false; }
        }
        if (_accumulator > FixedDeltaTime)
        {
            // Physics time that could not be stepped is dropped, and its clock catches up with the frame's.
            _accumulator = 0;
            FixedTime = GameTime;
        }

        RunSystems(SystemPhase.EarlyFrame);
        RunPendingStarts();
        long updateFrom = Stopwatch.GetTimestamp();
        ForEachLive(CallbackKind.Update);
        long updateTo = Stopwatch.GetTimestamp();
        Scheduler.Tick();
        RunSystems(SystemPhase.Frame);
        MainContext.RunPending();
        long lateFrom = Stopwatch.GetTimestamp();
        ForEachLive(CallbackKind.LateUpdate);
        long lateTo = Stopwatch.GetTimestamp();
        RunSystems(SystemPhase.LateFrame);
        Timings = new CallbackTimings(Ms(fixedCallbacks), Ms(updateTo - updateFrom), Ms(lateTo - lateFrom));
    }

    /// <summary>What the components' callbacks cost in the last frame, for benchmarks.</summary>
    public CallbackTimings Timings { get; private set; }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Starts the physics steps afresh from this frame: a level begun now steps at the same moments
    /// of its own time whatever frame the one before it ended on.
    /// </summary>
    public void RestartFixedSteps()
    {
        _accumulator = 0;
        FixedTime = GameTime;
    }

    /// <summary>Ends the frame after drawing: carries out destructions and a pending scene load.</summary>
    public void EndFrame()
    {
        if (IsShutDown) return;
        FlushDestroyed();
        SceneManager.ProcessPendingLoad();
        FlushDestroyed();
        RunSystems(SystemPhase.EndFrame);
    }

    /// <summary>One whole frame without drawing.</summary>
    public void Frame(float realDeltaTime)
    {
        RunFrame(realDeltaTime);
        EndFrame();
    }

    void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var o = _destroyQueue.Dequeue();
            if (!o.IsDestroyed) o.DestroyNow();
        }
        if (_componentsDirty)
        {
            _components.RemoveAll(static c => c.IsDestroyed);
            foreach (var list in _byCallback) list.RemoveAll(static c => c.IsDestroyed);
            _pendingStart.RemoveAll(static c => c.IsDestroyed);
            _componentsDirty = false;
        }
    }


    // ---- quitting ----

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        var handlers = Quitting;
        Quitting = null;
        try { handlers?.Invoke(); }
        catch (Exception e) { Log.Exception(e, null); }
    }

    /// <summary>Quits if not yet done, destroys every object and releases the runtime.</summary>
    public void Dispose()
    {
        if (IsShutDown) return;
        RequestQuit();
        Scheduler.StopAll();
        SceneManager.DestroyAll();
        FlushDestroyed();
        RunSystems(SystemPhase.Shutdown);
        IsShutDown = true;
        if (s_current == this) s_current = null;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
    }
}
