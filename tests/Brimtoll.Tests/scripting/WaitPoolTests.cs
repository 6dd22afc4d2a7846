/*
 * Checks how BetterWaitForSeconds takes waits from the runtime's two stacks, one for plain and one
 * for realtime waits, and when they come back. Each test opens a World first, because the stacks
 * are reached through the current GameContext, and then fills both to a known size. A host
 * component runs routines that yield one wait each, and the stack counts show what was returned.
 */
using System.Collections;
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>The two stacks of pooled waits.</summary>
public class WaitPoolTests
{
    // The stacks are the current runtime's; tests set them to a known content first.
    private static Stack<BetterWaitForSeconds.PooledWait> Waits => GameContext.Current.Waits.Plain;

    private static Stack<BetterWaitForSeconds.PooledWaitRealtime> RealtimeWaits => GameContext.Current.Waits.Realtime;

    private static void Refill(int n)
    {
        Waits.Clear();
        RealtimeWaits.Clear();
        for (int k = 0; k < n; k++)
        {
            Waits.Push(new BetterWaitForSeconds.PooledWait());
            RealtimeWaits.Push(new BetterWaitForSeconds.PooledWaitRealtime());
        }
    }

    private static IEnumerator Hold(WaitObject wait)
    {
        yield return wait;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Five_waits_in_flight_from_a_pool_of_four_make_one_new_object_and_all_five_come_back(bool realtime)
    {
        using var w = new World();
        Refill(4);
        var host = w.Object("host").AddComponent<Host>();
        // Taken before any wait is handed out. A stack lists its items from the top, which is also
        // the order in which they are popped.
        var pooled = realtime ? RealtimeWaits.Cast<WaitObject>().ToList() : Waits.Cast<WaitObject>().ToList();

        var handedOut = new List<WaitObject>();
        for (int k = 0; k < 5; k++)
        {
            WaitObject wait = realtime ? BetterWaitForSeconds.WaitRealtime(0.5f) : BetterWaitForSeconds.Wait(0.5f);
            handedOut.Add(wait);
            host.StartRoutine(Hold(wait));
        }

        Assert.Equal(pooled, handedOut.Take(4));
        Assert.DoesNotContain(handedOut[4], pooled);
        Assert.Equal(0, realtime ? RealtimeWaits.Count : Waits.Count);
        Assert.Equal(4, realtime ? Waits.Count : RealtimeWaits.Count); // the other kind is untouched

        // One frame short of the half second all five routines must still be running; the next
        // frame ends them.
        w.Seconds(0.5 - World.Frame);
        Assert.Equal(5, host.RunningRoutineCount);
        w.Frames(1);
        Assert.Equal(0, host.RunningRoutineCount);
        Assert.Equal(5, realtime ? RealtimeWaits.Count : Waits.Count);
    }

    [Fact]
    public void A_wait_whose_routine_is_stopped_never_returns_to_its_pool()
    {
        using var w = new World();
        Refill(4);
        var host = w.Object("host").AddComponent<Host>();
        var routine = host.StartRoutine(Hold(BetterWaitForSeconds.Wait(0.25f)));

        host.StopRoutine(routine);
        w.Seconds(1);

        // Three is the four from Refill less the one taken; a full second is well past the 0.25 s
        // wait.
        Assert.Equal(3, Waits.Count);
    }
}
