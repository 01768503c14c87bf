namespace Engine.Tweening;

/// <summary>
/// Handle of a running tween or sequence. It ends by completing (its end value applied, completion
/// callbacks run) or by being killed (left where it is, no callbacks). A tween whose target object was
/// destroyed is killed quietly.
/// </summary>
public abstract class Tweener
{
    List<Action>? _onComplete;
    Action<Tweener>? _onUpdate;
    bool _started;
    float _elapsed;

    protected Tweener(SceneObject? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
    }

    public SceneObject? Target { get; internal set; }
    public float Duration { get; protected set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Tween.DefaultEase;
    public bool UnscaledTime { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Neither completed nor killed.</summary>
    public bool IsActive => !IsComplete && !IsKilled;
    /// <summary>Seconds run so far, delay included.</summary>
    public float Elapsed => _elapsed;
    internal Sequence? Parent { get; set; }
    internal bool HasStarted => _started;

    internal void SetEaseCore(Ease ease) => Ease = ease;
    internal void SetDelayCore(float seconds) => Delay = MathF.Max(0f, seconds);
    internal void SetUnscaledCore(bool unscaled) => UnscaledTime = unscaled;
    internal void AddOnComplete(Action callback) => (_onComplete ??= new List<Action>()).Add(callback);
    internal void AddOnUpdate(Action<Tweener> callback) => _onUpdate += callback;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) Complete();
        else IsKilled = true;
    }

    /// <summary>Applies the end value and runs the completion callbacks now.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        GoTo(Delay + Duration);
    }

    internal void Advance(float dt) => GoTo(_elapsed + dt);

    /// <summary>Moves to a time since the tween began (delay included).</summary>
    internal void GoTo(float time)
    {
        if (!IsActive) return;
        if (Target is not null && !Target.Alive())
        {
            IsKilled = true;
            return;
        }
        _elapsed = time;
        if (time < Delay) return;
        if (!_started)
        {
            _started = true;
            Begin();
        }
        float local = time - Delay;
        bool done = local >= Duration;
        float p = done || Duration <= 0f ? 1f : local / Duration;
        Apply(Easing.Evaluate(Ease, p), done);
        if (IsKilled) return;
        _onUpdate?.Invoke(this);
        if (!done) return;
        IsComplete = true;
        if (_onComplete is null) return;
        foreach (var callback in _onComplete)
        {
            try { callback(); }
            catch (Exception e) { Log.Exception(e, null); }
        }
    }

    /// <summary>Captures start values when the tween's time first reaches it.</summary>
    protected virtual void Begin() { }

    /// <summary>Writes the value at eased progress (exactly 1 at the end).</summary>
    protected abstract void Apply(float easedProgress, bool atEnd);

    internal virtual bool Involves(SceneObject target) => Target == target;
}
