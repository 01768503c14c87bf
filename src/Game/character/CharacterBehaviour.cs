using Engine;
using Engine.Physics;
using Vesk;
using Vesk.Helpers;

namespace CharacterScripts;

/// <summary>
/// Base of the leader's companion components: finds the leader's <see cref="CharacterScripts.Character"/>
/// on the same object, gives each component a switch of its own, and can listen to the contacts of
/// the leader's body parts.
/// </summary>
public abstract class CharacterBehaviour : VeskBehaviour, ICollisionEventReceiver
{
    /// <summary>The component's own work switch; the engine's component flag is left alone.</summary>
    public new bool Enabled { get; set; } = true;

    public Character? Character { get; protected set; }

    public virtual List<BroadcasterData>? Broadcasters { get; set; }

    [SerializeField] bool _receiveCollisionEvents;

    protected bool ReceiveCollisionEvents
    {
        get => _receiveCollisionEvents;
        set
        {
            foreach (var broadcaster in BodyBroadcasters)
            {
                if (value) broadcaster.AddReceiver(this);
                else broadcaster.RemoveReceiver(this);
            }
            _receiveCollisionEvents = value;
        }
    }

    IEnumerable<CollisionEventBroadcaster> BodyBroadcasters
    {
        get
        {
            if (Character is null) yield break;
            foreach (var b in Character.BodyCollisionBroadcasters)
                if (b.Alive()) yield return b;
        }
    }

    protected override void Start()
    {
        var character = GetComponent<Character>();
        if (character is null)
        {
            Log.Warning(" Object " + SceneObject.Name + " is not attached to Character");
            return;
        }
        Character = character;
        if (_receiveCollisionEvents)
            foreach (var broadcaster in BodyBroadcasters) broadcaster.AddReceiver(this);
    }

    protected override void OnDestroy()
    {
        foreach (var broadcaster in BodyBroadcasters) broadcaster.RemoveReceiver(this);
        base.OnDestroy();
    }

    public virtual void TriggerEnter(PhysicsShape other) { }
    public virtual void TriggerExit(PhysicsShape other) { }
    public virtual void TriggerStay(PhysicsShape other) { }
    public virtual void CollisionEnter(Collision other) { }
    public virtual void CollisionExit(Collision other) { }
    public virtual void CollisionStay(Collision other) { }
}
