using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// The player's "try again": the next request to a failing server goes as soon as a second has passed since the
/// last one, whatever pause the back-off had left, and the flow that closes the connection-lost popup runs (or, if
/// it runs already, runs once more), so the screen is brought back as soon as the server answers.
/// </summary>
public class ServerRetryAction : ActionBase
{
    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        var runtime = SceneObject.Runtime;
        ServerBackoff.Of(runtime).RetrySoon(runtime.Clock.RealTime);
        ReconnectFlow.Of(runtime).Start();
        yield return DoneAction();
    }
}
