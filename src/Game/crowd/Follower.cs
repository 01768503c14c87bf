using CharacterScripts;
using Engine;
using Engine.Rendering;

/// <summary>
/// One crowd member: stands idle until the leader or a member touches it, then follows the leader's
/// flock until it dies, is sacrificed at the end, or celebrates the win.
/// </summary>
[ContentType]
public sealed class Follower : Component
{
    public int layersToDisable;
    public ChangeData startFollowChange = new();
    public ChangeData dieChange = new();
    public MeshRenderer? meshRenderer;
    public Material? followMaterial;

    public bool Died { get; private set; }
    public Character? Character { get; private set; }
    public FollowerAnimations? FollowerAnimations { get; private set; }
    public FollowerPortalUser? FollowerPortalUser { get; private set; }
    public bool Following { get; private set; }

    protected override void Awake()
    {
        FollowerAnimations = GetComponent<FollowerAnimations>();
        FollowerPortalUser = GetComponent<FollowerPortalUser>();
    }
}
