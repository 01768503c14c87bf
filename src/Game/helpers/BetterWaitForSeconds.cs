/*
 * Hands out wait objects from two stacks, one for the game clock and one for real time, and takes
 * them back when they expire. Wait and WaitRealtime pop an object, or build one when the stack is
 * empty, and stamp it with an end time. The holder then polls KeepWaiting, whose false result also
 * pushes the object back. The stacks are static and unlocked, so calls belong on one thread.
 */
using Engine;

namespace Vesk.Scripts.Helpers;

/// <summary>Pooled waits for timed routines, so steady play allocates no wait objects.</summary>
public static class BetterWaitForSeconds
{
    public const int POOL_INITIAL_SIZE = 4;

    static readonly Stack<PooledWait> waitForSecondsPool = new(POOL_INITIAL_SIZE);
    static readonly Stack<PooledWaitRealtime> waitForSecondsRealtimePool = new(POOL_INITIAL_SIZE);

    static BetterWaitForSeconds()
    {
        for (int i = 0; i < POOL_INITIAL_SIZE; i++)
        {
            waitForSecondsPool.Push(new PooledWait());
            waitForSecondsRealtimePool.Push(new PooledWaitRealtime());
        }
    }

    internal static int GameTimePoolCount => waitForSecondsPool.Count;
    internal static int RealtimePoolCount => waitForSecondsRealtimePool.Count;

    public static IWaitCondition Wait(float seconds)
    {
        var wait = waitForSecondsPool.Count > 0 ? waitForSecondsPool.Pop() : new PooledWait();
        wait.Initialize(seconds);
        return wait;
    }

    public static IWaitCondition WaitRealtime(float seconds)
    {
        var wait = waitForSecondsRealtimePool.Count > 0 ? waitForSecondsRealtimePool.Pop() : new PooledWaitRealtime();
        wait.Initialize(seconds);
        return wait;
    }

    static void Pool(PooledWait instance) => waitForSecondsPool.Push(instance);
    static void Pool(PooledWaitRealtime instance) => waitForSecondsRealtimePool.Push(instance);

    /// <summary>Waits on the game clock; returns itself to the pool when done.</summary>
    public sealed class PooledWait : IWaitCondition
    {
        public double waitUntil;

        /// <summary>
        /// The end is an absolute time: 0.5 seconds asked for at 10.0 gives 10.5, and a poll at
        /// exactly 10.5 ends the wait. Zero or negative seconds end it at the first poll.
        /// </summary>
        public void Initialize(float seconds) => waitUntil = Time.FrameGameTime + seconds;

        public bool KeepWaiting
        {
            get
            {
                if (Time.FrameGameTime < waitUntil) return true;
                // From here the next Wait call may reuse this object, so the holder must drop it
                // after the first false; another poll would push it twice.
                Pool(this);
                return false;
            }
        }
    }

    /// <summary>Waits on real time since start-up; returns itself to the pool when done.</summary>
    public sealed class PooledWaitRealtime : IWaitCondition
    {
        public double waitUntil;

        public void Initialize(float seconds) => waitUntil = Runtime.Current.RealClock.Now + seconds;

        public bool KeepWaiting
        {
            get
            {
                if (Runtime.Current.RealClock.Now < waitUntil) return true;
                Pool(this);
                return false;
            }
        }
    }
}
