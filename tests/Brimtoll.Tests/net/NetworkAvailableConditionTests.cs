/*
 * Drives the connection condition through its whole check against a loopback server and compares
 * the requests that arrived, the value read and the stored "serverUrl". Reading the condition
 * starts a check in the background; the read itself returns the value known so far, and a later
 * read sees the outcome. A check sends HEAD to the site root, then posts getServerUrl to the
 * endpoints in turn, and ends with a one-second pause. Most tests set the answers with Serve, run
 * Check up to that pause and then look at Trail. The host is shared by the class through its
 * fixture, while the NetWorld is new for each test.
 */
using Engine.Tests.Web;
using Microsoft.AspNetCore.Http;

namespace Brimtoll.Tests.Net;

/// <summary>The connection check against a loopback server standing in for the web site, the built-in endpoint and a named one.</summary>
public sealed class NetworkAvailableConditionTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    /// <summary>
    /// The path differs from the built-in one, so the trail shows which endpoint a request went to
    /// although both live on the same host.
    /// </summary>
    private const string Named = "/x/sendRequest.php";

    private readonly LoopbackHost _host;
    private readonly NetWorld _n;

    public NetworkAvailableConditionTests(LoopbackHostFixture fixture)
    {
        _host = fixture.Host;
        // Until a test sets its own answers, even the HEAD request gets a 503, which the condition
        // takes as no connection.
        _host.Respond(Answers.Status(503));
        _n = new NetWorld(_host.BaseUrl);
    }

    public void Dispose() => _n.Dispose();

    private string NamedUrl => _host.Url(Named);

    /// <summary>The site answers HEAD; the built-in and the named endpoint answer as given (null: 404).</summary>
    private void Serve(Func<HttpContext, Task>? builtIn, Func<HttpContext, Task>? named = null) =>
        _host.Respond(Answers.ByPath(
            ("/x", named ?? Answers.Status(404)),
            (NetWorld.RequestPath, builtIn ?? Answers.Status(404)),
            ("/", Answers.Status(200))));

    private NetworkAvailableCondition Condition(bool invert = false) => _n.Add<NetworkAvailableCondition>("online", c => c.IsInvert = invert);

    /// <summary>Reads once (starting a check) and steps without advancing the clock until the check is in its pause.</summary>
    private bool Check(NetworkAvailableCondition condition)
    {
        // The value is taken before any frame is stepped, so it is the state from before the
        // check: false on a fresh condition, true on an inverted one.
        bool first = condition.IsConditionTrue;
        Assert.True(condition.IsChecking);
        _n.StepUntil(() => condition.IsPausing);
        return first;
    }

    private void EndPause(NetworkAvailableCondition condition)
    {
        // IsChecking stays true through the pause and drops only when the pause is over. The clock
        // stood still during Check, so one second covers all of it.
        _n.W.Seconds(1);
        Assert.False(condition.IsChecking);
    }

    /// <summary>
    /// Holds only what reached the loopback host; an attempt at a closed port leaves no entry.
    /// Setting new answers with Respond starts the list afresh.
    /// </summary>
    private string Trail() => string.Join(" ", _host.Requests.Select(r => r.Method + " " + r.Path));

    [Fact]
    public void Without_a_connection_every_read_is_false_one_check_at_a_time_each_followed_by_a_second_of_pause()
    {
        var online = Condition();

        Assert.False(Check(online));
        // Reads during the pause must not start another check, so the trail still shows a single
        // HEAD.
        for (int i = 0; i < 10; i++)
            Assert.False(online.IsConditionTrue);
        Assert.Equal("HEAD /", Trail());

        double pauseStart = Engine.Time.RealTime;
        _n.W.Clock.StepUntil(() => !online.IsChecking, World.Frame);
        // Exact equality works because a frame is 1/64 s, which a double holds without rounding:
        // 64 frames add up to exactly 1.0.
        Assert.Equal(1.0, Engine.Time.RealTime - pauseStart);
        Assert.Equal("HEAD /", Trail());

        // The next check waits out the back-off's pause after the failure before it sends anything.
        double next = _n.Backoff.NextTry;
        // The failed HEAD also started the shared back-off. The condition's own pause and the
        // back-off are separate waits, and the next request goes out only after both.
        Assert.True(next >= pauseStart + ServerBackoff.FirstPause);
        Assert.False(online.IsConditionTrue);
        Assert.True(online.IsChecking);
        _n.W.Clock.StepUntil(() => _host.Requests.Count == 2, World.Frame);
        Assert.True(Engine.Time.RealTime >= next);
        _n.StepUntil(() => online.IsPausing);
        Assert.Equal("HEAD / HEAD /", Trail());
        Assert.False(_n.Preferences.HasKey("serverUrl"));
    }

    [Fact]
    public void A_server_that_names_a_confirmed_endpoint_moves_every_later_request_there()
    {
        Serve(Answers.Text($"SUCCESS=YES__AND__serverUrl={NamedUrl}"), Answers.Text($"SUCCESS=YES__AND__serverUrl={NamedUrl}"));
        var online = Condition();

        Assert.False(Check(online));

        Assert.True(online.IsConditionTrue);
        // The first POST asks the current endpoint, which is the built-in one as nothing is stored
        // yet. The second asks the built-in endpoint for a name, and the third has the named
        // endpoint confirm itself. Only then is the name stored.
        Assert.Equal($"HEAD / POST {NetWorld.RequestPath} POST {NetWorld.RequestPath} POST {Named}", Trail());
        Assert.All(_host.Requests.Skip(1), r => Assert.Equal([("command", "getServerUrl")], FormBodyReader.Fields(r)));
        Assert.Equal(NamedUrl, _n.Preferences.GetString("serverUrl"));
        EndPause(online);

        // The built-in endpoint now answers 404, so getDecks can succeed only at the stored
        // address. The trail holds one entry because the new answers cleared the earlier ones.
        Serve(null, Answers.Text("SUCCESS=YES"));
        _n.Run(_n.NetAction("getDecks"));
        Assert.Equal($"POST {Named}", Trail());
    }

    [Theory]
    [InlineData("SUCCESS=YES", true)]
    [InlineData("SUCCESS=NO__AND__REASON=busy", false)]
    public void An_unreachable_named_endpoint_sends_the_program_back_to_the_built_in_one(string fallbackAnswer, bool online)
    {
        string unreachable = LoopbackHost.ClosedPortUrl() + NetWorld.RequestPath;
        int posts = 0;
        // Handlers run on the server's threads, hence the interlocked count. The first POST to
        // arrive names the closed port; the later one gives the fallback answer that decides the
        // result.
        Serve(context => Interlocked.Increment(ref posts) == 1
            ? Answers.Text($"SUCCESS=YES__AND__serverUrl={unreachable}")(context)
            : Answers.Text(fallbackAnswer)(context));
        // With the closed port stored as the current endpoint, the check's first attempt fails
        // without reaching the host. That is why the trail shows two POSTs rather than three.
        _n.Preferences.SetString("serverUrl", unreachable);
        var condition = Condition();

        Check(condition);

        Assert.Equal(online, condition.IsConditionTrue);
        Assert.Equal(_n.BuiltIn, _n.Preferences.GetString("serverUrl"));
        Assert.Equal($"HEAD / POST {NetWorld.RequestPath} POST {NetWorld.RequestPath}", Trail());
        // A check that fails is an outage, logged once.
        Assert.Equal(online ? 0 : 1, _n.W.Log.Entries.Count);
    }

    public static TheoryData<string, string, string?> Unusable => new()
    {
        // built-in endpoint's answer, named endpoint's answer (or none), "serverUrl" afterwards (null: never written)
        { "SUCCESS=YES", "", null },
        { "SUCCESS=NO__AND__serverUrl=/x", "", null },
        { "serverUrl=/x", "", null },
        { "", "", null },
        { "SUCCESS=YES__AND__serverUrl=/x", "SUCCESS=YES", "built-in" },
        { "SUCCESS=YES__AND__serverUrl=/x", "serverUrl=/x", "built-in" },
        { "SUCCESS=YES__AND__serverUrl=/x", "SUCCESS=yes__AND__serverUrl=/x", "built-in" },
    };

    /// <summary>
    /// An endpoint named with SUCCESS=YES is written only if it confirms itself; when it answers
    /// without confirming, the built-in address is stored and the condition stays false. Success is
    /// matched by case, so "yes" does not count. Without a usable name from the built-in endpoint,
    /// nothing is written.
    /// </summary>
    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_answer_that_cannot_be_used_leaves_the_condition_false(string builtInAnswer, string namedAnswer, string? stored)
    {
        // The short /x in the rows stands for the full named address, which is known only once the
        // host has its port.
        Serve(Answers.Text(builtInAnswer.Replace("/x", NamedUrl)), Answers.Text(namedAnswer.Replace("/x", NamedUrl)));
        var online = Condition();

        Check(online);

        Assert.False(online.IsConditionTrue);
        Assert.Equal(stored is null ? null : _n.BuiltIn, _n.Preferences.HasKey("serverUrl") ? _n.Preferences.GetString("serverUrl") : null);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/brimtoll/sendRequest.php", "the scheme \"ftp\"")]
    [InlineData("http://cards.example.invalid/brimtoll/sendRequest.php", "the host \"cards.example.invalid\"")]
    [InlineData("", "not an absolute address")]
    public void A_named_endpoint_the_client_may_not_reach_is_never_stored(string named, string logged)
    {
        Serve(Answers.Text($"SUCCESS=YES__AND__serverUrl={named}"));
        var online = Condition();

        Check(online);

        Assert.True(online.IsConditionTrue); // the built-in endpoint's own answer said SUCCESS=YES
        Assert.Equal(_n.BuiltIn, _n.Preferences.GetString("serverUrl"));
        // The refused address costs no request of its own. The third POST is the fallback to the
        // built-in endpoint, whose SUCCESS=YES makes the condition true.
        Assert.Equal($"HEAD / POST {NetWorld.RequestPath} POST {NetWorld.RequestPath} POST {NetWorld.RequestPath}", Trail());
        Assert.Contains(logged, Assert.Single(_n.W.Log.Entries).Message);
    }

    [Fact]
    public void A_stopped_check_lets_the_next_read_start_a_new_one()
    {
        // The task never completes, so the HEAD request hangs and the check can end only by being
        // stopped.
        _host.Respond(Answers.After(new TaskCompletionSource().Task, Answers.Status(200)));
        var online = Condition();
        Assert.False(online.IsConditionTrue);
        Stepping.WaitFor(() => _host.Requests.Count == 1);

        online.SceneObject.SetActive(false);

        Assert.False(online.IsChecking);
        // Deactivating the object must also cancel the request on the wire, which the server sees
        // as an abort.
        Stepping.WaitFor(() => _host.Aborted.Count == 1);
        online.SceneObject.SetActive(true);
        Assert.False(online.IsConditionTrue);
        Assert.True(online.IsChecking);
        Stepping.WaitFor(() => _host.Requests.Count == 2);
        // Ends the second request too, since this server would never answer it.
        online.SceneObject.SetActive(false);
    }

    [Fact]
    public void A_condition_on_an_inactive_object_answers_false_and_checks_nothing()
    {
        // Checks run on an active object only, so a read here must neither start one nor report a
        // connection.
        var online = _n.Add<NetworkAvailableCondition>("offstage", active: false);

        Assert.False(online.IsConditionTrue);
        Assert.False(online.IsChecking);
        Assert.Empty(_host.Requests);
    }

    [Fact]
    public void Inverted_it_reads_true_until_a_check_confirms_the_server()
    {
        Serve(Answers.Text($"SUCCESS=YES__AND__serverUrl={_n.BuiltIn}"));
        var offline = Condition(invert: true);

        Assert.True(Check(offline));

        Assert.False(offline.IsConditionTrue);
        // The field keeps the check's own result; inversion is applied only when the property is
        // read.
        Assert.True(offline._isConditionTrue);
        Assert.Equal(_n.BuiltIn, _n.Preferences.GetString("serverUrl"));
    }

    [Fact]
    public void A_flag_written_from_outside_during_the_check_makes_the_current_endpoint_answer_count()
    {
        var gate = new TaskCompletionSource();
        Serve(Answers.After(gate.Task, Answers.Text($"SUCCESS=YES__AND__serverUrl={NamedUrl}")), Answers.Text($"SUCCESS=YES__AND__serverUrl={NamedUrl}"));
        var online = Condition();
        Assert.False(online.IsConditionTrue);
        // Two requests mean that the HEAD is answered and the first POST is held at the gate, so
        // the flag below is written in the middle of the check.
        _n.StepUntil(() => _host.Requests.Count == 2);

        online.IsConditionTrue = true;
        gate.SetResult();
        _n.StepUntil(() => online.IsPausing);

        // With the flag already true, the current endpoint's answer is used directly: the second
        // POST to the built-in endpoint drops out and the named one is asked at once.
        Assert.Equal($"HEAD / POST {NetWorld.RequestPath} POST {Named}", Trail());
        Assert.True(online.IsConditionTrue);
        Assert.Equal(NamedUrl, _n.Preferences.GetString("serverUrl"));
    }
}
