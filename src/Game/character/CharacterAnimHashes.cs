/*
 * Hashes animator parameter and state names once, when the class is first used, so that callers
 * pass an int instead of a string. Each string has to match the controller's own name exactly, and
 * the compiler cannot check that.
 */
using Engine.Animation;

namespace CharacterScripts;

/// <summary>Animator ids shared by the leader and the crowd, so one controller layout serves both.</summary>
public static class CharacterAnimHashes
{
    public static readonly int OnJump = Animator.StringToHash("OnJump");
    public static readonly int OnWin = Animator.StringToHash("OnWin");
    public static readonly int OnLose = Animator.StringToHash("OnLose");
    public static readonly int OnDie = Animator.StringToHash("OnDie");
    public static readonly int IsRunning = Animator.StringToHash("IsRunning");
    public static readonly int IsPushing = Animator.StringToHash("IsPushing");
    public static readonly int IsOnGround = Animator.StringToHash("IsOnGround");
    public static readonly int RunSpeedMultiplier = Animator.StringToHash("RunSpeedMultiplier");
    /// <summary>
    /// A state rather than a trigger or flag: CharacterAnimations jumps to it with Play.
    /// </summary>
    public static readonly int CharacterStartState = Animator.StringToHash("Player Tap to Start Idle");
    public static readonly int FollowerStartState = Animator.StringToHash("Idle on Road");
}
