using Engine.Physics;

namespace Engine;

// Contact callbacks reach every component of the live objects involved (the shape's object, and its
// body's object when that is another one), enabled or not, so a disabled behaviour can switch itself on.
public abstract partial class Component
{
    /// <summary>Another shape started to overlap a trigger shape of this object (or this object's shape entered a trigger).</summary>
    protected virtual void OnTriggerEnter(PhysicsShape other) { }

    /// <summary>The overlap continues; called once per physics step.</summary>
    protected virtual void OnTriggerStay(PhysicsShape other) { }

    /// <summary>The overlap ended, or one of the shapes was disabled, destroyed or deactivated.</summary>
    protected virtual void OnTriggerExit(PhysicsShape other) { }

    /// <summary>A solid contact began.</summary>
    protected virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A solid contact continues; called once per physics step while both sides are awake.</summary>
    protected virtual void OnCollisionStay(Collision collision) { }

    /// <summary>A solid contact ended, or one of the shapes was disabled, destroyed or deactivated.</summary>
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void InvokeTriggerEnter(PhysicsShape other) => OnTriggerEnter(other);
    internal void InvokeTriggerStay(PhysicsShape other) => OnTriggerStay(other);
    internal void InvokeTriggerExit(PhysicsShape other) => OnTriggerExit(other);
    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void InvokeCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);
}
