/*
 * Provides the scene and the contact recorder that the physics tests share. PhysicsScene owns a
 * headless host, builds common objects in it and advances it; ContactJournal sits on such an
 * object and turns contact callbacks into strings that tests can compare. A test creates the scene
 * before any object, adds journals before the steps it wants recorded, and disposes the scene at
 * the end.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>A headless runtime stepping physics at 50 Hz, with helpers to build floors, bodies and triggers.</summary>
public sealed class PhysicsScene : IDisposable
{
    public HeadlessHost Host { get; }

    public PhysicsScene()
    {
        Host = new HeadlessHost();
        // Frame time and fixed step are equal, so one host frame advances physics by one step and
        // tests can count frames as steps.
        Host.Runtime.FixedDeltaTime = 0.02f;
        Host.FrameTime = 0.02f;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public SceneObject Floor(float y = 0f, float size = 40f)
    {
        // The slab is 1 m thick and its centre lies half a metre below y, which puts its upper
        // surface exactly at y.
        var o = new SceneObject("Floor") { Position = new Vec3(0f, y - 0.5f, 0f) };
        o.AddComponent<BoxShape>().size = new Vec3(size, 1f, size);
        return o;
    }

    public static T Add<T>(SceneObject o, Action<T>? configure = null) where T : Component, new()
    {
        var c = new T();
        // The component is configured before it is attached, so its attachment already sees the
        // final values instead of the defaults.
        configure?.Invoke(c);
        o.AddComponent(c);
        return c;
    }

    /// <summary>An upright runner: body with X and Z rotation locked and a capsule from its feet up.</summary>
    public SceneObject Runner(string name, Vec3 feet, bool trigger = false, bool gravity = true)
    {
        var o = new SceneObject(name) { Position = feet };
        Add<PhysicsBody>(o, b => { b.freezeRotation = RotationLocks.X | RotationLocks.Z; b.useGravity = gravity; });
        Add<CapsuleShape>(o, c => { c.radius = 0.25f; c.height = 1f; c.center = new Vec3(0f, 0.5f, 0f); c.isTrigger = trigger; });
        return o;
    }

    public SceneObject Ball(string name, Vec3 position, float radius = 0.5f, bool trigger = false, bool gravity = true)
    {
        var o = new SceneObject(name) { Position = position };
        Add<PhysicsBody>(o, b => b.useGravity = gravity);
        Add<SphereShape>(o, s => { s.radius = radius; s.isTrigger = trigger; });
        return o;
    }

    public SceneObject StaticBox(string name, Vec3 position, Vec3 size, bool trigger = false, int layer = 0)
    {
        // No PhysicsBody is added, which is what makes the box static.
        var o = new SceneObject(name) { Position = position, Layer = layer };
        Add<BoxShape>(o, b => { b.size = size; b.isTrigger = trigger; });
        return o;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every contact callback it receives to a journal, as "Kind:OtherName".</summary>
public sealed class ContactJournal : Component
{
    public readonly List<string> Entries = new();
    /// <summary>
    /// Holds the record objects themselves, so with reused callbacks several items can be the same
    /// instance.
    /// </summary>
    public readonly List<Collision> Collisions = new();
    public Action<ContactJournal, string, string>? OnEvent;

    void Note(string kind, string other)
    {
        // The entry is stored before the hook runs, so a handler sees the current event already in
        // the journal.
        Entries.Add($"{kind}:{other}");
        OnEvent?.Invoke(this, kind, other);
    }

    protected override void OnTriggerEnter(PhysicsShape other) => Note("TriggerEnter", other.Name);
    protected override void OnTriggerStay(PhysicsShape other) => Note("TriggerStay", other.Name);
    protected override void OnTriggerExit(PhysicsShape other) => Note("TriggerExit", other.Name);
    /// <summary>
    /// The record goes in first because Note raises OnEvent, whose handlers may read the last
    /// collision.
    /// </summary>
    protected override void OnCollisionEnter(Collision c) { Collisions.Add(c); Note("CollisionEnter", c.SceneObject.Name); }
    protected override void OnCollisionStay(Collision c) { Collisions.Add(c); Note("CollisionStay", c.SceneObject.Name); }
    protected override void OnCollisionExit(Collision c) { Collisions.Add(c); Note("CollisionExit", c.SceneObject.Name); }

    public int Count(string entry) => Entries.Count(e => e == entry);
    public int CountKind(string kind) => Entries.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    /// <summary>The entries with consecutive repeats folded ("TriggerStay:x" x 12 becomes one).</summary>
    public List<string> Folded()
    {
        var list = new List<string>();
        // Only neighbours are compared. Enter, Stay, Stay, Exit, Enter becomes Enter, Stay, Exit,
        // Enter, so a contact that restarts stays visible, unlike with Distinct.
        foreach (var e in Entries)
            if (list.Count == 0 || list[^1] != e) list.Add(e);
        return list;
    }

    /// <summary>
    /// Empties the recorded data but keeps OnEvent attached.
    /// </summary>
    public void Clear() { Entries.Clear(); Collisions.Clear(); }
}
