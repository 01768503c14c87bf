using System.Buffers;
using Engine.Physics.Jitter;

namespace Engine.Physics;

/// <summary>
/// Turns the overlapping and touching shape pairs seen after each step into enter, stay and exit
/// callbacks, and delivers them so that callbacks may disable, destroy, deactivate or re-parent
/// objects: a pair ended meanwhile gets no further enter or stay, only its exit, and a pair ended
/// before its enter was delivered is dropped silently.
/// </summary>
internal sealed class ContactTracker
{
    enum Kind : byte { Enter, Stay, Exit }

    readonly record struct Event(ContactPair Pair, Kind Kind);

    readonly Dictionary<long, ContactPair> _pairs = new();
    readonly List<ContactPair> _live = new();
    readonly List<Event> _queue = new();
    readonly Collision _reusedA = new(), _reusedB = new();
    int _step;
    bool _delivering;

    public int SolidCount { get; private set; }
    public int TriggerCount { get; private set; }

    public void BeginStep()
    {
        _step++;
        _stepFrom = _queue.Count;
    }

    // Where this step's events begin in the queue.
    int _stepFrom;

    /// <summary>Records that a pair touches (solid) or overlaps (trigger) after this step; returns the pair to fill with contact data.</summary>
    public ContactPair Observe(ShapeHandle a, ShapeHandle b, bool trigger)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        long key = ((long)a.Id << 32) | (uint)b.Id;
        if (_pairs.TryGetValue(key, out var pair))
        {
            if (pair.SeenStep == _step) return pair;
            pair.SeenStep = _step;
            _queue.Add(new Event(pair, Kind.Stay));
            return pair;
        }
        pair = new ContactPair(a, b, trigger, key) { SeenStep = _step };
        _pairs.Add(key, pair);
        _live.Add(pair);
        a.Pairs.Add(pair);
        b.Pairs.Add(pair);
        _queue.Add(new Event(pair, Kind.Enter));
        return pair;
    }

    /// <summary>Keeps a pair neither of whose shapes was looked at this step (both asleep or static).</summary>
    public void CarryOver(ContactPair pair)
    {
        if (!pair.Alive || pair.SeenStep == _step) return;
        pair.SeenStep = _step;
        _queue.Add(new Event(pair, Kind.Stay));
    }

    public IReadOnlyList<ContactPair> LivePairs => _live;

    /// <summary>
    /// Ends the pairs not seen in this step. A solid contact lost for a single step (bodies parting
    /// for an instant while one pushes another along) is kept, without a stay, and ends only when it
    /// is missing a second step in a row.
    /// </summary>
    public void EndStep()
    {
        int solid = 0, trigger = 0;
        for (int i = 0; i < _live.Count; i++)
        {
            var p = _live[i];
            if (!p.Alive) continue;
            if (p.SeenStep == _step) p.Missed = false;
            else if (!p.Trigger && !p.Missed && p.Entered) { p.Missed = true; continue; }
            else { End(p); continue; }
            if (p.Trigger) trigger++;
            else solid++;
        }
        _live.RemoveAll(static p => !p.Alive);
        SolidCount = solid;
        TriggerCount = trigger;
        // The step's events go out by pair (solid ones, then triggers, then exits), not in the order
        // the world and its tree happen to hold the pairs: those orders hang on what earlier levels
        // added and took away, and two runners entering a gate in one step must enter it in the same
        // order on every play of a level.
        int from = Math.Min(_stepFrom, _queue.Count);
        _queue.Sort(from, _queue.Count - from, StepOrder.Instance);
    }

    sealed class StepOrder : IComparer<Event>
    {
        public static readonly StepOrder Instance = new();

        static int Group(in Event e) => e.Kind == Kind.Exit ? 2 : e.Pair.Trigger ? 1 : 0;

        public int Compare(Event x, Event y)
        {
            int byGroup = Group(x).CompareTo(Group(y));
            return byGroup != 0 ? byGroup : x.Pair.Key.CompareTo(y.Pair.Key);
        }
    }

    /// <summary>Ends every contact of a shape (disabled, destroyed, deactivated, re-homed or switched between trigger and solid).</summary>
    public void EndAll(ShapeHandle shape)
    {
        if (shape.Pairs.Count == 0) return;
        foreach (var p in shape.Pairs.ToArray()) End(p);
    }

    void End(ContactPair p)
    {
        if (!p.Alive) return;
        p.Alive = false;
        _pairs.Remove(p.Key);
        p.A.Pairs.Remove(p);
        p.B.Pairs.Remove(p);
        p.ClearContacts();
        _queue.Add(new Event(p, Kind.Exit));
    }

    public bool HasPending => _queue.Count > 0;

    /// <summary>Delivers the queued callbacks, including exits raised by the callbacks themselves.</summary>
    public void Deliver()
    {
        if (_delivering) return;
        _delivering = true;
        try
        {
            const int limit = 1_000_000;
            for (int i = 0; i < _queue.Count && i < limit; i++)
            {
                var e = _queue[i];
                // A pair ended before its enter went out is never heard of; once started, an event reaches both sides.
                if (e.Kind == Kind.Exit ? !e.Pair.Entered : !e.Pair.Alive) continue;
                if (e.Kind == Kind.Enter) e.Pair.Entered = true;
                DeliverSide(e.Pair, e.Kind, e.Pair.A, e.Pair.B, towardsA: true);
                DeliverSide(e.Pair, e.Kind, e.Pair.B, e.Pair.A, towardsA: false);
            }
        }
        finally
        {
            _queue.Clear();
            _delivering = false;
        }
    }

    void DeliverSide(ContactPair pair, Kind kind, ShapeHandle self, ShapeHandle other, bool towardsA)
    {
        var selfObject = self.Owner.SceneObjectOrNull;
        var bodyObject = self.BodyOwnerObject;
        if (selfObject is not null && (selfObject.IsDestroyed || !selfObject.ActiveInHierarchy)) selfObject = null;
        if (bodyObject is not null && (bodyObject == selfObject || bodyObject.IsDestroyed || !bodyObject.ActiveInHierarchy)) bodyObject = null;
        if (selfObject is null && bodyObject is null) return;
        if (!AnyListens(selfObject, pair.Trigger, kind) && !AnyListens(bodyObject, pair.Trigger, kind)) return;

        Collision? record = null;
        if (!pair.Trigger)
        {
            record = Application.ReuseCollisionCallbacks ? (towardsA ? _reusedA : _reusedB) : new Collision();
            pair.Fill(record, towardsA, kind == Kind.Exit);
        }
        if (selfObject is not null) Notify(selfObject, pair.Trigger, kind, other.Owner, record);
        if (bodyObject is not null) Notify(bodyObject, pair.Trigger, kind, other.Owner, record);
    }

    // Which component types override which callback, so contacts nobody listens to cost nothing.
    static readonly Dictionary<Type, int> s_listens = new();

    static int ListenMask(Type type)
    {
        if (s_listens.TryGetValue(type, out int mask)) return mask;
        string[] names = ["OnTriggerEnter", "OnTriggerStay", "OnTriggerExit", "OnCollisionEnter", "OnCollisionStay", "OnCollisionExit"];
        Type[] args = [typeof(PhysicsShape)], collisionArgs = [typeof(Collision)];
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
        for (int i = 0; i < names.Length; i++)
        {
            var m = type.GetMethod(names[i], flags, i < 3 ? args : collisionArgs);
            if (m is not null && m.DeclaringType != typeof(Component)) mask |= 1 << i;
        }
        s_listens[type] = mask;
        return mask;
    }

    static int Bit(bool trigger, Kind kind) => 1 << ((trigger ? 0 : 3) + (int)kind);

    static bool AnyListens(SceneObject? target, bool trigger, Kind kind)
    {
        if (target is null) return false;
        int bit = Bit(trigger, kind);
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
            if ((ListenMask(components[i].GetType()) & bit) != 0) return true;
        return false;
    }

    static void Notify(SceneObject target, bool trigger, Kind kind, PhysicsShape other, Collision? record)
    {
        if (!AnyListens(target, trigger, kind)) return;
        int bit = Bit(trigger, kind);
        var components = target.Components;
        int n = components.Count;
        if (n == 0) return;
        var buffer = ArrayPool<Component>.Shared.Rent(n);
        try
        {
            for (int i = 0; i < n; i++) buffer[i] = components[i];
            for (int i = 0; i < n; i++)
            {
                var c = buffer[i];
                if (c.IsDestroyed || c.SceneObjectOrNull != target || (ListenMask(c.GetType()) & bit) == 0) continue;
                try
                {
                    if (trigger)
                    {
                        switch (kind)
                        {
                            case Kind.Enter: c.InvokeTriggerEnter(other); break;
                            case Kind.Stay: c.InvokeTriggerStay(other); break;
                            default: c.InvokeTriggerExit(other); break;
                        }
                    }
                    else
                    {
                        switch (kind)
                        {
                            case Kind.Enter: c.InvokeCollisionEnter(record!); break;
                            case Kind.Stay: c.InvokeCollisionStay(record!); break;
                            default: c.InvokeCollisionExit(record!); break;
                        }
                    }
                }
                catch (Exception ex) { Log.Exception(ex, c); }
            }
        }
        finally
        {
            Array.Clear(buffer, 0, n);
            ArrayPool<Component>.Shared.Return(buffer);
        }
    }

    public void Clear()
    {
        _pairs.Clear();
        _live.Clear();
        _queue.Clear();
    }
}

