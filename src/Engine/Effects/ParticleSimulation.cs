namespace Engine.Effects;

/// <summary>
/// Steps every live particle effect once per frame on game time, after tweens and animators have placed
/// the emitters. One seeded generator for all effects keeps runs repeatable without touching the
/// game's shared random sequence.
/// </summary>
public sealed class ParticleSimulation : IRuntimeSystem
{
    readonly List<ParticleEffect> _effects = new();
    // The effects that may have something to do, a subset of _effects in its order.
    readonly List<ParticleEffect> _busy = new();
    long _nextSequence;
    int _stepping = -1;
    bool _dirty;

    public int Order => 200;

    public Random Random { get; private set; } = new(0x5EED);

    /// <summary>Effects on live objects, for drawing; one switched off this frame may linger until the next, so check <see cref="Component.IsActiveAndEnabled"/>.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public void Reseed(int seed) => Random = new Random(seed);

    internal void Add(ParticleEffect e)
    {
        e.Registered = true;
        if (!e.InList)
        {
            e.InList = true;
            e.Sequence = _nextSequence++;
            _effects.Add(e);
        }
        if (!e.Idle) Wake(e);
    }

    /// <summary>
    /// Puts an effect that may have something to move or emit among those stepped, in the order of
    /// <see cref="Effects"/> (they share one generator). An idle effect's step does nothing, and a
    /// crowd carries thousands of them: they are not visited at all until they play or emit.
    /// </summary>
    internal void Wake(ParticleEffect e)
    {
        if (e.Busy || !e.InList) return;
        e.Busy = true;
        int at = _busy.Count;
        if (at > 0 && _busy[at - 1].Sequence > e.Sequence)
        {
            int low = 0, high = at - 1;
            while (low < high)
            {
                int mid = (low + high) >> 1;
                if (_busy[mid].Sequence > e.Sequence) high = mid;
                else low = mid + 1;
            }
            at = low;
        }
        _busy.Insert(at, e);
        if (_stepping >= 0 && at <= _stepping) _stepping++;
    }

    internal void Remove(ParticleEffect e)
    {
        if (!e.Registered) return;
        e.Registered = false;
        _dirty = true;
    }

    public void Frame()
    {
        float dt = Time.DeltaTime;
        for (_stepping = 0; _stepping < _busy.Count; _stepping++)
        {
            var e = _busy[_stepping];
            if (!e.Registered || !e.IsActiveAndEnabled) continue;
            try { e.Simulate(dt, Random); }
            catch (Exception ex) { Log.Exception(ex, e); }
        }
        _stepping = -1;
        _busy.RemoveAll(static e =>
        {
            if (e.Registered && !e.Idle) return false;
            e.Busy = false;
            return true;
        });
        if (_dirty)
        {
            _effects.RemoveAll(static e =>
            {
                if (e.Registered) return false;
                e.InList = false;
                return true;
            });
            _dirty = false;
        }
    }

    public void Shutdown()
    {
        foreach (var e in _busy) e.Busy = false;
        _busy.Clear();
        _effects.Clear();
    }
}
