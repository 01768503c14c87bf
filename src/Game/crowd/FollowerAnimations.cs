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

    bool IsRunning { set => Live?.SetBool(CharacterAnimHashes.IsRunning, value); }
    bool IsPushing { set => Live?.SetBool(CharacterAnimHashes.IsPushing, value); }
    bool IsOnGround { set => Live?.SetBool(CharacterAnimHashes.IsOnGround, value); }
    float RunSpeedMultiplier { set => Live?.SetFloat(CharacterAnimHashes.RunSpeedMultiplier, value); }

    float Speed => Follower is not null && Follower.PhysicsBody.Alive() ? Follower.PhysicsBody.Velocity.Length() : 0f;

    protected override void Awake() => Follower = GetComponent<Follower>();

    // Components added one by one in code may come before their follower.
    protected override void Start() => Follower ??= GetComponent<Follower>();

    protected override void Update()
    {
        float s = Speed;
        RunSpeedMultiplier = s / baseRunSpeed;
        IsRunning = s >= runThreshold;
    }

    public void OnJump()
    {
        Live?.SetTrigger(CharacterAnimHashes.OnJump);
        IsOnGround = false;
    }

    public void OnJumpEnded() => IsOnGround = true;
    public void OnPushStarted() => IsPushing = true;
    public void OnPushEnded() => IsPushing = false;
    public void OnDie() => Live?.SetTrigger(CharacterAnimHashes.OnDie);
    public void OnWin() => Live?.SetTrigger(CharacterAnimHashes.OnWin);
}
