using Engine;
using Vesk;

namespace CharacterScripts;

/// <summary>
/// Base of the leader's companion components: finds the leader's <see cref="CharacterScripts.Character"/>
/// on the same object and gives each component a switch of its own.
/// </summary>
public abstract class CharacterBehaviour : VeskBehaviour
{
    /// <summary>The component's own work switch; the engine's component flag is left alone.</summary>
    public new bool Enabled { get; set; } = true;

    public Character? Character { get; protected set; }

    [SerializeField] bool _receiveCollisionEvents;

    protected bool ReceiveCollisionEvents
    {
        get => _receiveCollisionEvents;
        set => _receiveCollisionEvents = value;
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
    }
}
