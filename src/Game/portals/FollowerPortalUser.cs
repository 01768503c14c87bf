using Engine;

/// <summary>A crowd member's portal traveller; its trips are not played yet, it only holds its settings.</summary>
[ContentType]
public sealed class FollowerPortalUser : Component
{
    public float jumpPower = 3f;
    public float jumpDuration = 1f;
    public float downDistanceInPortal = 1f;
    public float exitRandomMultiplier = 1f;

    public bool UsingPortal { get; set; }
    public Follower? Follower { get; private set; }

    protected override void Awake() => Follower = GetComponent<Follower>();
}
