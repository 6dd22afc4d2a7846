using System.Collections;

namespace Brimtoll;

/// <summary>
/// Copies every pair of a text dictionary handed as the parameter object (a server answer) into the preference store
/// verbatim, key as entry name, in one store write committed before the action is done. Any other parameter object
/// stores nothing. An answer carrying "currentcard", "nextcard" or "oldcard" moves those card pointers.
/// </summary>
public class StoreParametersToPlayerPrefsAction : ActionBase
{
    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        if (ParameterObject.TryGetAnswer(parameters, out var answer) && answer.Count > 0)
            PreferenceStore.SetStrings(answer);
        yield return DoneAction();
    }
}
