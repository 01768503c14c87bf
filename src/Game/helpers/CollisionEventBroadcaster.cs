/*
 * Relays six physics callbacks, each through a C# event and then a scene event. AddReceiver hooks
 * a receiver's six methods to the C# events and notes this in two places: the Receivers list here
 * and a BroadcasterData record held by the receiver. RemoveReceiver undoes the hooks and the list
 * entry but only clears the flag on the record. Events, list and flag must change together, so
 * receivers should come and go through these two methods.
 */
using Engine;
using Engine.Physics;

namespace Vesk.Helpers;

/// <summary>
/// Forwards the contact callbacks of its object to subscribed receivers (in subscription order)
/// and then to the scene-wired events. Subscribing again never doubles a receiver's handlers.
/// </summary>
[ContentType]
public sealed class CollisionEventBroadcaster : Component
{
    public delegate void TriggerEventHandler(PhysicsShape other);
    public delegate void CollisionEventHandler(Collision other);

    /// <summary>
    /// Public, so entries can also be put in directly; those get no callbacks until Start hooks
    /// them up.
    /// </summary>
    [NonSerialized] public List<ICollisionEventReceiver> Receivers;

    public event TriggerEventHandler? CTriggerEnter;
    public event TriggerEventHandler? CTriggerExit;
    public event TriggerEventHandler? CTriggerStay;
    public event CollisionEventHandler? CCollisionEnter;
    public event CollisionEventHandler? CCollisionExit;
    public event CollisionEventHandler? CCollisionStay;

    public SceneEvent<PhysicsShape>? triggerEnter;
    public SceneEvent<PhysicsShape>? triggerExit;
    public SceneEvent<PhysicsShape>? triggerStay;
    public SceneEvent<Collision>? collisionEnter;
    public SceneEvent<Collision>? collisionExit;
    public SceneEvent<Collision>? collisionStay;

    public CollisionEventBroadcaster() => Receivers = new List<ICollisionEventReceiver>();

    /// <summary>Subscribes (or re-subscribes, moving it to the end of the call order) a receiver to all six events.</summary>
    public void AddReceiver(ICollisionEventReceiver receiver)
    {
        if (receiver is null)
        {
            Log.Warning($"{Describe(this)} cannot add a missing receiver");
            return;
        }
        receiver.Broadcasters ??= new List<BroadcasterData>();
        var record = FindRecord(receiver.Broadcasters);
        // A receiver that was removed earlier still has its record, so the flag is raised again
        // instead of adding a second record for the same broadcaster.
        if (record is not null) record.UpdateData(true);
        else receiver.Broadcasters.Add(new BroadcasterData(this, true));

        // Removing a handler that is not there does nothing, so this is harmless on a first
        // subscription. On a repeat it takes out the old handlers, without which each contact
        // would reach the receiver twice.
        Unsubscribe(receiver);
        CTriggerEnter += receiver.TriggerEnter;
        CTriggerExit += receiver.TriggerExit;
        CTriggerStay += receiver.TriggerStay;
        CCollisionEnter += receiver.CollisionEnter;
        CCollisionExit += receiver.CollisionExit;
        CCollisionStay += receiver.CollisionStay;

        // A repeat keeps its old place here although its handlers moved to the end: with A and B
        // listed, adding A again calls B before A while the list still reads A, B.
        if (!Receivers.Contains(receiver)) Receivers.Add(receiver);
    }

    /// <summary>Unsubscribes a receiver; its record stays, with the flag cleared. Null is ignored.</summary>
    public void RemoveReceiver(ICollisionEventReceiver? receiver)
    {
        if (receiver?.Broadcasters is null) return;
        var record = FindRecord(receiver.Broadcasters);
        // Without a record this receiver never subscribed through AddReceiver, so it is reported
        // and the events and list stay untouched.
        if (record is null)
        {
            Log.Warning($"{Describe(receiver)} does not include {Describe(this)} broadcaster");
            return;
        }
        record.UpdateData(false);
        Unsubscribe(receiver);
        Receivers.Remove(receiver);
    }

    /// <summary>
    /// Matches by reference, so records the receiver holds for other broadcasters are passed over.
    /// </summary>
    BroadcasterData? FindRecord(List<BroadcasterData> records)
    {
        foreach (var r in records)
            if (r is not null && ReferenceEquals(r.CollisionEventBroadcaster, this)) return r;
        return null;
    }

    void Unsubscribe(ICollisionEventReceiver receiver)
    {
        CTriggerEnter -= receiver.TriggerEnter;
        CTriggerExit -= receiver.TriggerExit;
        CTriggerStay -= receiver.TriggerStay;
        CCollisionEnter -= receiver.CollisionEnter;
        CCollisionExit -= receiver.CollisionExit;
        CCollisionStay -= receiver.CollisionStay;
    }

    /// <summary>Components read as "object name (Type)"; anything else by its own text.</summary>
    static string Describe(object o) => o is Component c ? $"{c.Name} ({c.GetType().Name})" : o.ToString() ?? o.GetType().Name;

    protected override void Start()
    {
        // Subscribes entries placed straight in the list and re-subscribes the rest, which brings
        // the call order back in line with the list. The loop runs over a copy, so changes to
        // Receivers meanwhile cannot break it.
        foreach (var r in Receivers.ToArray())
            if (r is not null) AddReceiver(r);
    }

    protected override void OnTriggerEnter(PhysicsShape other)
    {
        // The invocation works on the handlers present when it begins, so a receiver that removes
        // itself during the call takes effect from the next contact. An exception from a handler
        // skips the later ones and the scene event.
        CTriggerEnter?.Invoke(other);
        triggerEnter?.Invoke(other);
    }

    protected override void OnTriggerStay(PhysicsShape other)
    {
        CTriggerStay?.Invoke(other);
        triggerStay?.Invoke(other);
    }

    protected override void OnTriggerExit(PhysicsShape other)
    {
        CTriggerExit?.Invoke(other);
        triggerExit?.Invoke(other);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        CCollisionEnter?.Invoke(collision);
        collisionEnter?.Invoke(collision);
    }

    protected override void OnCollisionStay(Collision collision)
    {
        CCollisionStay?.Invoke(collision);
        collisionStay?.Invoke(collision);
    }

    protected override void OnCollisionExit(Collision collision)
    {
        CCollisionExit?.Invoke(collision);
        collisionExit?.Invoke(collision);
    }
}
