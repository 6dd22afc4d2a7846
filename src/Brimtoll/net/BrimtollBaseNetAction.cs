using System.Collections;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// One exchange with the game server: posts "userId", "command" (<see cref="activity"/>), the values of
/// <see cref="parameters"/> and the pairs it was started with, reads the answer into <see cref="strings"/> and runs
/// <see cref="SuccessAction"/> (only for "SUCCESS" = "YES") or <see cref="FailAction"/>, handing either the answer.
/// A network or HTTP error, or an answer that carries no "SUCCESS" at all (empty, garbage, the wrong encoding), also
/// starts the connection-lost popup (the scene objects "StartPopupAction" and "AutoClosePopupOnConnectionRestoredAction",
/// through <see cref="ReconnectFlow"/>) unless <see cref="RunNetFailAction"/> is clear; the follow-up then gets only the
/// popup's text, so nothing of an unreadable answer reaches the store; an answer of more pairs than one answer may
/// write (<see cref="ServerAnswerEntries.MaxEntries(SettingsService?)"/>) is refused the same way. Every request waits its turn at the runtime's
/// <see cref="ServerBackoff"/> while the server is failing. A request that cannot be sent (an empty command word or
/// stored identifier) fails at once with one log line. A run whose routine is stopped gives back its place in
/// <see cref="ActiveNetActions"/> and the loading-screen count.
/// </summary>
public class BrimtollBaseNetAction : ActionBase
{
    /// <summary>The text that the connection-lost popup shows, under "popup_reason".</summary>
    public const string ConnectionLostText = "Your connection was lost.\nPlease wait while we attempt to reconnect.";

    /// <summary>The popup's text for an answer that cannot be read, under "popup_reason".</summary>
    public const string UnreadableAnswerText = "The server's answer could not be read.\nPlease wait while we try again.";

    /// <summary>The fields of the request being sent; rebuilt at every request.</summary>
    public WebForm? formData;

    private bool waitingForConnection;

    /// <summary>The command word, sent as "command".</summary>
    public string activity = CommandWords.AppStart;

    /// <summary>The last request's answer (or the failure's texts), handed to the follow-ups.</summary>
    public AnswerDictionary? strings;

    /// <summary>Bindings whose values are sent as further fields, each under its name; an empty value is left out.</summary>
    public List<Binding?> parameters = new();

    /// <summary>True only after an answer with "SUCCESS" = "YES".</summary>
    public bool NetActionDone;

    public ActionBase? SuccessAction;

    public ActionBase? FailAction;

    private ActionBase? NetFailAction;

    /// <summary>Whether a network or HTTP error starts the connection-lost popup.</summary>
    public bool RunNetFailAction = true;

    /// <summary>Whether the request counts as an open loading screen while it runs.</summary>
    public bool ShowLoadingScreen;

    /// <summary>Requests of every server action of the current runtime being built or awaited.</summary>
    public static int ActiveNetActions
    {
        get => GameContext.CurrentOrNull?.ActiveNetActions ?? 0;
        // Outside every runtime there is nothing to set: a runtime starts with its own afresh.
        set
        {
            if (GameContext.CurrentOrNull is { } context)
                context.ActiveNetActions = value;
        }
    }

