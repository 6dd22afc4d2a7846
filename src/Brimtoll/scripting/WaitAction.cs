using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Waits until <see cref="UntilTrueCondition"/> holds (polled every 0.25 s of real time) or, without one,
/// for <see cref="WaitDuration"/> seconds of real time.
/// </summary>
public class WaitAction : ActionBase
{
    public float WaitDuration = 1f;

    /// <summary>Chooses the pool the wait comes from; both kinds wait real time.</summary>
    public bool isRealTime;

    public ConditionBase? UntilTrueCondition;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var condition = UntilTrueCondition;
        if (condition.IsPresent())
        {
            while (!condition.IsConditionTrue)
                yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultUpdateRate);
        }
        else if (isRealTime)
        {
            yield return BetterWaitForSeconds.WaitRealtime(WaitDuration);
        }
        else
        {
            yield return BetterWaitForSeconds.Wait(WaitDuration);
        }
        yield return DoneAction();
    }
}
