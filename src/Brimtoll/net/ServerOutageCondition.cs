using Engine;

namespace Brimtoll;

/// <summary>
/// True while the last exchange with the game server failed (no answer, an HTTP error, an answer that cannot be
/// read), until the server answers again; computed afresh at every read. Screens use it to show the connection-lost
/// popup at once instead of waiting, and to keep it up while the server stays out.
/// </summary>
public class ServerOutageCondition : ConditionBase
{
    public override bool IsConditionTrue => Answer(ServerBackoff.Of(SceneObject.Runtime).IsFailing);
}