    /// <summary>True from the form's completion until the answer or the failure has been handled.</summary>
    internal bool IsWaitingForConnection => waitingForConnection;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        NetActionDone = false;
        bool registered = ShowLoadingScreen, released = false;
        if (registered)
            GameContext.Of(this).LoadingScreens++;
        try
        {
            yield return NetAction(parameters);
            released = true;
            if (ShowLoadingScreen)
                GameContext.Of(this).LoadingScreens--;
        }
        finally
        {
            // Stopped while the request ran: the screen it opened must not stay counted.
            if (registered && !released)
                GameContext.Of(this).LoadingScreens--;
        }
        if (NetActionDone)
            yield return NetActionSuccess();
        else
            yield return NetActionFail();
        yield return DoneAction();
    }

    /// <summary>Builds, sends and evaluates one request; afterwards <see cref="NetActionDone"/> and <see cref="strings"/> hold the outcome.</summary>
    public virtual IEnumerator NetAction(object? extraParams)
    {
        var backoff = ServerBackoff.Of(SceneObject.Runtime);
        GameContext.Of(this).ActiveNetActions++;
        try
        {
            strings = new AnswerDictionary();
            var form = formData = new WebForm();
            parameters ??= new();
            string? problem = BuildForm(form, extraParams);
            waitingForConnection = true;
            if (problem is not null)
            {
                Log.Error($"Server request: {this} sends nothing: {problem}.");
                NetActionDone = false;
                yield break;
            }
            if (backoff.Turn(this) is { } turn)
                yield return turn;
            using var request = ServerRequests.Web.PostForm(ServerRequests.Endpoint, form);
            yield return request;
            if (request.IsNetworkError || request.IsHttpError)
            {
                backoff.Failed(this, SceneObject.Runtime.Clock.RealTime, request.Error);
                Lost(strings, ConnectionLostText);
                yield break;
            }
            var answer = HelperClass.BreakResponse(request.Text);
            if (!answer.ContainsKey(AnswerKeys.Success))
            {
                // Not the server's language (empty, garbage, another encoding): as good as no answer.
                backoff.Failed(this, SceneObject.Runtime.Clock.RealTime, answer.Count == 0 ? "an empty answer" : "an answer without SUCCESS");
                Lost(strings, UnreadableAnswerText);
                yield break;
            }
            int cap = ServerAnswerEntries.MaxEntries();
            if (answer.Count > cap)
            {
                // Refused whole, and as a failure: storing it is refused too, and a retry must wait like any other.
                backoff.Failed(this, SceneObject.Runtime.Clock.RealTime, $"an answer of {answer.Count} pairs, more than the {cap} one answer may write");
                Lost(strings, UnreadableAnswerText);
                yield break;
            }
            backoff.Answered(this, SceneObject.Runtime.Clock.RealTime, resetsPauses: true);
            Evaluate(strings = answer);
        }
        finally
        {
            backoff.Abandoned(this);
            waitingForConnection = false;
            GameContext.Of(this).ActiveNetActions--;
        }
    }

    /// <summary>Stores "updateTime" as sent (when the answer names it) and runs the success follow-up.</summary>
    public virtual IEnumerator NetActionSuccess()
    {
        var success = SuccessAction;
        if (success.IsMissing())
            yield break;
        var answer = strings;
        var list = parameters;
        if (answer is not null && list is not null)
        {
            for (int i = 0; i < list.Count; i++)
            {
                var binding = list[i];
                if (binding.IsPresent() && binding.myName == ServerRequests.UpdateTimeEntry && answer.ContainsKey(binding.myName))
                    StoreUpdateTime(binding);
            }
        }
        yield return success.StartAction(strings);
    }

    /// <summary>Runs the failure follow-up.</summary>
    public virtual IEnumerator NetActionFail()
    {
        var fail = FailAction;
        if (fail.IsPresent())
            yield return fail.StartAction(strings);
    }

    protected override void OnStart() => parameters ??= new();

    /// <summary>The request's fields in order; null when it can be sent, else why not.</summary>
    private string? BuildForm(WebForm form, object? extraParams)
    {
        if (ServerRequests.AddSender(form, activity) is { } problem)
            return problem;
        var list = parameters;
        for (int i = 0; i < list.Count; i++)
        {
            var binding = list[i];
            if (binding.IsPresent() && binding.GetStringValue().Length > 0)
                form.TryAdd(binding.myName, binding.GetStringValue());
        }
        // The first pair that cannot be sent ends the extra pairs; the request goes out with the ones before it.
        if (ParameterObject.TryGetPairs(extraParams, out var pairs))
        {
            for (int i = 0; i < pairs.Count; i++)
            {
                if (!form.TryAdd(pairs[i].Key, pairs[i].Value))
                    break;
            }
        }
        else if (extraParams is AnswerDictionary answer)
        {
            // The usual case, an earlier answer handed on, walked without the interface's boxed enumerator.
            foreach (var (key, value) in answer)
            {
                if (!form.TryAdd(key, value))
                    break;
            }
        }
        else if (ParameterObject.TryGetAnswer(extraParams, out var dictionary))
        {
            foreach (var (key, value) in dictionary)
            {
                if (!form.TryAdd(key, value))
                    break;
            }
        }
        return null;
    }

    /// <summary>An answer that carries "SUCCESS": done only for "YES"; a refusal's "REASON" is kept for the screen.</summary>
    private void Evaluate(AnswerDictionary answer)
    {
        var success = answer[AnswerKeys.Success];
        NetActionDone = success == AnswerValues.Yes;
        if (!NetActionDone && answer.TryGetValue(AnswerKeys.Reason, out var reason))
            PreferenceStore.Of(this).SetString(ServerRequests.ReasonEntry, reason);
    }

    private void Lost(AnswerDictionary texts, string reason)
    {
        if (RunNetFailAction)
            ReconnectFlow.ShowPopup(SceneObject.Runtime, texts, reason, ref NetFailAction);
        NetActionDone = false;
    }

    private void StoreUpdateTime(Binding binding)
    {
        if (ValueText.TryParseLong(binding.GetStringValue(), out long sent))
            PreferenceStore.Of(this).SetLong(ServerRequests.UpdateTimeEntry, sent);
        else
            Log.Info($"Server request: {this} does not store updateTime: the value its binding sent is not a whole number.");
    }
}
