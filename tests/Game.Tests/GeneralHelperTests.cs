/*
 * Checks the game's general helpers: pooled waits, fast list removal, shuffling and delayed
 * destruction. Waits are run as routines on an empty Runner component, and stepping the host moves
 * their time forward. The wait pool is static and shared between tests, so its size is measured
 * and not assumed.
 */
using System.Collections;
using Engine;
using Vesk.Helpers;
using Vesk.Scripts.Helpers;

namespace Game.Tests;

public class GeneralHelperTests : IDisposable
{
    readonly GameHost _game = new();
    public void Dispose() => _game.Dispose();

    sealed class Runner : Component { }

    /// <summary>
    /// Calls done once the wait has ended, which lets a test observe the end through a counter or
    /// flag.
    /// </summary>
    static IEnumerator WaitOn(IWaitCondition wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Wait_pool_hands_out_four_then_makes_new_ones_and_keeps_them_all()
    {
        // let waits from other tests drain back first
        int start = BetterWaitForSeconds.GameTimePoolCount;
        var owner = new SceneObject("r").AddComponent<Runner>();
        int done = 0;
        // One more wait than the pool holds: with 4 pooled, five are taken, the pool drops to 0
        // and the fifth is newly made. All five return, so it then holds 5.
        for (int i = 0; i < start + 1; i++) owner.StartRoutine(WaitOn(BetterWaitForSeconds.Wait(0.1f), () => done++));
        Assert.Equal(0, BetterWaitForSeconds.GameTimePoolCount);
        _game.StepSeconds(0.5f);
        Assert.Equal(start + 1, done);
        Assert.Equal(start + 1, BetterWaitForSeconds.GameTimePoolCount);
    }

    [Fact]
    public void Zero_wait_ends_at_the_first_poll_and_game_waits_stand_still_at_time_scale_zero()
    {
        var owner = new SceneObject("r").AddComponent<Runner>();
        bool zero = false, game = false, real = false;
        owner.StartRoutine(WaitOn(BetterWaitForSeconds.Wait(0f), () => zero = true));
        _game.Step();
        Assert.True(zero);

        // With game time stopped, one second of steps must finish the realtime wait and leave the
        // other pending.
        Time.TimeScale = 0f;
        owner.StartRoutine(WaitOn(BetterWaitForSeconds.Wait(0.2f), () => game = true));
        owner.StartRoutine(WaitOn(BetterWaitForSeconds.WaitRealtime(0.2f), () => real = true));
        _game.StepSeconds(1f);
        Assert.False(game);
        Assert.True(real);
    }

    [Fact]
    public void Remove_at_fast_moves_the_last_element_into_the_gap()
    {
        var list = new List<string> { "a", "b", "c" };
        HelperFunctions.RemoveAtFast(list, 0);
        Assert.Equal(["c", "b"], list);
        // Index 1 is now the last element, so nothing has to move into the gap.
        HelperFunctions.RemoveAtFast(list, 1);
        Assert.Equal(["c"], list);
    }

    [Fact]
    public void Shuffle_of_small_collections_draws_nothing_and_larger_ones_keep_their_elements()
    {
        Rng.Seed(5);
        var one = new List<int> { 7 };
        HelperFunctions.Shuffle(one);
        HelperFunctions.Shuffle(Array.Empty<int>());
        Assert.Equal(0, Rng.DrawCount);
        var many = Enumerable.Range(0, 20).ToArray();
        HelperFunctions.Shuffle(many);
        // Twenty elements need 19 draws, since the last one left has nothing to swap with.
        Assert.Equal(19, Rng.DrawCount);
        Assert.Equal(Enumerable.Range(0, 20), many.Order());
    }

    [Fact]
    public void Delayed_destruction_uses_real_time_and_skips_objects_already_gone()
    {
        Time.TimeScale = 0f;
        var doomed = new SceneObject("doomed");
        var gone = new SceneObject("gone");
        HelperFunctions.DestroyAfterSeconds(doomed, 0.5f);
        HelperFunctions.DestroyAfterSeconds(gone, 0.5f);
        // This object is gone before its delay ends, and the late destruction must not log an
        // error.
        EngineObject.Destroy(gone);
        // Steps to 0.4 s and then 0.6 s, on either side of the 0.5 s delay.
        _game.StepSeconds(0.4f);
        Assert.True(doomed.Alive());
        _game.StepSeconds(0.2f);
        Assert.False(doomed.Alive());
        Assert.Equal(0, _game.Host.ErrorCount);
    }
}
