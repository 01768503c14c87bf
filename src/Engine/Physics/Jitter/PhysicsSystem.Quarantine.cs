namespace Engine.Physics.Jitter;

internal sealed partial class PhysicsSystem
{
    /// <summary>Farther than this from the origin a body is lost: the world's tree and solver break down.</summary>
    public const float OutOfWorld = 1e6f;

    bool _stepFailed;
    readonly List<SceneObject> _lostShapes = new();

    // A shape that cannot be placed because its object's pose is not a number is lost, not faulty.
    bool NoteIfLost(Component shape)
    {
        if (shape.SceneObjectOrNull is not { } so || Sound(so.Position)) return false;
        if (!_lostShapes.Contains(so)) _lostShapes.Add(so);
        return true;
    }

    // One body whose state is not a number (or flew off to nowhere) must not stop the whole world:
    // its object is taken out of play, with one warning, before the world steps with it.
    void TakeOutLostBodies()
    {
        List<(SceneObject Object, Vec3 Position, Vec3 Velocity)>? lost = null;
        foreach (var so in _lostShapes)
            if (!so.IsDestroyed && so.ActiveSelf) (lost ??= new()).Add((so, so.Position, Vec3.Zero));
        _lostShapes.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            PrefetchBodies(i);
            var b = _bodies[i];
            if (b.Owner.SceneObjectOrNull is not { } so) continue;
            Vec3 p = b.Rb.Position, v = b.Rb.Velocity, w = b.Rb.AngularVelocity;
            Quat r = b.Rb.Orientation;
            if (Sound(p) && Sound(v) && Sound(w) && float.IsFinite(r.X + r.Y + r.Z + r.W)) continue;
            if (!Holds(lost, so)) (lost ??= new()).Add((so, p, v));
        }
        if (lost is null) return;
        foreach (var (so, p, v) in lost)
        {
            Log.Warning($"{so.Path}: its physics body left the world (position {p}, velocity {v}); the object is taken out of play.");
            so.SetActive(false);
        }
    }

    // A loop, not a lambda: a lambda capturing the object would cost an allocation for every body, every step.
    static bool Holds(List<(SceneObject Object, Vec3 Position, Vec3 Velocity)>? lost, SceneObject so)
    {
        if (lost is null) return false;
        foreach (var l in lost)
            if (l.Object == so) return true;
        return false;
    }

    static bool Sound(Vec3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() < OutOfWorld * OutOfWorld;

    void StepWorld(float dt)
    {
        TakeOutLostBodies();
        try
        {
            _world.Step(dt, Multithreaded);
            _stepFailed = false;
        }
        catch (Exception e)
        {
            // Said once per run of failing steps; the lost bodies behind it go before the next one.
            if (!_stepFailed) Log.Exception(e, "the physics step");
            _stepFailed = true;
            TakeOutLostBodies();
        }
    }
}
