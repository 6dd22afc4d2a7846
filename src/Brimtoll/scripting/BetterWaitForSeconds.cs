using Engine;

namespace Brimtoll;

/// <summary>
/// Pooled real-time waits. Gates, condition polls and the trigger tick wait every 0.25 s for as long as
/// a screen lives, so their wait objects come from two stacks instead of being made anew each time.
/// An object returns to its stack at the poll that finds its time reached; one whose routine is
/// stopped first is simply left to the collector, and the stacks grow again when they run dry. Each runtime
/// has its own two stacks (in its <see cref="GameContext"/>), and a wait reads the clock of the runtime it came from.
/// </summary>
public static class BetterWaitForSeconds
{
    private const int POOL_INITIAL_SIZE = 4;

    /// <summary>A wait of the given seconds of real time, from the first pool of the current runtime.</summary>
    public static PooledWait Wait(float seconds) => Wait(Runtime.Current, seconds);

    /// <summary>A wait of the given seconds of real time, from the second pool of the current runtime.</summary>
    public static PooledWaitRealtime WaitRealtime(float seconds) => WaitRealtime(Runtime.Current, seconds);

    /// <summary>A wait of the given seconds of real time, from the first pool of <paramref name="runtime"/>.</summary>
    public static PooledWait Wait(Runtime runtime, float seconds)
    {
        var pools = GameContext.Of(runtime).Waits;
        var wait = pools.Plain.Count > 0 ? pools.Plain.Pop() : new PooledWait();
        wait.Initialize(pools, runtime.Clock, seconds);
        return wait;
    }

    /// <summary>A wait of the given seconds of real time, from the second pool of <paramref name="runtime"/>.</summary>
    public static PooledWaitRealtime WaitRealtime(Runtime runtime, float seconds)
    {
        var pools = GameContext.Of(runtime).Waits;
        var wait = pools.Realtime.Count > 0 ? pools.Realtime.Pop() : new PooledWaitRealtime();
        wait.Initialize(pools, runtime.Clock, seconds);
        return wait;
    }

    /// <summary>The two stacks of one runtime.</summary>
    public sealed class Pools
    {
        internal readonly Stack<PooledWait> Plain = new(POOL_INITIAL_SIZE);
        internal readonly Stack<PooledWaitRealtime> Realtime = new(POOL_INITIAL_SIZE);

        public Pools()
        {
            for (int n = 0; n < POOL_INITIAL_SIZE; n++)
            {
                Plain.Push(new PooledWait());
                Realtime.Push(new PooledWaitRealtime());
            }
        }
    }

    /// <summary>A wait of real time since start-up; each kind goes back to its own pool when it is over.</summary>
    public abstract class PooledRealTimeWait : WaitObject
    {
        // Double rather than float: a float of seconds since start-up loses whole frames after a day or so.
        private double waitUntil;
        private Clock? clock;
        private protected Pools? pools;

        public void Initialize(float seconds) => Initialize(GameContext.Current.Waits, Runtime.Current.Clock, seconds);

        internal void Initialize(Pools owner, Clock time, float seconds)
        {
            pools = owner;
            clock = time;
            waitUntil = time.RealTime + seconds;
        }

        public override bool KeepWaiting
        {
            get
            {
                if ((clock ?? Runtime.Current.Clock).RealTime < waitUntil)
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
        private protected override void ReturnToPool() => (pools ?? GameContext.Current.Waits).Plain.Push(this);
    }

    /// <summary>The same wait as <see cref="PooledWait"/>, kept in the second pool.</summary>
    public sealed class PooledWaitRealtime : PooledRealTimeWait
    {
        private protected override void ReturnToPool() => (pools ?? GameContext.Current.Waits).Realtime.Push(this);
    }
}
