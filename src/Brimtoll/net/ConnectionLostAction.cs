using System.Collections;

namespace Brimtoll;

/// <summary>
/// Shows the connection-lost popup with <see cref="reason"/> and starts the flow that closes it once the server
/// answers, as a failed server request does: for a screen that learns of an outage before it has sent anything of
/// its own (the deck list opened while the server is out).
/// </summary>
public class ConnectionLostAction : ActionBase
{
    /// <summary>The popup's text, handed on under "popup_reason".</summary>
    public string reason = BrimtollBaseNetAction.ConnectionLostText;

    private ActionBase? popup;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        ReconnectFlow.ShowPopup(SceneObject.Runtime, new AnswerDictionary(), reason, ref popup);
        yield return DoneAction();
    }
}
