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

    public void Frame()
    {
        long from = System.Diagnostics.Stopwatch.GetTimestamp();
        float dt = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (!a.Registered || !a.IsActiveAndEnabled) continue;
            try { a.Evaluate(a.unscaledTime ? unscaled : dt); }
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

    public void Shutdown() => _animators.Clear();
}
