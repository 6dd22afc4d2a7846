using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Runs its actions one after another, handing each its own parameter object. Detached, it only starts
/// them on its own frame scheduler and is done once all are started, while they go on side by side.
/// </summary>
public class CompositeAction : ActionBase
{
    public List<ActionBase?> actions = new();

    private int i;

    public bool DetachFromParent;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        i = 0;
        while (i < actions.Count)
        {
            var action = actions[i];
            if (action.IsPresent())
            {
                var routine = action.StartAction(parameters);
                if (DetachFromParent)
                    StartRoutine(routine);
                else
                    yield return routine;
            }
            i++;
        }
        yield return DoneAction();
    }
}
