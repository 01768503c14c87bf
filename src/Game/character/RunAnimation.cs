using Engine.Animation;

namespace CharacterScripts;

/// <summary>The animator parameters the leader and the crowd set alike: the run from speed, the jump and the push.</summary>
static class RunAnimation
{
    /// <summary>Plays the run faster with speed and switches it on from the threshold up.</summary>
    public static void SetRunSpeed(this Animator animator, float speed, float baseRunSpeed, float runThreshold)
    {
        animator.SetFloat(CharacterAnimHashes.RunSpeedMultiplier, speed / baseRunSpeed);
        animator.SetBool(CharacterAnimHashes.IsRunning, speed >= runThreshold);
    }

    public static void StartJump(this Animator animator)
    {
        animator.SetTrigger(CharacterAnimHashes.OnJump);
        animator.SetBool(CharacterAnimHashes.IsOnGround, false);
    }

    public static void EndJump(this Animator animator) => animator.SetBool(CharacterAnimHashes.IsOnGround, true);

    public static void SetPushing(this Animator animator, bool pushing) => animator.SetBool(CharacterAnimHashes.IsPushing, pushing);
}