/// <summary>Two shapes touching or overlapping, with the contact data of the last step for solid pairs (normals towards A).</summary>
internal sealed class ContactPair(ShapeHandle a, ShapeHandle b, bool trigger, long key)
{
    public readonly ShapeHandle A = a, B = b;
    public readonly bool Trigger = trigger;
    public readonly long Key = key;
    public bool Alive = true;
    public bool Entered;
    public bool Missed;
    public int SeenStep;
    /// <summary>A's velocity minus B's, before the step.</summary>
    public Vec3 RelativeVelocity;
    readonly ContactPoint[] _points = new ContactPoint[4];
    int _count;

    public void ClearContacts() => _count = 0;

    /// <summary>A contact point with its normal pointing towards A.</summary>
    public void AddContact(Vec3 point, Vec3 normalTowardsA, float separation)
    {
        if (_count < _points.Length) _points[_count++] = new ContactPoint(point, normalTowardsA, separation);
    }

    public void Fill(Collision record, bool towardsA, bool exiting)
    {
        record.Set(towardsA ? B.Owner : A.Owner, towardsA ? RelativeVelocity : -RelativeVelocity);
        if (exiting) return;
        for (int i = 0; i < _count; i++)
        {
            var p = _points[i];
            record.AddContact(towardsA ? p : p with { Normal = -p.Normal });
        }
    }
}
