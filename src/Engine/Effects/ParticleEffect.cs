using Engine.Animation;
using Engine.Content;

namespace Engine.Effects;

/// <summary>
/// A CPU particle emitter. While playing it emits <see cref="rateOverTime"/> particles a second plus its
/// bursts, cycle after cycle of <see cref="duration"/> seconds when looping. Stopping ends emission and
/// lets live particles finish their lifetime; clearing removes them at once. Operations with
/// <c>withChildren</c> also reach the effects on the objects below this one. Simulated once per frame by
/// <see cref="ParticleSimulation"/>; deactivating the object clears it.
/// </summary>
[ContentType]
public sealed class ParticleEffect : Component
{
    [ContentRange(0, 1e6)]
    public float duration = 1f;
    public bool looping = true;
    public bool playOnAwake = true;
    public float startDelay;
    public FloatRange startLifetime = new(1f);
    public FloatRange startSpeed = new(2f);
    public FloatRange startSize = new(0.2f);
    public ColorRange startColor = new(Color.White);
    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity;
    [ContentRange(0, 1e5)]
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public EmitterShape shape = EmitterShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float angle = 25f;
    public float radius;
    public SimulationSpace simulationSpace = SimulationSpace.Local;
    [ContentRange(0, 1e5)]
    public int maxParticles = 1000;
    /// <summary>Multiplies the start size over the normalised age; none keeps it.</summary>
    public KeyframeCurve? sizeOverLifetime;
    /// <summary>Multiplies the start colour over the normalised age; none keeps it.</summary>
    public ColorGradient? colorOverLifetime;

    Particle[] _particles = [];
    int _count;
    bool _playing, _emitting;
    float _time, _emitCarry;
    internal bool Registered, InList, Busy;
    /// <summary>Where the effect stands in the simulation's list: later ones were added later.</summary>
    internal long Sequence;
    /// <summary>Nothing to move, nothing to emit, not playing: a step would change nothing.</summary>
    internal bool Idle => _count == 0 && !_emitting && !_playing;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    /// <summary>Seconds into the current cycle (negative during the start delay).</summary>
    public float CycleTime => _time;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public int TotalParticleCount
    {
        get
        {
            int n = 0;
            foreach (var e in Family(true)) n += e._count;
            return n;
        }
    }

