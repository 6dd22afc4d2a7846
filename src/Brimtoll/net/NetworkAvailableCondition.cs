using System.Collections;
using Brimtoll.Protocol;
using Engine;

namespace Brimtoll;

/// <summary>
/// True once a connection check has reached the game server and the server has confirmed its endpoint. A read while
/// no check runs answers false and starts one: HEAD to the maker's web site (<see cref="WebSettings.Site"/>), then
/// "getServerUrl" to the current and to the built-in endpoint, and, when the server names another endpoint, to that
/// one, which is kept in "serverUrl" only if it confirms itself (a failing one sends the program back to the built-in
/// endpoint). After each check one second passes before the next can start; while the server is failing a check also
/// waits its turn at the runtime's <see cref="ServerBackoff"/>, and a failed check counts as one failed try there. A
/// check whose routine is stopped clears its running flag, so the next read starts a new one.
/// </summary>
public class NetworkAvailableCondition : ConditionBase
{
    private bool IsConnectionRunning;

    private WebForm? formData;

    private bool _pausing;

    // Why the running check failed, for the back-off's one line per outage.
    private string _failure = "";

    /// <summary>True while a check runs, including its one-second pause.</summary>
    internal bool IsChecking => IsConnectionRunning;

    /// <summary>True during the pause that ends a check.</summary>
    internal bool IsPausing => _pausing;

    public override bool IsConditionTrue
    {
        get
        {
            if (!IsConnectionRunning)
            {
                _isConditionTrue = false;
                StartRoutine(CheckConnection());
            }
            return IsInvert ? !_isConditionTrue : _isConditionTrue;
        }
        set => _isConditionTrue = value;
    }

    private IEnumerator CheckConnection()
    {
        IsConnectionRunning = true;
        var backoff = ServerBackoff.Of(SceneObject.Runtime);
        try
        {
            // A check is one try as far as the back-off goes: it waits its turn, and only its outcome is reported,
            // so the requests within it follow one another without pauses.
            if (backoff.Turn(this) is { } turn)
                yield return turn;
            _failure = "";
            yield return Check();
            if (_isConditionTrue)
                backoff.Answered(this, SceneObject.Runtime.Clock.RealTime, resetsPauses: false);
            else
                backoff.Failed(this, SceneObject.Runtime.Clock.RealTime, _failure.Length > 0 ? _failure : "the server did not confirm its endpoint");
            _pausing = true;
            yield return BetterWaitForSeconds.WaitRealtime(1f);
        }
        finally
        {
            backoff.Abandoned(this);
            _pausing = false;
            IsConnectionRunning = false;
        }
    }

    /// <summary>The check's requests, one to five; every way out of it leads to the pause.</summary>
    private IEnumerator Check()
    {
        var web = ServerRequests.Web;
        var form = formData = new WebForm(1);
        using (var probe = web.Head(WebSettings.Site))
        {
            yield return probe;
            if (!probe.IsSuccess)
            {
                _failure = probe.Error;
                _isConditionTrue = false;
                yield break;
            }
        }

        form.Add(RequestFields.Command, CommandWords.GetServerUrl);
        bool positive = false;
        using var current = web.PostForm(ServerRequests.Endpoint, form);
        yield return current;
        if (current.IsSuccess)
            positive = true;
        else
            (_isConditionTrue, _failure) = (false, current.Error);

        // Only a write from outside during the check can have set the flag; then the current endpoint's answer counts.
        var evaluated = current;
        using var builtIn = _isConditionTrue ? null : web.PostForm(Helper.WebUrl, form);
        if (builtIn is not null)
        {
            yield return builtIn;
            if (builtIn.IsSuccess)
                (positive, _failure) = (true, "");
            else
                (_isConditionTrue, _failure) = (false, builtIn.Error);
            evaluated = builtIn;
        }

        if (!positive)
            yield break;
        var answer = HelperClass.BreakResponse(evaluated.Text);
        if (answer.Count == 0 || !ServerRequests.IsSuccess(answer) || !answer.TryGetValue(AnswerKeys.ServerUrl, out var url))
            yield break;

        using var named = web.PostForm(url, form);
        yield return named;
        if (!named.IsSuccess)
        {
            // A named endpoint the client may not reach is a fault of the server's; nothing else logs it.
            if (named.IsRefused)
                Log.Error($"Server: the endpoint the server names is not used: {named.Error}.");
            PreferenceStore.Of(this).SetString(ServerRequests.ServerUrlEntry, Helper.WebUrl);
            using var fallback = web.PostForm(Helper.WebUrl, form);
            yield return fallback;
            var last = HelperClass.BreakResponse(fallback.Text);
            _isConditionTrue = last.Count > 0 && ServerRequests.IsSuccess(last);
        }
        else
        {
            var confirmed = HelperClass.BreakResponse(named.Text);
            if (ServerRequests.IsSuccess(confirmed) && confirmed.ContainsKey(AnswerKeys.ServerUrl))
            {
                _isConditionTrue = true;
                PreferenceStore.Of(this).SetString(ServerRequests.ServerUrlEntry, url);
            }
            else
            {
                PreferenceStore.Of(this).SetString(ServerRequests.ServerUrlEntry, Helper.WebUrl);
            }
        }
    }
}
