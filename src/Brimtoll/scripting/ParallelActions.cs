using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Starts all its actions side by side on its own frame scheduler and, with <see cref="WaitUntilDone"/>,
/// is done once every one of them reports <see cref="ActionBase.IsDone"/>. It watches the flags rather
/// than the routines, so a child that never reaches its done step keeps it waiting.
/// </summary>
public class ParallelActions : ActionBase
{
    public List<ActionBase?> actions = new();

    public bool WaitUntilDone = true;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        if (actions.Count == 0)
        {
            yield return DoneAction();
            yield break;
        }
        // Each child's first step runs as it is started, so its IsDone is already cleared when the watch begins.
        for (int n = 0; n < actions.Count; n++)
        {
            var action = actions[n];
            if (action.IsPresent())
                StartRoutine(action.StartAction(parameters));
        }
        if (WaitUntilDone)
        {
            for (int n = 0; n < actions.Count; n++)
            {
                var action = actions[n];
                if (action.IsMissing())
                    continue;
                while (!action.IsDone)
                    yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultUpdateRate);
            }
        }
        yield return DoneAction();
    }
}
