/*
 * Runs a real WebClient against LoopbackHost and checks what reaches the server and how each
 * operation ends. A test usually sets the host's answer with Respond, starts an operation, and
 * steps the world's manual clock until the operation is done or the routine waiting on it has
 * resumed. Network work goes on in real time while frames pass only when stepped, so tests wait
 * for a condition instead of counting frames. The host is shared by the class, and Respond also
 * empties its queues of what earlier tests left; the world, client and waiter are new for each
 * test.
 */
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Engine.Tests.Web;

/// <summary>The web client against a real HTTP server on loopback, waited on by routines on the manual clock.</summary>
public sealed class WebClientTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    private const int MiB = 1024 * 1024;

    private readonly LoopbackHost _host;
    private readonly TestWorld _w = new();
    private readonly WebClient _client = new();
    private readonly Waiter _waiter;

    public WebClientTests(LoopbackHostFixture fixture)
    {
        _host = fixture.Host;
        // Makes the client a service of the runtime, which ends it when the runtime is disposed;
        // the last test checks that. This is why the class does not dispose _client itself.
        _w.Runtime.Services.Set(_client);
        _waiter = _w.Object("waiter").AddComponent<Waiter>();
    }

    public void Dispose() => _w.Dispose();

    private static WebForm Form(params (string Name, string Value)[] fields)
    {
        var form = new WebForm();
        foreach (var (name, value) in fields)
            form.Add(name, value);
        return form;
    }

    /// <summary>Starts the operation in a routine and steps frames until the routine has resumed.</summary>
    private WebOperation Run(WebOperation operation)
    {
        _waiter.Wait(operation);
        // ResumedAtFrame is -1 until the routine resumes. A test that calls Run a second time sets
        // it back to -1 first, because a frame number left from the first run would meet this
        // condition at once and return an unfinished operation.
        _w.Clock.StepUntil(() => _waiter.ResumedAtFrame >= 0);
        return operation;
    }

    private WebOperation Post(string path, params (string Name, string Value)[] fields) =>
        Run(_client.PostForm(_host.Url(path), Form(fields)));

    [Fact]
    public void A_form_travels_as_one_text_part_per_field_in_order_with_quoted_names()
    {
        _host.Respond(Answers.Text("SUCCESS=YES"));

        // The fields hold what an encoder could spoil: text outside ASCII, a line break and
        // quotes, a trailing space, and a lone "=".
        var op = Post("/brimtoll/sendRequest.php", ("userId", "none"), ("command", "app_start"), ("note", "Größe über alles — ¡sí! 🎲"),
            ("two\nlines", "a \"quoted\"\r\nvalue "), ("x", "="));

        Assert.True(op.IsSuccess);
        var request = Assert.Single(_host.Requests);
        Assert.Equal(("POST", "/brimtoll/sendRequest.php"), (request.Method, request.Path));
        // A line break in a name would break the part's header, so it arrives as %0A. Values stand
        // in the part's body and arrive unchanged, with their quotes, line break and trailing
        // space.
        Assert.Equal(
            [("userId", "none"), ("command", "app_start"), ("note", "Größe über alles — ¡sí! 🎲"), ("two%0Alines", "a \"quoted\"\r\nvalue "), ("x", "=")],
            FormBodyReader.Fields(request));
        // The parsed fields do not show the order or the exact spelling of the header lines, so
        // the first part is also compared as raw text.
        var raw = Encoding.UTF8.GetString(request.Body);
        Assert.Contains("\r\nContent-Disposition: form-data; name=\"userId\"\r\nContent-Type: text/plain; encoding=utf-8\r\n\r\nnone\r\n", raw);
        Assert.Equal(request.Body.Length.ToString(), request.Headers["Content-Length"]);
    }

    [Fact]
    public void Requests_add_no_headers_of_their_own_and_reuse_one_connection()
    {
        _host.Respond(Answers.Text("SUCCESS=YES"));

        Post("/a", ("command", "one"));
        _waiter.ResumedAtFrame = -1;
        Run(_client.Head(_host.Url("/b")));

        var requests = _host.Requests.ToArray();
        Assert.Equal(["POST", "HEAD"], requests.Select(r => r.Method));
        // The same connection id for both requests means the client kept the connection open after
        // the first answer and used it again.
        Assert.Equal(requests[0].ConnectionId, requests[1].ConnectionId);
        // The set is an upper limit: a header outside it, such as User-Agent, fails the test,
        // while a missing one does not.
        Assert.Subset(new HashSet<string>(["Host", "Content-Type", "Content-Length"], StringComparer.OrdinalIgnoreCase), requests[0].Headers.Keys.ToHashSet());
        Assert.Subset(new HashSet<string>(["Host"], StringComparer.OrdinalIgnoreCase), requests[1].Headers.Keys.ToHashSet());
    }

    [Fact]
    public void The_routine_resumes_on_the_first_frame_the_answer_is_there_and_frames_go_on_while_it_is_not()
    {
        var gate = new TaskCompletionSource();
        _host.Respond(Answers.After(gate.Task, Answers.Text("SUCCESS=YES__AND__late=1")));
        var op = _client.PostForm(_host.Url("/slow"), Form(("command", "slow")));
        _waiter.Wait(op);

        // Waits until the host has the request, so that from here on only the closed gate holds
        // the answer back.
        Stepping.WaitFor(() => !_host.Requests.IsEmpty);
        _w.Clock.Run(64, TestWorld.Frame);
        Assert.False(op.IsDone);
        Assert.Equal(-1, _waiter.ResumedAtFrame);
        Assert.Throws<InvalidOperationException>(() => op.Text);

        gate.SetResult();
        // Waits on the operation and not on the routine, so that the frame in which it was seen
        // done can be compared with the frame in which the routine resumed.
        _w.Clock.StepUntil(() => op.IsDone);
        long seenDone = Time.FrameCount;
        _w.Frames(1);
        // The answer landed during frame seenDone, before or after that frame's resume pass.
        Assert.InRange(_waiter.ResumedAtFrame, seenDone, seenDone + 1);
        Assert.Equal("SUCCESS=YES__AND__late=1", op.Text);
        Assert.Empty(_w.Log.Entries);
    }

    [Fact]
    public void Requests_count_as_in_flight_until_each_has_finished_whatever_its_end()
    {
        var gate = new TaskCompletionSource();
        _host.Respond(Answers.After(gate.Task, Answers.Text("SUCCESS=YES")));
        Assert.Equal(0, _client.InFlight);

        var post = _client.PostForm(_host.Url("/held"), Form(("command", "held")));
        var head = _client.Head(_host.Url("/held"));
        var refused = _client.Head("ftp://127.0.0.1/no");
        // The two held requests must be counted. The refused one may or may not have finished by
        // now, so 3 is accepted as well.
        Assert.InRange(_client.InFlight, 2, 3);
        Stepping.WaitFor(() => _host.Requests.Count >= 2);
        _w.Clock.StepUntil(() => refused.IsDone);
        // The refused operation has left the count, though it ended in failure, and the two behind
        // the gate remain.
        Assert.Equal(2, _client.InFlight);
        Assert.False(post.IsDone || head.IsDone);

        gate.SetResult();
        _w.Clock.StepUntil(() => post.IsDone && head.IsDone);
        Assert.Equal(0, _client.InFlight);
        post.Dispose();
        head.Dispose();
        refused.Dispose();
    }

    [Fact]
    public void A_stopped_routine_cancels_its_request()
    {
        // The gate's task is never completed, so this request can end only by the client giving it
        // up.
        _host.Respond(Answers.After(new TaskCompletionSource().Task, Answers.Text("never")));
        var op = _client.PostForm(_host.Url("/hang"), Form(("command", "hang")));
        var routine = _waiter.Wait(op);
        Stepping.WaitFor(() => !_host.Requests.IsEmpty);

        _waiter.StopRoutine(routine);

        // The cancellation is checked at both ends: the host sees the client go, and the operation
        // still finishes, as a network error with its own text and without a log entry.
        Stepping.WaitFor(() => !_host.Aborted.IsEmpty);
        _w.Clock.StepUntil(() => op.IsDone);
        Assert.True(op.IsNetworkError);
        Assert.Equal("the request was cancelled", op.Error);
        Assert.Empty(_w.Log.Entries);
    }

    [Fact]
    public void An_answer_that_does_not_come_in_time_is_a_network_error()
    {
        // This client has its own short timeout and is not registered with the runtime, so the
        // test disposes it.
        using var client = new WebClient(new WebClientOptions { Timeout = TimeSpan.FromSeconds(0.25) });
        _host.Respond(Answers.After(new TaskCompletionSource().Task, Answers.Text("never")));

        var op = Run(client.PostForm(_host.Url("/hang"), Form(("command", "hang"))));

        Assert.True(op.IsNetworkError);
        Assert.Equal("no answer within 0.25 seconds", op.Error);
    }

    /// <summary>
    /// Only names go through the theory data; Fault turns each into an answer and its expected
    /// results, and throws for a name it does not know, so a new fault is added in both places. In
    /// "redirect chain" the path /c0 leads to /c1, that to /c2 and so on: no address comes twice,
    /// so only the limit on the number of redirects ends it.
    /// </summary>
    public static TheoryData<string> Faults => new()
    {
        "status 500", "status 404", "empty 200", "garbage", "truncated", "5 MiB with a length", "5 MiB without a length",
        "redirect to ftp", "redirect to plain http elsewhere", "redirect loop", "redirect chain", "refused connection", "refused scheme",
    };

    /// <summary>What each fault gives: network error, HTTP error, status, error text, body text, refused by the client's own rules.</summary>
    private (Func<HttpContext, Task>? Answer, string Address, bool Network, bool Http, int Status, string Error, string? Text, bool Refused) Fault(string name) => name switch
    {
        "status 500" => (Answers.Status(500, "oops"), "/x", false, true, 500, "HTTP 500 Internal Server Error", "oops", false),
        "status 404" => (Answers.Status(404), "/x", false, true, 404, "HTTP 404 Not Found", "", false),
        "empty 200" => (Answers.Status(200), "/x", false, false, 200, "", "", false),
        "garbage" => (Answers.Bytes([0xFF, 0xFE, 0x00, 0x80, (byte)'=', 0xC3], "text/plain"), "/x", false, false, 200, "", null, false),
        "truncated" => (Answers.Truncated("SUCCESS=YES__AND__CARD", 500), "/x", true, false, 0, "", null, false),
        "5 MiB with a length" => (Answers.Bytes(new byte[5 * MiB], "text/plain"), "/x", true, false, 200,
            $"the answer is {5 * MiB} bytes long; at most {MiB} are accepted", "", true),
        "5 MiB without a length" => (Answers.Chunked(5 * MiB), "/x", true, false, 200,
            $"the answer is more than {MiB} bytes long; at most {MiB} are accepted", "", true),
        "redirect to ftp" => (Answers.Redirect("ftp://127.0.0.1/elsewhere"), "/x", true, false, 0,
            "the scheme \"ftp\" is not allowed (only http and https are)", "", true),
        "redirect to plain http elsewhere" => (Answers.Redirect("http://cards.example.invalid/x", 307), "/x", true, false, 0,
            "plain http to the host \"cards.example.invalid\" is not allowed (only loopback hosts and those the settings name)", "", true),
        "redirect loop" => (Answers.Redirect("/x"), "/x", true, false, 0, "the redirects go round in a loop", "", false),
        "redirect chain" => (context => Answers.Redirect("/c" + (int.Parse(context.Request.Path.Value![2..]) + 1))(context), "/c0", true, false, 0, "more than 10 redirects", "", false),
        "refused connection" => (null, LoopbackHost.ClosedPortUrl() + "/x", true, false, 0, "", "", false),
        "refused scheme" => (null, "file:///etc/passwd", true, false, 0, "the scheme \"file\" is not allowed (only http and https are)", "", true),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_fault_ends_in_a_finished_operation_that_says_what_went_wrong(string name)
    {
        // Some expected values mean "not checked": a status of 0 and a null text. An empty error
        // text means only that the operation must have an error exactly when it failed.
        var fault = Fault(name);
        // Respond is called even for a fault without an answer, because it empties Requests, which
        // the last check relies on. The 500 would show up as an HTTP error if such a request
        // reached the host after all.
        _host.Respond(fault.Answer ?? Answers.Status(500));
        // A path goes to the host; anything else is already a whole address, such as the closed
        // port's or the refused scheme's.
        string address = fault.Address.StartsWith('/') ? _host.Url(fault.Address) : fault.Address;

        var op = Run(_client.PostForm(address, Form(("command", "fault"))));

        Assert.Equal((fault.Network, fault.Http), (op.IsNetworkError, op.IsHttpError));
        Assert.Equal(!fault.Network && !fault.Http, op.IsSuccess);
        if (fault.Status > 0)
            Assert.Equal(fault.Status, op.StatusCode);
        if (fault.Error.Length > 0)
            Assert.StartsWith(fault.Error, op.Error);
        else
            Assert.Equal(fault.Network || fault.Http, op.Error != "");
        if (fault.Text is not null)
            Assert.Equal(fault.Text, op.Text);
        // Refused covers the address rules and the size cap, also when they strike after a
        // redirect or after status 200 has arrived. A redirect loop, too many redirects, a
        // broken-off answer and a refused connection are network errors but not refusals.
        Assert.Equal(fault.Refused, op.IsRefused);
        // The caller logs a failure as its own (the image cache, the server's outage line): the client adds none.
        Assert.Empty(_w.Log.Entries);
        // A refused scheme must be caught before anything is sent.
        if (name == "refused scheme")
            Assert.Empty(_host.Requests);
    }

    [Fact]
    public void Garbage_and_a_body_of_exactly_the_cap_still_arrive_as_text()
    {
        _host.Respond(Answers.Bytes([0xFF, (byte)'a', (byte)'=', (byte)'b'], "text/plain"));
        // The byte 0xFF cannot occur in UTF-8, so it is replaced by U+FFFD and the rest of the
        // text is kept.
        Assert.Equal("\uFFFDa=b", Post("/g", ("command", "g")).Text);

        // The cap is inclusive: 1,048,576 bytes are accepted. Each "x" is one byte, so the text
        // has that length too.
        _host.Respond(Answers.Bytes(Enumerable.Repeat((byte)'x', MiB).ToArray(), "text/plain"));
        _waiter.ResumedAtFrame = -1;
        var op = Post("/big", ("command", "big"));
        Assert.True(op.IsSuccess);
        Assert.Equal(MiB, op.Text.Length);
    }

    /// <summary>
    /// The same letter ö is the single byte 0xF6 in iso-8859-1, 0xF6 0x00 in utf-16 and 0xC3 0xB6
    /// in UTF-8, so a wrong choice of character set shows in the text. A missing or unknown name
    /// falls back to UTF-8, and a leading byte order mark is dropped.
    /// </summary>
    [Theory]
    [InlineData("text/plain; charset=iso-8859-1", new byte[] { 0x47, 0x72, 0xF6, 0xDF, 0x65 }, "Größe")]
    [InlineData("text/plain; charset=\"utf-16\"", new byte[] { 0x47, 0x00, 0xF6, 0x00 }, "Gö")]
    [InlineData("text/plain", new byte[] { 0x47, 0xC3, 0xB6 }, "Gö")]
    [InlineData("text/plain; charset=no-such-set", new byte[] { 0x47, 0xC3, 0xB6 }, "Gö")]
    [InlineData("text/plain; charset=utf-8", new byte[] { 0xEF, 0xBB, 0xBF, 0x53, 0x3D, 0x59 }, "S=Y")]
    public void The_text_is_read_in_the_named_character_set_else_utf8(string contentType, byte[] body, string text)
    {
        _host.Respond(Answers.Bytes(body, contentType));

        Assert.Equal(text, Post("/t", ("command", "t")).Text);
    }

    /// <summary>
    /// 307 and 308 repeat the POST with its form; 302 and 303 turn it into a GET without a body.
    /// </summary>
    [Theory]
    [InlineData(307, "POST", "command=again")]
    [InlineData(308, "POST", "command=again")]
    [InlineData(303, "GET", "")]
    [InlineData(302, "GET", "")]
    public void Allowed_redirects_are_followed_the_way_browsers_follow_them(int status, string method, string form)
    {
        _host.Respond(Answers.ByPath(("/old", Answers.Redirect("/new", status)), ("/new", Answers.Text("SUCCESS=YES__AND__moved=1"))));

        var op = Post("/old", ("command", "again"));

        Assert.Equal("SUCCESS=YES__AND__moved=1", op.Text);
        // The host has recorded both requests by now; the last is the one that followed the
        // redirect.
        var second = _host.Requests.Last();
        Assert.Equal((method, "/new"), (second.Method, second.Path));
        // The GET has no body, so it is not given to FormBodyReader, which would fail on the
        // missing multipart content type.
        Assert.Equal(form, string.Join("&", second.Body.Length == 0 ? [] : FormBodyReader.Fields(second).Select(f => f.Name + "=" + f.Value)));
    }

    [Fact]
    public void Head_reports_the_status_and_reads_no_body()
    {
        // The 5 MiB length would be over the cap for a POST. For HEAD it is only a header, so the
        // operation must succeed with an empty text.
        _host.Respond(Answers.ByPath(("/big", Answers.Bytes(new byte[5 * MiB], "text/html")), ("/gone", Answers.Status(405))));

        var ok = Run(_client.Head(_host.Url("/big")));
        _waiter.ResumedAtFrame = -1;
        var refused = Run(_client.Head(_host.Url("/gone")));

        Assert.Equal((true, 200, ""), (ok.IsSuccess, ok.StatusCode, ok.Text));
        Assert.Equal((true, 405), (refused.IsHttpError, refused.StatusCode));
        Assert.All(_host.Requests, r => Assert.Equal("HEAD", r.Method));
        Assert.Empty(_w.Log.Entries);
    }

    [Fact]
    public void The_runtime_disposes_its_client_and_a_runtime_without_one_says_so()
    {
        // A world of its own is needed, since the constructor has already given the class's world
        // a client.
        using var w = new TestWorld();
        var e = Assert.Throws<InvalidOperationException>(() => WebClient.Of(w.Runtime));
        Assert.Contains("no web client", e.Message);

        var client = new WebClient();
        w.Runtime.Services.Set(client);
        Assert.Same(client, WebClient.Of(w.Runtime));
        w.Runtime.Dispose();
        // Using the client after its runtime is gone must not throw: the operation is still handed
        // out and ends as a network error.
        var op = client.Head(_host.Url("/"));
        w.Clock.StepUntil(() => op.IsDone);
        Assert.True(op.IsNetworkError);
    }
}
