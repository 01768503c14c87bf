using Engine.Physics;

namespace Vesk.Helpers;

/// <summary>Code that takes contact callbacks forwarded by <see cref="CollisionEventBroadcaster"/>s it subscribed to.</summary>
public interface ICollisionEventReceiver
{
    /// <summary>One record per broadcaster ever subscribed to; null before the first subscription (the broadcaster creates it).</summary>
    List<BroadcasterData>? Broadcasters { get; set; }

    void TriggerEnter(PhysicsShape other);
    void TriggerExit(PhysicsShape other);
    void TriggerStay(PhysicsShape other);
    void CollisionEnter(Collision other);
    void CollisionExit(Collision other);
    void CollisionStay(Collision other);
}
