/*
 * Drives LogGameAction against a loopback server with the game clock stepped by hand. A test sets
 * the server's answer, gets a component from Logger, calls InvokeStartAction and lets AwaitAttempt
 * wait for the real exchange while game time stands still. Only then does it advance the clock, so
 * the five-second pause is checked to the frame. Reports share the acknowledgement in
 * LogGameAction.userLogged, so one report's answer can end or prolong another's loop.
 */
using Engine.Tests.Web;
using Microsoft.AspNetCore.Http;

namespace Brimtoll.Tests.Net;

/// <summary>The start-up report against a loopback server.</summary>
public sealed class LogGameActionTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private const string User = "0123456789abcdef0123456789abcdef";

    private readonly LoopbackHost _host;
    private readonly NetWorld _n;

    public LogGameActionTests(LoopbackHostFixture fixture)
    {
        _host = fixture.Host;
        // The host is shared by the tests of this class, so each one sets its own answer first.
        // Respond also starts the list of recorded requests afresh.
        _host.Respond(Answers.Text($"SUCCESS=YES__AND__userId={User}__AND__newplayer=YES"));
        _n = new NetWorld(_host.BaseUrl);
    }

    public void Dispose() => _n.Dispose();

    /// <summary>A started component (its form is built on its first frame).</summary>
    private LogGameAction Logger(string name = "log", string activity = "app_start")
    {
        // The activity is set while the component is being added, because the form built on the
        // first frame takes its command word from it.
        var action = _n.Add<LogGameAction>(name, a => a.activity = activity);
        _n.W.Frames(1);
        return action;
    }

    /// <summary>Steps, without advancing the clock, until the attempt in flight has been evaluated.</summary>
    private void AwaitAttempt(LogGameAction action, int requests)
    {
        // Both conditions are needed: the request can reach the server before its answer has been
        // read back. The count must match exactly, so the caller passes the total since the last
        // Respond, not the number of new requests.
        _n.StepUntil(() => _host.Requests.Count == requests && !action.IsWaitingForConnection);
    }

    [Fact]
    public void The_first_launch_reports_none_stores_the_assigned_user_and_is_done_after_the_pause()
    {
        var log = Logger();

        log.InvokeStartAction();
        AwaitAttempt(log, 1);

        Assert.Equal([("userId", "none"), ("command", "app_start")], FormBodyReader.Fields(Assert.Single(_host.Requests)));
        Assert.Equal(User, _n.Preferences.GetString("userId"));
        Assert.True(LogGameAction.userLogged);
        Assert.False(log.IsDone);
        // One frame short of five seconds the report must still be pausing, and the single frame
        // after that must complete it. This pair of steps fixes the length to the frame.
        _n.W.Seconds(5 - World.Frame);
        Assert.False(log.IsDone);
        _n.W.Frames(1);
        Assert.True(log.IsDone);
        Assert.Single(_host.Requests);

        _host.Respond(Answers.Text("SUCCESS=YES"));
        // A form built after the report carries the stored identifier in place of "none".
        _n.Run(_n.NetAction("getDecks"));
        Assert.Equal([("userId", User), ("command", "getDecks")], FormBodyReader.Fields(Assert.Single(_host.Requests)));
    }

    [Fact]
    public void Once_acknowledged_a_later_report_finishes_at_once_without_a_request()
    {
        LogGameAction.userLogged = true;
        var second = Logger("second");

        second.InvokeStartAction();

        // No frame has run since the call, so the action must complete inside InvokeStartAction
        // itself.
        Assert.True(second.IsDone);
        _n.W.Frames(2);
        Assert.Empty(_host.Requests);
    }

    [Theory]
    [InlineData("status 500")]
    [InlineData("refused connection")]
    [InlineData("pairs without SUCCESS")]
    [InlineData("SUCCESS=NO with a userId")]
    [InlineData("empty answer")]
    public void Until_acknowledged_it_sends_one_request_per_cycle_of_the_request_plus_five_seconds(string answer)
    {
        int seen = 0;
        Func<HttpContext, Task> refusal = answer switch
        {
            "status 500" => Answers.Status(500),
            "pairs without SUCCESS" => Answers.Text($"userId={User}"),
            "SUCCESS=NO with a userId" => Answers.Text($"SUCCESS=NO__AND__userId={User}"),
            _ => Answers.Status(200),
        };
        // The counter rises with each request, so attempts 1 and 2 get the refusal and attempt 3
        // gets SUCCESS=YES.
        _host.Respond(context => (++seen < 3 ? refusal : Answers.Text("SUCCESS=YES"))(context));
        if (answer == "refused connection")
            _n.Preferences.SetString("serverUrl", LoopbackHost.ClosedPortUrl() + NetWorld.RequestPath);
        // Taken after the server address is changed, so that the test's own write does not show up
        // as a difference.
        var before = _n.Snapshot();
        var log = Logger();

        log.InvokeStartAction();
        if (answer == "refused connection")
        {
            // With a closed port nothing reaches the host and its request count stays at zero, so
            // attempts are followed by the waiting flag alone.
            _n.StepUntil(() => !log.IsWaitingForConnection);
            _n.W.Seconds(5 - World.Frame);
            Assert.False(log.IsWaitingForConnection);
            _n.W.Frames(1);
            Assert.True(log.IsWaitingForConnection);
            _n.StepUntil(() => !log.IsWaitingForConnection);
            Assert.False(LogGameAction.userLogged);
            Assert.Equal(before, _n.Snapshot());
            // Nothing will ever acknowledge this report, so switching its object off is what ends
            // the retry loop.
            log.SceneObject.SetActive(false);
            return;
        }
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            AwaitAttempt(log, attempt);
            Assert.False(LogGameAction.userLogged);
            // The pause runs from the evaluated answer: no new request one frame before five
            // seconds, the next attempt on the frame after.
            _n.W.Seconds(5 - World.Frame);
            Assert.Equal(attempt, _host.Requests.Count);
            _n.W.Frames(1);
        }
        AwaitAttempt(log, 3);
        Assert.True(LogGameAction.userLogged);
        // An answer without SUCCESS is no answer at all: nothing of it is kept.
        Assert.Equal(answer.Contains("userId"), _n.Preferences.HasKey("userId"));
        // The SUCCESS=NO case is left out because a refusal still stores the userId it carries.
        if (answer is "status 500" or "empty answer" or "pairs without SUCCESS")
            Assert.Equal(before, _n.Snapshot());
        _n.W.Seconds(5);
        Assert.True(log.IsDone);
    }

    [Fact]
    public void A_report_in_flight_that_comes_back_empty_takes_the_acknowledgement_back()
    {
        var gate = new TaskCompletionSource();
        bool held = false;
        // Holds back only the first request whose form has first_start as a field value. The
        // assignment inside the condition sets the flag, so the retry of that same report is
        // answered at once.
        _host.Respond(context => new StreamReader(context.Request.Body).ReadToEnd().Contains("\r\n\r\nfirst_start\r\n") && !held && (held = true)
            ? Answers.After(gate.Task, Answers.Status(200))(context)
            : Answers.Text("SUCCESS=YES")(context));
        var first = Logger("first", "first_start");
        var second = Logger("second");

        first.InvokeStartAction();
        // The first request must be at the server before the second report starts, or the counts
        // of 1 and 2 would not tell them apart.
        Stepping.WaitFor(() => _host.Requests.Count == 1);
        second.InvokeStartAction();
        AwaitAttempt(second, 2);
        Assert.True(LogGameAction.userLogged);

        gate.SetResult();
        _n.StepUntil(() => !first.IsWaitingForConnection);
        // The late empty answer counts as a failure and clears the flag that the second report had
        // set.
        Assert.False(LogGameAction.userLogged);

        _n.W.Seconds(5);
        _n.StepUntil(() => LogGameAction.userLogged && !first.IsWaitingForConnection && !second.IsWaitingForConnection);
        _n.W.Seconds(5);
        Assert.True(first.IsDone && second.IsDone);
    }

    [Theory]
    [InlineData("", null, "its activity (the command word) is empty; set it")]
    [InlineData("app_start", "", "the stored userId is empty text, and an empty field cannot be sent")]
    public void A_report_that_cannot_be_sent_is_logged_once_and_never_sent(string activity, string? storedUser, string problem)
    {
        // Stored before the component's first frame, because the form is built and checked then.
        // Null means that no identifier is stored at all.
        if (storedUser is not null)
            _n.Preferences.SetString("userId", storedUser);
        var broken = Logger("broken", activity);
        Assert.Equal($"Usage log: broken (LogGameAction) sends nothing: {problem}.", Assert.Single(_n.W.Log.Errors));

        broken.InvokeStartAction();
        // Twelve seconds span two full pauses, so an error repeated on each cycle would show up as
        // extra log entries.
        _n.W.Seconds(12);

        Assert.Empty(_host.Requests);
        Assert.False(broken.IsDone);
        Assert.Single(_n.W.Log.Entries);

        // Another report's acknowledgement ends its loop too.
        _n.Preferences.SetString("userId", User);
        var good = Logger("good");
        good.InvokeStartAction();
        AwaitAttempt(good, 1);
        _n.W.Seconds(5);
        Assert.True(broken.IsDone && good.IsDone);
    }

    [Fact]
    public void The_form_is_built_once_and_an_empty_identifier_from_the_server_is_not_stored()
    {
        _host.Respond(Answers.Text("SUCCESS=NO__AND__userId="));
        var log = Logger();
        // Stored only after Logger has built the form, so the request must still say "none".
        _n.Preferences.SetString("userId", User);

        log.InvokeStartAction();
        AwaitAttempt(log, 1);

        Assert.Equal("none", FormBodyReader.Fields(Assert.Single(_host.Requests))[0].Value);
        Assert.Equal(User, _n.Preferences.GetString("userId"));
        Assert.Equal("Usage log: log (LogGameAction) does not store the server's userId: it is empty text.", Assert.Single(_n.W.Log.Errors));
        log.SceneObject.SetActive(false);
    }

    [Fact]
    public void Started_before_its_component_starts_it_sends_at_the_first_poll_after_the_form_is_built()
    {
        // Added directly, since Logger would run the first frame and build the form before the
        // start.
        var log = _n.Add<LogGameAction>("early");

        log.InvokeStartAction();
        Assert.True(log.IsWaitingForConnection);
        // The missing form is looked for every quarter of a second: nothing is sent one frame
        // before that, and the request goes out on the next.
        _n.W.Seconds(0.25 - World.Frame);
        Assert.Empty(_host.Requests);
        _n.W.Frames(1);

        AwaitAttempt(log, 1);
        Assert.True(LogGameAction.userLogged);
    }

    [Fact]
    public void A_stopped_report_cancels_its_request()
    {
        // This task never completes, so the request stays in flight until the client drops it.
        _host.Respond(Answers.After(new TaskCompletionSource().Task, Answers.Text("SUCCESS=YES")));
        var log = Logger();
        log.InvokeStartAction();
        Stepping.WaitFor(() => _host.Requests.Count == 1);

        log.SceneObject.SetActive(false);

        Assert.False(log.IsWaitingForConnection);
        // The waiting flag falls at once, but the server notices the dropped connection in its own
        // time and has to be waited for.
        Stepping.WaitFor(() => _host.Aborted.Count == 1);
        Assert.False(LogGameAction.userLogged);
    }
}
