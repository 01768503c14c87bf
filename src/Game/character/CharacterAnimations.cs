using Engine;
using Engine.Animation;

namespace CharacterScripts;

/// <summary>Drives the leader's animator from its speed and from the leader's jump, push, win and lose moments.</summary>
[ContentType]
public sealed class CharacterAnimations : CharacterBehaviour
{
    public Animator? animator;
    public float baseRunSpeed;
    public float runThreshold;

    public CharacterAnimations()
    {
        baseRunSpeed = 5f;
        runThreshold = 0.2f;
    }

    Animator? Live => animator.Alive() ? animator : null;

    bool IsRunning { set => Live?.SetBool(CharacterAnimHashes.IsRunning, value); }
    bool IsPushing { set => Live?.SetBool(CharacterAnimHashes.IsPushing, value); }
    bool IsOnGround { set => Live?.SetBool(CharacterAnimHashes.IsOnGround, value); }
    float RunSpeedMultiplier { set => Live?.SetFloat(CharacterAnimHashes.RunSpeedMultiplier, value); }

    float Speed => Character is not null && Character.PhysicsBody.Alive() ? Character.PhysicsBody.Velocity.Length() : 0f;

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
    public void OnWin() => Live?.SetTrigger(CharacterAnimHashes.OnWin);
    public void OnLose() => Live?.SetTrigger(CharacterAnimHashes.OnLose);

    protected override void OnLevelInitialized() => Live?.Play(CharacterAnimHashes.CharacterStartState);
}
