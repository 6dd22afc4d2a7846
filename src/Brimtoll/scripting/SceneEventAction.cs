using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Runs a scene event (calls of public methods on components) as an action, so flows can reach
/// operations such as a game controller's draw without a component of their own.
/// </summary>
public class SceneEventAction : ActionBase
{
    public SceneEvent Calls = new();

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        Calls.Invoke();
        yield return DoneAction();
    }
}
