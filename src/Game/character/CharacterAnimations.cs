/*
 * Passes the leader's speed to its animator on every update and turns gameplay calls from
 * Character into animator flags and triggers. Each call goes through Live, so a missing or
 * destroyed animator makes it do nothing.
 */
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

    /// <summary>
    /// Length of the whole velocity, vertical part included; 0 without a leader or a live body.
    /// </summary>
    float Speed => Character is not null && Character.PhysicsBody.Alive() ? Character.PhysicsBody.Velocity.Length() : 0f;

    protected override void Update() => Live?.SetRunSpeed(Speed, baseRunSpeed, runThreshold);

    public void OnJump() => Live?.StartJump();
    public void OnJumpEnded() => Live?.EndJump();
    public void OnPushStarted() => Live?.SetPushing(true);
    public void OnPushEnded() => Live?.SetPushing(false);
    public void OnWin() => Live?.SetTrigger(CharacterAnimHashes.OnWin);
    public void OnLose() => Live?.SetTrigger(CharacterAnimHashes.OnLose);

    /// <summary>
    /// Playing the start state directly takes the leader out of a win or lose pose left from the
    /// previous level.
    /// </summary>
    protected override void OnLevelInitialized() => Live?.Play(CharacterAnimHashes.CharacterStartState);
}
