/*
 * Passes the base gate, then writes the flag to the whole list without yielding between entries,
 * and ends through DoneAction.
 */
using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>Writes one enabled flag to every listed component; missing entries are skipped.</summary>
public class EnableComponentAction : ActionBase
{
    public List<Component> objects = new();

    public bool IsEnable = true;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        // IsDone is set here only when the gate skipped this run.
        if (IsDone)
            yield break;
        var list = objects;
        // A null list counts as empty, so the action still completes.
        for (int k = 0; list is not null && k < list.Count; k++)
        {
            var component = list[k];
            if (component.IsPresent())
                component.Enabled = IsEnable;
        }
        yield return DoneAction();
    }
}
