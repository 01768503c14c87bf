using CharacterScripts;
using Engine;
using Engine.Animation;

/// <summary>Drives a crowd member's animator from its speed and from the follower's jump, push, death and win.</summary>
[ContentType]
public sealed class FollowerAnimations : Component
{
    [SerializeField] Animator? _animator = null;
    public float baseRunSpeed;
    public float runThreshold;

    public Follower? Follower { get; private set; }

    public FollowerAnimations()
    {
        baseRunSpeed = 5f;
        runThreshold = 0.2f;
    }

    Animator? Live => _animator.Alive() ? _animator : null;

    float Speed => Follower is not null && Follower.PhysicsBody.Alive() ? Follower.PhysicsBody.Velocity.Length() : 0f;

    protected override void Awake()
    {
        Follower = GetComponent<Follower>();
        // A crowd member far off is a few pixels: its pose need not be written every frame.
        if (_animator.Alive()) _animator.ThinPosesWhenFar = true;
    }

    // Components added one by one in code may come before their follower.
    protected override void Start() => Follower ??= GetComponent<Follower>();

    protected override void Update() => Live?.SetRunSpeed(Speed, baseRunSpeed, runThreshold);

    protected override void PrefetchForUpdate(int link)
    {
        switch (link)
        {
            case 0:
                CachePrefetch.Load(_animator);
                CachePrefetch.Load(Follower);
                break;
            case 1:
                _animator?.PrefetchParameters();
                CachePrefetch.Load(Follower?.PhysicsBody);
                break;
            default:
                Follower?.PhysicsBody?.PrefetchWorldSide(link - 2);
                break;
        }
    }

    public void OnJump() => Live?.StartJump();
    public void OnJumpEnded() => Live?.EndJump();
    public void OnPushStarted() => Live?.SetPushing(true);
    public void OnPushEnded() => Live?.SetPushing(false);
    public void OnDie() => Live?.SetTrigger(CharacterAnimHashes.OnDie);
    public void OnWin() => Live?.SetTrigger(CharacterAnimHashes.OnWin);
}