    /// <summary>Playing or still showing particles.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        foreach (var e in Family(withChildren))
            if (e._playing || e._count > 0) return true;
        return false;
    }

    public void Play(bool withChildren = true)
    {
        foreach (var e in Family(withChildren)) e.PlaySelf();
    }

    public void Stop(bool withChildren = true, bool clear = false)
    {
        foreach (var e in Family(withChildren))
        {
            e._playing = false;
            e._emitting = false;
            if (clear) e._count = 0;
        }
    }

    public void Clear(bool withChildren = true)
    {
        foreach (var e in Family(withChildren)) e._count = 0;
    }

    /// <summary>Emits exactly <paramref name="count"/> particles now (fewer only at <see cref="maxParticles"/>), playing or not.</summary>
    public void Emit(int count)
    {
        // Without a running simulation each call starts a new generator with the same seed, so it
        // repeats the same draws.
        if (count <= 0) return;
        var random = Simulation?.Random ?? new Random(1);
        EmitterPlacement m = new(SceneObject);
        for (int i = 0; i < count; i++)
            if (!Spawn(random, m)) break;
    }

    void PlaySelf()
    {
        if (_playing) return;
        _playing = true;
        _emitting = true;
        _time = -MathF.Max(0f, startDelay);
        _emitCarry = 0f;
        if (!Busy) Simulation?.Wake(this);
    }

    List<ParticleEffect> Family(bool withChildren) =>
        withChildren ? SceneObject.GetComponentsInChildren<ParticleEffect>(includeInactive: true) : [this];

    static ParticleSimulation? Simulation => Runtime.CurrentOrNull?.GetSystem<ParticleSimulation>();

    // ---- simulation ----

    readonly struct EmitterPlacement(SceneObject o)
    {
        public readonly System.Numerics.Matrix4x4 LocalToWorld = o.LocalToWorld;
        public readonly Quat Rotation = o.Rotation;
    }

    internal void Simulate(float dt, Random random)
    {
        // Nothing to move and nothing to emit: most of a crowd's effects, every frame. Skipping the
        // emitter's placement changes nothing but the time it took.
        if (_count == 0 && !_emitting)
        {
            _playing = false;
            return;
        }
        var m = new EmitterPlacement(SceneObject);
        bool world = simulationSpace == SimulationSpace.World;
        Vec3 g = new(0f, -gravity * dt, 0f);
        if (!world && gravity != 0f) g = Vec3.Transform(g, Quat.Inverse(m.Rotation));

        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g;
            p.SimulationPosition += p.Velocity * dt;
            Refresh(ref p, m, world);
            i++;
        }

        if (_emitting) EmitOverTime(dt, random, m);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    /// <summary>
    /// Splits a step that crosses the end of a cycle. With a cycle of 1, a clock at 0.9 and dt 0.3,
    /// it emits for 0.9 to 1, then for 0 to 0.2, and leaves the clock at 0.2.
    /// </summary>
    void EmitOverTime(float dt, Random random, in EmitterPlacement m)
    {
        // The minimum length keeps a zero duration from producing a cycle that never uses up the
        // step.
        float cycle = MathF.Max(1e-3f, duration);
        float from = _time, to = _time + dt;
        _time = to;
        if (to <= 0f) return;
        from = MathF.Max(0f, from);
        for (int guard = 0; guard < 16; guard++)
        {
            float end = MathF.Min(to, cycle);
            EmitSpan(from, end, random, m);
            if (to < cycle) return;
            if (!looping)
            {
                _emitting = false;
                _time = cycle;
                return;
            }
            to -= cycle;
            _time = to;
            from = 0f;
        }
    }

    void EmitSpan(float from, float to, Random random, in EmitterPlacement m)
    {
        _emitCarry += MathF.Max(0f, rateOverTime) * (to - from);
        int n = (int)_emitCarry;
        _emitCarry -= n;
        // The span includes its start but not its end, so a burst on the border of two spans fires
        // once. A burst at or beyond the cycle length never fires.
        foreach (var b in bursts)
            if (b.time >= from && b.time < to) n += Math.Max(0, b.count);
        // Particles refused at the cap are dropped, not owed to a later step.
        for (int i = 0; i < n; i++)
            if (!Spawn(random, m)) break;
    }

    bool Spawn(Random random, in EmitterPlacement m)
    {
        int cap = Math.Max(0, maxParticles);
        if (_count >= cap) return false;
        if (_count == _particles.Length)
            Array.Resize(ref _particles, Math.Min(cap, Math.Max(8, _particles.Length * 2)));

        (Vec3 localPos, Vec3 localDir) = SampleShape(random);
        float speed = startSpeed.Sample(random);
        bool world = simulationSpace == SimulationSpace.World;
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-3f, startLifetime.Sample(random)),
            StartSize = startSize.Sample(random),
            StartColor = startColor.Sample(random),
            SimulationPosition = world ? Vec3.Transform(localPos, m.LocalToWorld) : localPos,
            Velocity = (world ? Vec3.Transform(localDir, m.Rotation) : localDir) * speed,
        };
        Refresh(ref p, m, world);
        _particles[_count++] = p;
        if (!Busy) Simulation?.Wake(this);
        return true;
    }

    /// <summary>
    /// Works from the start values each time, so the curve and gradient factors do not compound
    /// from frame to frame.
    /// </summary>
    void Refresh(ref Particle p, in EmitterPlacement m, bool world)
    {
        float t = p.NormalizedAge;
        p.Size = p.StartSize * (sizeOverLifetime is { Length: > 0 } curve ? curve.Evaluate(t) : 1f);
        p.Color = colorOverLifetime is null ? p.StartColor : Multiply(p.StartColor, colorOverLifetime.Evaluate(t));
        p.Position = world ? p.SimulationPosition : Vec3.Transform(p.SimulationPosition, m.LocalToWorld);
    }

    static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    (Vec3 Position, Vec3 Direction) SampleShape(Random random)
    {
        switch (shape)
        {
            case EmitterShape.Sphere:
            case EmitterShape.Hemisphere:
            {
                Vec3 d = RandomDirection(random);
                if (shape == EmitterShape.Hemisphere) d.Y = MathF.Abs(d.Y);
                // The cube root spreads start points evenly through the volume: a draw of 0.125
                // gives half the radius, which encloses an eighth of the sphere.
                float r = radius * MathF.Cbrt(random.NextSingle());
                return (d * r, d);
            }
            default:
            {
                float half = MathUtil.Clamp(angle, 0f, 180f) * MathUtil.Deg2Rad;
                // Drawing the cosine evenly, not the angle, covers the cone's cap evenly instead
                // of crowding directions around the axis.
                float cos = 1f - random.NextSingle() * (1f - MathF.Cos(half));
                float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
                float phi = random.NextSingle() * MathF.Tau;
                var dir = new Vec3(sin * MathF.Cos(phi), cos, sin * MathF.Sin(phi));
                // The square root spreads points evenly over the disc: a draw of 0.25 gives half
                // the radius, a quarter of the area.
                float r = radius * MathF.Sqrt(random.NextSingle());
                float psi = random.NextSingle() * MathF.Tau;
                return (new Vec3(r * MathF.Cos(psi), 0f, r * MathF.Sin(psi)), dir);
            }
        }
    }

    static Vec3 RandomDirection(Random random)
    {
        // Equal slices of height cover equal areas of a sphere, so an even z gives directions
        // without bunching at the poles.
        float z = random.NextSingle() * 2f - 1f;
        float phi = random.NextSingle() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vec3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        Simulation?.Add(this);
        // Runs at every enable, not just the first. Child effects are left to their own OnEnable.
        if (playOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        Runtime.CurrentOrNull?.FindSystem<ParticleSimulation>()?.Remove(this);
        Stop(withChildren: false, clear: true);
    }
}
