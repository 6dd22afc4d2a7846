using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Resets triggers: each one's flags are cleared and its routine stopped at once, and the trigger
/// scheduler re-runs it (or, with <see cref="RestartAswell"/> clear, drops it) at its next tick.
/// </summary>
public class ResetTriggerAction : ActionBase
{
    public List<TriggerBase?> TriggersToReset = new();

    public bool RestartAswell = true;

    private int i;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        i = 0;
        while (i < TriggersToReset.Count)
        {
            var trigger = TriggersToReset[i];
            if (trigger.IsPresent())
                trigger.RestartTrigger(RestartAswell);
            i++;
        }
        yield return DoneAction();
    }
}
