/*
 * Runs the server request action against a loopback server and checks the form fields it sends,
 * the follow-up it starts and what it leaves in preferences and log. NetWorld builds the actions,
 * whose success and failure follow-ups record what they are handed unless a test replaces them.
 * The host is shared by the tests of the class, and the constructor sets its answer to SUCCESS=YES
 * before each one. The counts of running requests and loading screens are static, so a test that
 * raises them has to let its requests end, stop them or unregister. CallbackAction, at the end,
 * lets a test look at that state at the moment a follow-up runs.
 */
using Engine.Tests.Web;

namespace Brimtoll.Tests.Net;

/// <summary>The server request action against a loopback server that answers whatever a test needs.</summary>
public sealed class BrimtollBaseNetActionTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private readonly LoopbackHost _host;
    private readonly NetWorld _n;

    public BrimtollBaseNetActionTests(LoopbackHostFixture fixture)
    {
        _host = fixture.Host;
        // A test that sets no answer of its own gets a success, whatever answer the test before it
        // left on the shared host.
        _host.Respond(Answers.Text("SUCCESS=YES"));
        _n = new NetWorld(_host.BaseUrl);
    }

    public void Dispose() => _n.Dispose();

    /// <summary>
    /// The cast holds only for the recording follow-ups that NetWorld attaches; a test that puts in
    /// its own action cannot use this helper or the next.
    /// </summary>
    private static RecordingAction Success(BrimtollBaseNetAction a) => (RecordingAction)a.SuccessAction!;

    private static RecordingAction Fail(BrimtollBaseNetAction a) => (RecordingAction)a.FailAction!;

    /// <summary>
    /// Fails on no request and on more than one, so its callers also check that nothing was sent
    /// twice.
    /// </summary>
    private ReceivedRequest OnlyRequest() => Assert.Single(_host.Requests);

    /// <summary>
    /// SUCCESS=YES has to match exactly: "yes" in small letters is a failure but still a readable
    /// answer, while a space before the key makes it another key and the answer unreadable. A value
    /// ends at a second equals sign, so K=a=b hands on K=a. An empty key is kept, and empty pieces
    /// between or after separators are dropped.
    /// </summary>
    public static TheoryData<string, bool, string, string?> AnswerCases => new()
    {
        // answer text, success, what the follow-up receives, the REASON stored afterwards
        { "SUCCESS=YES__AND__CARDCOUNT=2", true, "SUCCESS=YES CARDCOUNT=2", null },
        { "SUCCESS=yes", false, "SUCCESS=yes", null },
        { "SUCCESS=NO__AND__REASON=full", false, "SUCCESS=NO REASON=full", "full" },
        { "SUCCESS=NO", false, "SUCCESS=NO", null },
        { "A=1__AND__A=2", false, Unreadable, null },
        { "K=a=b__AND__SUCCESS=YES", true, "K=a SUCCESS=YES", null },
        { " SUCCESS=YES", false, Unreadable, null },
        { "=x__AND__SUCCESS=YES", true, "=x SUCCESS=YES", null },
        { "SUCCESS=YES__AND__", true, "SUCCESS=YES", null },
        { "SUCCESS=YES__AND____AND__n=1", true, "SUCCESS=YES n=1", null },
        // An answer without SUCCESS is not the server's language: handled as no answer, with the popup's text only.
        { "garbage without pairs", false, Unreadable, null },
        { "", false, Unreadable, null },
    };

    /// <summary>
    /// The failure text in the joined key=value form that the test builds from the recorded pairs,
    /// so that it can stand in the table beside readable answers.
    /// </summary>
    private const string Unreadable = "popup_reason=" + BrimtollBaseNetAction.UnreadableAnswerText;

    [Theory]
    [MemberData(nameof(AnswerCases))]
    public void The_answer_decides_the_follow_up_and_is_handed_to_it(string answer, bool success, string handed, string? reason)
    {
        _host.Respond(Answers.Text(answer));
        var popup = _n.PopupObjects();
        var action = _n.NetAction("getDecks");

        _n.Run(action);

        Assert.Equal(success, action.NetActionDone);
        var followUp = success ? Success(action) : Fail(action);
        // The follow-up that was not chosen must not have run at all.
        Assert.Equal(0, (success ? Fail(action) : Success(action)).Runs);
        Assert.Equal(handed, string.Join(" ", followUp.LastPairs.Select(p => p.Key + "=" + p.Value)));
        // The follow-up receives the very dictionary that the action keeps in strings, not a copy
        // with equal contents.
        Assert.Same(action.strings, Assert.Single(followUp.Objects));
        Assert.Equal(reason is not null, _n.Preferences.HasKey("REASON"));
        if (reason is not null)
            Assert.Equal(reason, _n.Preferences.GetString("REASON"));
        // An unreadable answer shows the popup and is the start of an outage; an answer with SUCCESS is neither.
        int lost = handed == Unreadable ? 1 : 0;
        // For a readable answer lost is 0 and this holds at once; for an unreadable one it steps
        // until the popup and its closing action have both run.
        _n.StepUntil(() => popup.Popup.Runs == lost && popup.AutoClose.Runs == lost);
        Assert.Equal(lost, _n.W.Log.Entries.Count);
    }

    [Fact]
    public void The_request_carries_user_command_bindings_and_the_handed_pairs_in_that_order()
    {
        // The list holds a binding with empty text, a null entry and a binding with a null value.
        // All three are left out without ending the list, as the note after them is still sent.
        // Handed pairs differ: there an empty value ends the list. The note's letters and emoji
        // check that text outside ASCII survives the form encoding.
        var action = _n.NetAction("swipe", a => a.parameters.AddRange([
            _n.Binding("currentcard", "trio-2"), _n.Binding("empty", ""), null, _n.Binding("unset", null), _n.Binding("note", "Größe 🎲")]));

        _n.Run(action, new TextPair[] { ("direction", "left"), ("cardDirection", "left") });

        var request = OnlyRequest();
        Assert.Equal(("POST", NetWorld.RequestPath), (request.Method, request.Path));
        Assert.Equal(
            [("userId", "none"), ("command", "swipe"), ("currentcard", "trio-2"), ("note", "Größe 🎲"), ("direction", "left"), ("cardDirection", "left")],
            FormBodyReader.Fields(request));
    }

    [Fact]
    public void A_stored_user_identifier_is_sent_in_place_of_none()
    {
        _n.Preferences.SetString("userId", "0123456789abcdef0123456789abcdef");

        _n.Run(_n.NetAction("getDecks"));

        Assert.Equal([("userId", "0123456789abcdef0123456789abcdef"), ("command", "getDecks")], FormBodyReader.Fields(OnlyRequest()));
    }

    /// <summary>
    /// In the cases with an empty value everything from that value on is dropped, even pairs that
    /// could be sent: a=1, b empty, c=3 sends only a=1. An object that is neither pairs nor a
    /// dictionary adds no fields, and the request still goes out.
    /// </summary>
    public static TheoryData<string, string> HandedOn => new()
    {
        { "pairs", "a=1 b=2" },
        { "pairs stopped by an empty value", "a=1" },
        { "dictionary", "SUCCESS=YES deckid=trio gameid=7" },
        { "dictionary stopped by an empty value", "SUCCESS=YES" },
        { "plain dictionary", "k=v" },
        { "something else", "" },
    };

    [Theory]
    [MemberData(nameof(HandedOn))]
    public void Handed_pairs_become_fields_until_the_first_that_cannot_be_sent(string handed, string fields)
    {
        object parameters = handed switch
        {
            "pairs" => new TextPair[] { ("a", "1"), ("b", "2") },
            "pairs stopped by an empty value" => new TextPair[] { ("a", "1"), ("b", ""), ("c", "3") },
            "dictionary" => HelperClass.BreakResponse("SUCCESS=YES__AND__deckid=trio__AND__gameid=7"),
            "dictionary stopped by an empty value" => HelperClass.BreakResponse("SUCCESS=YES__AND__oldcard=__AND__gameid=7"),
            "plain dictionary" => new Dictionary<string, string> { ["k"] = "v" },
            _ => 42,
        };

        _n.Run(_n.NetAction("swipe"), parameters);

        // Skips userId and command, which come first in the request, and leaves only what was
        // handed over.
        Assert.Equal(fields, string.Join(" ", FormBodyReader.Fields(OnlyRequest()).Skip(2).Select(f => f.Name + "=" + f.Value)));
    }

    [Theory]
    [InlineData("", null, "its activity (the command word) is empty; set it")]
    [InlineData("getDecks", "", "the stored userId is empty text, and an empty field cannot be sent")]
    public void A_request_that_cannot_be_sent_fails_before_anything_goes_out(string activity, string? storedUser, string problem)
    {
        // A null in the test data leaves the key unset, which on its own is allowed and sends
        // "none". Stored empty text is a different state and blocks the request.
        if (storedUser is not null)
            _n.Preferences.SetString("userId", storedUser);
        var popup = _n.PopupObjects();
        var action = _n.NetAction(activity, a => a.ShowLoadingScreen = true);
        // Taken after the user has been stored, so the comparison at the end sees only what the
        // action itself wrote.
        var before = _n.Snapshot();

        _n.Run(action);

        Assert.Empty(_host.Requests);
        Assert.False(action.NetActionDone);
        Assert.Empty(Fail(action).LastPairs);
        // A request that was never sent is a local problem and not a lost connection, so the popup
        // must stay closed.
        Assert.Equal((0, 0, 0), (Success(action).Runs, popup.Popup.Runs, popup.AutoClose.Runs));
        Assert.Equal($"Server request: net {activity} (BrimtollBaseNetAction) sends nothing: {problem}.", Assert.Single(_n.W.Log.Errors));
        Assert.Equal(before, _n.Snapshot());
    }

    [Fact]
    public void A_network_or_http_failure_starts_the_connection_lost_popup_and_hands_only_its_text_on()
    {
        // The body would parse as a success with a reason. Under status 500 it must be ignored:
        // the follow-up gets only the popup text, and the unchanged snapshot shows that no REASON
        // was stored.
        _host.Respond(Answers.Status(500, "SUCCESS=YES__AND__REASON=not this"));
        var popup = _n.PopupObjects();
        var action = _n.NetAction("getDecks");
        var before = _n.Snapshot();

        _n.Run(action);
        _n.StepUntil(() => popup.Popup.IsDone && popup.AutoClose.IsDone);

        // A function rather than a value, so each comparison gets a fresh array of the one
        // expected pair.
        var handed = (string Key, string Value)[] () => [("popup_reason", "Your connection was lost.\nPlease wait while we attempt to reconnect.")];
        Assert.Equal(handed(), Fail(action).LastPairs);
        Assert.Equal(handed(), popup.Popup.LastPairs);
        Assert.Null(Assert.Single(popup.AutoClose.Received));
        Assert.Equal(0, Success(action).Runs);
        Assert.Equal(before, _n.Snapshot());

        // Found once and kept: a second failure, after the back-off's pause, starts the same popup again.
        _n.RunAfterPause(action);
        _n.StepUntil(() => popup.Popup.Runs == 2);
        Assert.Equal(2, popup.AutoClose.Runs);
    }

    [Fact]
    public void Without_the_popup_the_failure_follow_up_gets_an_empty_dictionary_or_just_the_text()
    {
        _host.Respond(Answers.Status(404));
        // With RunNetFailAction off, the failure hands on nothing at all. The other action keeps
        // the setting and finds no popup in the world, yet its follow-up still gets the text.
        var quiet = _n.NetAction("quiet", a => a.RunNetFailAction = false);
        var alone = _n.NetAction("alone");

        _n.Run(quiet);
        // The failure just before starts a back-off, so the second request is sent only after that
        // pause.
        _n.RunAfterPause(alone);

        Assert.Empty(Fail(quiet).LastPairs);
        Assert.Equal("popup_reason", Assert.Single(Fail(alone).LastPairs).Key);
        // One line for the outage, not one per failed request.
        Assert.StartsWith("Server: requests are failing (HTTP 404", Assert.Single(_n.W.Log.Entries).Message);
    }

    /// <summary>
    /// What gets stored is the value the request sent, not the server's: the answer says 9 and the
    /// preference becomes 42. Without a success follow-up nothing is stored. A value that is not a
    /// number is not stored either and leaves one line in the log, though the request still counts
    /// as done.
    /// </summary>
    [Theory]
    [InlineData("42", true, "42")]
    [InlineData("42", false, null)]
    [InlineData("not a number", true, null)]
    public void UpdateTime_is_stored_as_sent_when_the_answer_names_it_and_a_success_follow_up_runs(string sent, bool withFollowUp, string? stored)
    {
        _host.Respond(Answers.Text("SUCCESS=YES__AND__updateTime=9"));
        var action = _n.NetAction("sync", a =>
        {
            a.parameters.Add(_n.Binding("updateTime", sent));
            if (!withFollowUp)
                a.SuccessAction = null;
        });

        _n.Run(action);

        Assert.True(action.NetActionDone);
        // Asks HasKey first, so that a missing entry shows as null and cannot be mistaken for a
        // stored number.
        Assert.Equal(stored, _n.Preferences.HasKey("updateTime") ? _n.Preferences.GetLong("updateTime").ToString() : null);
        Assert.Equal(sent == "not a number" ? 1 : 0, _n.W.Log.Infos.Count());
    }

    [Fact]
    public void An_answer_without_updateTime_stores_none()
    {
        // The same binding as above, but the default answer SUCCESS=YES does not name updateTime,
        // and so nothing is stored.
        var action = _n.NetAction("sync", a => a.parameters.Add(_n.Binding("updateTime", "42")));

        _n.Run(action);

        Assert.False(_n.Preferences.HasKey("updateTime"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Requests_in_flight_are_counted_and_the_loading_screen_with_them_on_success_and_failure(bool succeeds)
    {
        var gate = new TaskCompletionSource();
        _host.Respond(Answers.After(gate.Task, succeeds ? Answers.Text("SUCCESS=YES") : Answers.Status(500)));
        var loading = _n.Add<NetLoadingScreenActiveCondition>("loading");
        var idle = _n.Add<NetActionActiveCondition>("idle");
        // The values start at -1, so a follow-up that never ran cannot pass for one that saw both
        // counts at zero.
        int countAtFollowUp = -1, screensAtFollowUp = -1;
        var action = _n.NetAction("slow", a => a.ShowLoadingScreen = true);
        // Reads the counts while the follow-up runs. The later check for (0, 0) means that the
        // action gives both back before starting its follow-up, so a follow-up that looks at the
        // conditions does not find its own parent's request still counted.
        var followUp = _n.Add<CallbackAction>("follow-up", c => c.Work = () =>
            (countAtFollowUp, screensAtFollowUp) = (BrimtollBaseNetAction.ActiveNetActions, NetLoadingScreenActiveCondition.ScreensActive));
        // One follow-up serves both outcomes, so the same checks hold for success and failure.
        action.SuccessAction = action.FailAction = followUp;
        Assert.False(loading.IsConditionTrue);
        Assert.True(idle.IsConditionTrue);

        // Starts the action and returns at once. Waiting for its end here would hang, because the
        // answer is held until the gate opens below.
        action.InvokeStartAction();
        Assert.True(action.IsWaitingForConnection);
        _n.W.Seconds(1);

        Assert.Equal((1, 1), (BrimtollBaseNetAction.ActiveNetActions, NetLoadingScreenActiveCondition.ScreensActive));
        Assert.True(loading.IsConditionTrue);
        Assert.False(idle.IsConditionTrue);
        gate.SetResult();
        _n.StepUntil(() => action.IsDone);
        Assert.Equal((0, 0), (countAtFollowUp, screensAtFollowUp));
        Assert.False(action.IsWaitingForConnection);
        Assert.False(loading.IsConditionTrue);
        Assert.True(idle.IsConditionTrue);
    }

    [Fact]
    public void A_request_stopped_in_flight_gives_back_its_counts_cancels_and_writes_nothing()
    {
        // Nobody keeps this source, so the answer can never come and only stopping ends the
        // request.
        _host.Respond(Answers.After(new TaskCompletionSource().Task, Answers.Text("SUCCESS=YES")));
        var action = _n.NetAction("hang", a => a.ShowLoadingScreen = true);
        var before = _n.Snapshot();
        action.InvokeStartAction();
        // Waits until the request is on the server, so that the stop below hits one that is really
        // in flight.
        Stepping.WaitFor(() => !_host.Requests.IsEmpty);
        Assert.Equal((1, 1), (BrimtollBaseNetAction.ActiveNetActions, NetLoadingScreenActiveCondition.ScreensActive));

        // Switching the object off stops its routine. Both counts are checked with no frame in
        // between, so they must be given back at once; a count left behind would keep the
        // conditions reporting a request that no longer exists.
        action.SceneObject.SetActive(false);

        Assert.Equal((0, 0), (BrimtollBaseNetAction.ActiveNetActions, NetLoadingScreenActiveCondition.ScreensActive));
        Assert.False(action.IsWaitingForConnection);
        Stepping.WaitFor(() => !_host.Aborted.IsEmpty);
        _n.W.Frames(4);
        // A stopped action is neither a success nor a failure: no follow-up runs and it does not
        // become done.
        Assert.Equal((0, 0, false), (Success(action).Runs, Fail(action).Runs, action.IsDone));
        Assert.Equal(before, _n.Snapshot());
    }

    public static TheoryData<string> Faults => new()
    {
        "status 500", "status 404", "empty 200", "garbage", "truncated", "slow then refused", "5 MiB body",
        "redirect to another scheme", "redirect to plain http elsewhere", "refused connection", "stored endpoint of another scheme",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_server_fault_ends_in_the_failure_follow_up_with_nothing_written(string fault)
    {
        string user = "0123456789abcdef0123456789abcdef";
        _n.Preferences.SetString("userId", user);
        var gate = new TaskCompletionSource();
        // The last two faults do not depend on the answer, because the stored serverUrl set below
        // leads the request away from this host; they fall to the default case.
        _host.Respond(fault switch
        {
            "status 500" => Answers.Status(500),
            "status 404" => Answers.Status(404),
            "empty 200" => Answers.Status(200),
            "garbage" => Answers.Bytes([0xFF, 0x00, 0xC3, 0x28, (byte)'_', (byte)'_'], "text/plain"),
            "truncated" => Answers.Truncated("SUCCESS=YES__AND__CARD", 400),
            "slow then refused" => Answers.After(gate.Task, Answers.Text("SUCCESS=NO")),
            "5 MiB body" => Answers.Bytes(new byte[5 * 1024 * 1024], "text/plain"),
            "redirect to another scheme" => Answers.Redirect("ftp://127.0.0.1/brimtoll/sendRequest.php", 307),
            "redirect to plain http elsewhere" => Answers.Redirect("http://cards.example.invalid/brimtoll/sendRequest.php", 307),
            _ => Answers.Status(500),
        });
        if (fault == "refused connection")
            _n.Preferences.SetString("serverUrl", LoopbackHost.ClosedPortUrl() + NetWorld.RequestPath);
        if (fault == "stored endpoint of another scheme")
            _n.Preferences.SetString("serverUrl", "file:///brimtoll/sendRequest.php");
        var action = _n.NetAction("getDeck");
        // Taken after userId and serverUrl have been stored, so the test's own writes do not count
        // as changes.
        var before = _n.Snapshot();

        action.InvokeStartAction();
        if (fault == "slow then refused")
        {
            // A slow answer alone is no failure: after three seconds on the world's clock the
            // action still waits. The SUCCESS=NO that follows is a readable refusal, so it runs
            // the failure follow-up without starting an outage.
            _n.W.Seconds(3);
            Assert.False(action.IsDone);
            gate.SetResult();
        }
        _n.StepUntil(() => action.IsDone);

        Assert.False(action.NetActionDone);
        Assert.Equal((0, 1), (Success(action).Runs, Fail(action).Runs));
        Assert.Equal(before, _n.Snapshot());
        // Every fault but a refusal starts an outage, logged once with the operation's error: for an address refused or
        // an answer too large it names the scheme or host, or the cap. Nothing else is logged, never the user.
        var logged = _n.W.Log.Entries.Select(e => e.Message).ToList();
        var outage = logged.Where(l => l.StartsWith("Server: requests are failing (", StringComparison.Ordinal)).ToList();
        Assert.Equal(fault == "slow then refused" ? 0 : 1, outage.Count);
        // Equal lists mean that the outage line, if there is one, is the only line in the log.
        Assert.Equal(outage, logged);
        // The cap named in the log is 1024 * 1024 = 1048576 bytes, and the body of 5 MiB is five
        // times that. The other cases look for the refused scheme or host in quotes; null means
        // that the wording is not checked.
        string? expected = fault switch
        {
            "5 MiB body" => $"at most {1024 * 1024} are accepted",
            "redirect to another scheme" => "\"ftp\"",
            "redirect to plain http elsewhere" => "\"cards.example.invalid\"",
            "stored endpoint of another scheme" => "\"file\"",
            _ => null,
        };
        if (expected is not null)
            Assert.Contains(expected, Assert.Single(outage));
        // Looks for the first eight characters of the identifier, so a shortened form of it in the
        // log would be caught too.
        Assert.All(logged, line => Assert.DoesNotContain(user[..8], line));
    }

    [Fact]
    public void The_endpoint_is_read_at_every_send_from_serverUrl_with_the_built_in_one_as_fallback()
    {
        // One action object is used for both requests, so an address remembered from the first
        // send would show up in the second path.
        var action = _n.NetAction("getDecks");

        _n.Run(action);
        _n.Preferences.SetString("serverUrl", _host.Url("/moved/sendRequest.php"));
        _n.Run(action);

        Assert.Equal([NetWorld.RequestPath, "/moved/sendRequest.php"], _host.Requests.Select(r => r.Path));
    }

    [Fact]
    public void Request_counting_conditions_compare_the_requests_in_flight_with_their_limit()
    {
        var gate = new TaskCompletionSource();
        _host.Respond(Answers.After(gate.Task, Answers.Text("SUCCESS=YES")));
        // The condition holds while the requests in flight do not exceed the limit. This one keeps
        // the default, which allows none: it is false with one running and true again when all
        // have ended.
        var none = _n.Add<NetActionActiveCondition>("none allowed");
        var two = _n.Add<NetActionActiveCondition>("two allowed", c => c.maxActiveConnectionsAllowed = 2);
        var twoInverted = _n.Add<NetActionActiveCondition>("two inverted", c => (c.maxActiveConnectionsAllowed, c.IsInvert) = (2, true));
        var actions = Enumerable.Range(0, 3).Select(i => _n.NetAction("slow" + i)).ToList();

        actions[0].InvokeStartAction();
        actions[1].InvokeStartAction();
        // Two in flight against a limit of two is still within it; the third request, started
        // below, tips both the plain and the inverted condition.
        Assert.Equal((false, true, false), (none.IsConditionTrue, two.IsConditionTrue, twoInverted.IsConditionTrue));
        actions[2].InvokeStartAction();
        Assert.Equal((false, false, true), (none.IsConditionTrue, two.IsConditionTrue, twoInverted.IsConditionTrue));
        Assert.False(two._isConditionTrue);

        gate.SetResult();
        _n.StepUntil(() => actions.All(a => a.IsDone));
        Assert.Equal((true, true, false), (none.IsConditionTrue, two.IsConditionTrue, twoInverted.IsConditionTrue));
    }

    [Fact]
    public void The_loading_screen_condition_follows_its_count()
    {
        var loading = _n.Add<NetLoadingScreenActiveCondition>("loading");
        var inverted = _n.Add<NetLoadingScreenActiveCondition>("inverted", c => c.IsInvert = true);

        Assert.Equal((false, true), (loading.IsConditionTrue, inverted.IsConditionTrue));
        // The count is static and outlives this test's world, so each register needs its
        // unregister, or later tests would start with a loading screen counted.
        NetLoadingScreenActiveCondition.RegisterLoadingScreen();
        Assert.Equal((true, false), (loading.IsConditionTrue, inverted.IsConditionTrue));
        Assert.True(loading._isConditionTrue);
        NetLoadingScreenActiveCondition.UnRegisterLoadingScreen();
        Assert.Equal((false, true), (loading.IsConditionTrue, inverted.IsConditionTrue));
        // The assignment reaches only the backing field. Reading the property works the answer out
        // from the count again, which is zero, so it gives false although the field was just set
        // to true.
        loading.IsConditionTrue = true;
        Assert.True(loading._isConditionTrue);
        Assert.False(loading.IsConditionTrue);
    }
}

/// <summary>An action whose work is a callback.</summary>
public sealed class CallbackAction : ActionBase
{
    /// <summary>
    /// May stay null, in which case the action simply finishes without doing anything.
    /// </summary>
    public Action? Work;

    public override System.Collections.IEnumerator StartAction(object? parameters)
    {
        // The base part runs first and may already finish the action; Work is skipped then, so
        // that it does not run for an action that is over.
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        // Runs before DoneAction, so whoever waits for IsDone finds the effects of the callback in
        // place.
        Work?.Invoke();
        yield return DoneAction();
    }
}
