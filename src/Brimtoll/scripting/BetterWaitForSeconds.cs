using Engine;

namespace Brimtoll;

/// <summary>
/// Pooled real-time waits. Gates, condition polls and the trigger tick wait every 0.25 s for as long as
/// a screen lives, so their wait objects come from two stacks instead of being made anew each time.
/// An object returns to its stack at the poll that finds its time reached; one whose routine is
/// stopped first is simply left to the collector, and the stacks grow again when they run dry.
/// </summary>
public static class BetterWaitForSeconds
{
    private const int POOL_INITIAL_SIZE = 4;

    private static readonly Stack<PooledWait> waitForSecondsPool = new(POOL_INITIAL_SIZE);
    private static readonly Stack<PooledWaitRealtime> waitForSecondsRealtimePool = new(POOL_INITIAL_SIZE);

    static BetterWaitForSeconds()
    {
        for (int n = 0; n < POOL_INITIAL_SIZE; n++)
        {
            waitForSecondsPool.Push(new PooledWait());
            waitForSecondsRealtimePool.Push(new PooledWaitRealtime());
        }
    }

    /// <summary>A wait of the given seconds of real time, from the first pool.</summary>
    public static PooledWait Wait(float seconds)
    {
        var wait = waitForSecondsPool.Count > 0 ? waitForSecondsPool.Pop() : new PooledWait();
        wait.Initialize(seconds);
        return wait;
    }

    /// <summary>A wait of the given seconds of real time, from the second pool.</summary>
    public static PooledWaitRealtime WaitRealtime(float seconds)
    {
        var wait = waitForSecondsRealtimePool.Count > 0 ? waitForSecondsRealtimePool.Pop() : new PooledWaitRealtime();
        wait.Initialize(seconds);
        return wait;
    }

    private static void Pool(PooledWait wait) => waitForSecondsPool.Push(wait);

    private static void Pool(PooledWaitRealtime wait) => waitForSecondsRealtimePool.Push(wait);

    /// <summary>A wait of real time since start-up; each kind goes back to its own pool when it is over.</summary>
    public abstract class PooledRealTimeWait : WaitObject
    {
        // Double rather than float: a float of seconds since start-up loses whole frames after a day or so.
        private double waitUntil;

        public void Initialize(float seconds) => waitUntil = Time.RealTime + seconds;

        public override bool KeepWaiting
        {
            get
            {
                if (Time.RealTime < waitUntil)
                    return true;
                ReturnToPool();
                return false;
            }
        }

        private protected abstract void ReturnToPool();
    }

    /// <summary>A wait from the first pool.</summary>
    public sealed class PooledWait : PooledRealTimeWait
    {
        private protected override void ReturnToPool() => Pool(this);
    }

    /// <summary>The same wait as <see cref="PooledWait"/>, kept in the second pool.</summary>
    public sealed class PooledWaitRealtime : PooledRealTimeWait
    {
        private protected override void ReturnToPool() => Pool(this);
    }
}
