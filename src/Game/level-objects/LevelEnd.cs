using System.Collections;
using CharacterScripts;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Vesk.Scripts.Helpers;
using Vesk.UI;

/// <summary>
/// The trigger at the very end of the level. The leader reaching it counts the gems into the level's coins
/// and wins; after its own animation the gems are collected one by one so their icons fly to the counter.
/// </summary>
[ContentType]
public sealed class LevelEnd : Component
{
    public float multiplier = 10f;
    public float waitBetweenCollect = 0.2f;
    public Animator? animator;
    public Collectible[] collectibles = [];
    Timer? _timer;

    protected override void OnTriggerEnter(PhysicsShape other)
    {
        var character = other.SceneObject.GetComponent<Character>();
        if (character is null) return;
        var ui = VeskUI.Instance;
        if (ui.Alive()) ui.InLevelCoinAmount += collectibles.Length;
        character.OnLevelEndReached();
        var game = GameManager.Instance;
        if (game.Alive()) game.LevelEndScoreMultiplier = multiplier;
        if (!animator.Alive()) return;
        animator.Enabled = true;
        CollectJamsAfterAnim();
    }

    void CollectJamsAfterAnim()
    {
        float duration = animator!.GetCurrentAnimatorStateInfo(0).length;
        _timer = new Timer(duration, false, OnAnimEnd);
        _timer.StarTimer();
    }

    // The timer outlives the level, so a level already swapped out collects nothing.
    void OnAnimEnd()
    {
        if (IsDestroyed || !SceneObject.ActiveInHierarchy) return;
        StartRoutine(CollectGems());
    }

    IEnumerator CollectGems()
    {
        for (int i = 0; i < collectibles.Length; i++)
        {
            if (collectibles[i].Alive()) collectibles[i].Collect();
            yield return BetterWaitForSeconds.Wait(waitBetweenCollect);
        }
    }
}
