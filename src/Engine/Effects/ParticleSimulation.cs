namespace Engine.Effects;

/// <summary>
/// Steps every live particle effect once per frame on game time, after tweens and animators have placed
/// the emitters. One seeded generator for all effects keeps runs repeatable without touching the
/// game's shared random sequence.
/// </summary>
public sealed class ParticleSimulation : IRuntimeSystem
{
    readonly List<ParticleEffect> _effects = new();
    bool _dirty;

    public int Order => 200;

    public Random Random { get; private set; } = new(0x5EED);

    /// <summary>Effects on live objects, for drawing; one switched off this frame may linger until the next, so check <see cref="Component.IsActiveAndEnabled"/>.</summary>
    public IReadOnlyList<ParticleEffect> Effects => _effects;

    public void Reseed(int seed) => Random = new Random(seed);

    internal void Add(ParticleEffect e)
    {
        e.Registered = true;
        if (e.InList) return;
        e.InList = true;
        _effects.Add(e);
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
        int count = _effects.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _effects[i];
            if (!e.Registered || !e.IsActiveAndEnabled) continue;
            try { e.Simulate(dt, Random); }
            catch (Exception ex) { Log.Exception(ex, e); }
        }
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

    public void Shutdown() => _effects.Clear();
}
