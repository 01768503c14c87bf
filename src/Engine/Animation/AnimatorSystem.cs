namespace Engine.Animation;

/// <summary>Evaluates every enabled animator once per frame, after the frame callbacks and before tweens settle.</summary>
public sealed class AnimatorSystem : IRuntimeSystem
{
    readonly List<Animator> _animators = new();
    bool _dirty;

    public int Order => 100;

    public int Count => _animators.Count;

    internal void Add(Animator a)
    {
        a.Registered = true;
        if (a.InList) return;
        a.InList = true;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        if (!a.Registered) return;
        a.Registered = false;
        _dirty = true;
    }

    /// <summary>Milliseconds the last frame's evaluation took, for benchmarks.</summary>
    public double LastMs { get; private set; }

    /// <summary>Beyond this distance from the main camera an animator that allows it writes its pose every <see cref="FarPoseInterval"/> frames.</summary>
    public const float FarDistance = 15f;
    public const int FarPoseInterval = 3;

    /// <summary>Beyond this distance a figure is a silhouette a few pixels high whose joints are not drawn: its pose is written every <see cref="VeryFarPoseInterval"/> frames.</summary>
    public const float VeryFarDistance = 60f;
    public const int VeryFarPoseInterval = 6;

    public void Frame()
    {
        long from = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        var camera = Rendering.Camera.Main;
        bool thinning = camera is not null;
        Vec3 eye = camera is not null ? camera.SceneObject.Position : Vec3.Zero;
        int frame = Runtime.CurrentOrNull?.FrameCount ?? 0;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            Prefetch(i, count);
            var a = _animators[i];
            if (!a.Registered || !a.IsActiveAndEnabled) continue;
            // Far figures take turns (by id), so each frame writes about the same share of poses.
            bool writePose = !thinning || !a.ThinPosesWhenFar || WritesPose(Vec3.DistanceSquared(a.SceneObject.Position, eye), frame + a.InstanceId);
            try { a.Evaluate(a.unscaledTime ? unscaled : dt, writePose); }
            catch (Exception e) { Log.Exception(e, a); }
        }
        if (_dirty)
        {
            _animators.RemoveAll(static a =>
            {
                if (a.Registered) return false;
                a.InList = false;
                return true;
            });
            _dirty = false;
        }
        LastMs = System.Diagnostics.Stopwatch.GetElapsedTime(from).TotalMilliseconds;
    }

    /// <summary>
    /// A crowd's animators lie too far apart in memory for the caches: the ones some places on are
    /// loaded ahead, with their parameters and the objects whose place says how far off they are
    /// (each link read from what was asked for a few steps before). A hint only; it changes nothing.
    /// </summary>
    void Prefetch(int i, int count)
    {
        if (i + 12 < count) CachePrefetch.Load(_animators[i + 12]);
        if (i + 9 < count) _animators[i + 9].PrefetchOwnState();
        if (i + 6 < count) CachePrefetch.Load(_animators[i + 6].SceneObjectOrNull?.Parent);
    }

    static bool WritesPose(float sqrDistance, int turn)
    {
        if (sqrDistance <= FarDistance * FarDistance) return true;
        int interval = sqrDistance > VeryFarDistance * VeryFarDistance ? VeryFarPoseInterval : FarPoseInterval;
        return turn % interval == 0;
    }

    public void Shutdown() => _animators.Clear();
}
