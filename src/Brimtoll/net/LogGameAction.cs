using System.Collections;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// Reports a usage event (<see cref="activity"/>, "app_start" by default) to the game server once per run of the
/// program and stores the "userId" the server assigns. It tries again every 5 seconds of real time until a server
/// acknowledges with "SUCCESS" = "YES" (while the server is failing, each try also waits its turn at the runtime's
/// <see cref="ServerBackoff"/>); from then on every <see cref="LogGameAction"/> finishes at once. The form is
/// built once, when the component starts; one that cannot be sent (an empty event name or stored identifier) is
/// reported in one log line and never sent. An empty identifier from the server is not stored, since no later
/// request could send it.
/// </summary>
public class LogGameAction : ActionBase
{
    private WebForm? formData;

    /// <summary>True once a server has acknowledged a log request in this run of the current runtime.</summary>
    public static bool userLogged
    {
        get => GameContext.CurrentOrNull?.UserLogged ?? false;
        // Outside every runtime there is nothing to set: a runtime starts with its own afresh.
        set
        {
            if (GameContext.CurrentOrNull is { } context)
                context.UserLogged = value;
        }
    }

    private bool waitingForConnection;

    public string activity = CommandWords.AppStart;

    private bool formRefused;

    /// <summary>True while a log request is being prepared or awaited.</summary>
    internal bool IsWaitingForConnection => waitingForConnection;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        while (!GameContext.Of(this).UserLogged)
        {
            yield return LogUser();
            yield return BetterWaitForSeconds.WaitRealtime(5f);
        }
        yield return DoneAction();
    }

    protected override void OnStart()
    {
        var form = new WebForm(2);
        if (ServerRequests.AddSender(form, activity) is { } problem)
        {
            formRefused = true;
            Log.Error($"Usage log: {this} sends nothing: {problem}.");
        }
        formData = form;
    }

    private IEnumerator LogUser()
    {
        var backoff = ServerBackoff.Of(SceneObject.Runtime);
        waitingForConnection = true;
        try
        {
            while (formData is null)
                yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultUpdateRate);
            if (formRefused)
                yield break;
            if (backoff.Turn(this) is { } turn)
                yield return turn;
            using var request = ServerRequests.Web.PostForm(ServerRequests.Endpoint, formData);
            yield return request;
            if (!request.IsSuccess)
            {
                backoff.Failed(this, SceneObject.Runtime.Clock.RealTime, request.Error);
                yield break;
            }
            var answer = HelperClass.BreakResponse(request.Text);
            if (!answer.ContainsKey(AnswerKeys.Success))
            {
                backoff.Failed(this, SceneObject.Runtime.Clock.RealTime, answer.Count == 0 ? "an empty answer" : "an answer without SUCCESS");
                GameContext.Of(this).UserLogged = false;
                yield break;
            }
            backoff.Answered(this, SceneObject.Runtime.Clock.RealTime, resetsPauses: true);
            if (answer.TryGetValue(AnswerKeys.UserId, out var userId))
            {
                if (userId.Length > 0)
                    PreferenceStore.Of(this).SetString(ServerRequests.UserIdEntry, userId);
                else
                    Log.Error($"Usage log: {this} does not store the server's userId: it is empty text.");
            }
            if (answer.TryGetValue(AnswerKeys.Success, out var success))
                GameContext.Of(this).UserLogged = success == AnswerValues.Yes;
        }
        finally
        {
            backoff.Abandoned(this);
            waitingForConnection = false;
        }
    }
}
