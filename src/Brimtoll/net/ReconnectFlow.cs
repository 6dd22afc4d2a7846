using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// The connection-lost popup and the flow that closes it once the server answers again (the scene objects
/// "StartPopupAction" and "AutoClosePopupOnConnectionRestoredAction"). The closing flow runs once at a time per
/// runtime: a failure while it runs (its own recovery request failing, or another request) asks it to run once more
/// after it ends instead of starting a second copy beside it, so failures never multiply the requests that follow.
/// </summary>
public sealed class ReconnectFlow
{
    private CompositeAction? _running;
    private bool _again;

    /// <summary>The runtime's reconnect flow, made on first use.</summary>
    public static ReconnectFlow Of(Runtime runtime)
    {
        var flow = runtime.Services.Get<ReconnectFlow>();
        if (flow is null)
            runtime.Services.Set(flow = new ReconnectFlow());
        return flow;
    }

    /// <summary>Whether the closing flow is under way.</summary>
    public bool IsRunning => _running.IsPresent();

    /// <summary>
    /// Shows the popup with <paramref name="reason"/> (handed on under "popup_reason" in <paramref name="texts"/>)
    /// through the popup action, looked up once and kept in <paramref name="popup"/>, then starts the closing flow.
    /// A missing scene object skips its part.
    /// </summary>
    public static void ShowPopup(Runtime runtime, AnswerDictionary texts, string reason, ref ActionBase? popup)
    {
        if (popup.IsMissing())
            popup = runtime.Scene.Find("StartPopupAction")?.GetComponent<CompositeAction>();
        texts["popup_reason"] = reason;
        var found = popup;
        if (found.IsPresent())
            found.InvokeStartAction(texts);
        Of(runtime).Start();
    }

    /// <summary>Starts the closing flow, or asks the running one to run once more.</summary>
    public void Start()
    {
        if (_running.IsPresent())
        {
            _again = true;
            return;
        }
        var flow = SceneObject.Find("AutoClosePopupOnConnectionRestoredAction")?.GetComponent<CompositeAction>();
        if (flow.IsPresent())
            flow.StartRoutine(Run(flow));
    }

    private IEnumerator Run(CompositeAction flow)
    {
        _running = flow;
        try
        {
            do
            {
                _again = false;
                yield return flow.StartAction(null);
            }
            while (_again && flow.IsPresent());
        }
        finally
        {
            // Stopped with its object (the player left the popup): the next failure starts it afresh.
            if (ReferenceEquals(_running, flow))
                _running = null;
            _again = false;
        }
    }
}
