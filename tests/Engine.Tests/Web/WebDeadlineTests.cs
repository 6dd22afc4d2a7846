/*
 * Drives a WebClient against real loopback servers while two clocks are stepped by hand: _time,
 * which runs the client's deadlines, and the test world's frame clock, which resumes the routine
 * waiting on an operation. A typical test starts a request, waits in real time until the server or
 * client has reached the point of interest, and steps _time up to or past a deadline. It then runs
 * frames until the waiter resumes and checks the operation's Error and Text. The step must follow
 * the wait, since time stepped before a deadline has started does not count against it.
 */
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// The web client's two deadlines: one for the answer's headers, one for the whole exchange with its body; and the
/// wait for the program's own server, which counts against neither. The servers are real; the deadlines run on a
/// clock the tests step once they have seen what they watch (the request at the server, the headers at the client).
/// </summary>
public sealed class WebDeadlineTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
    /// <summary>
    /// The expected messages spell these values out as "0.2 seconds" and "1.5 seconds", so a change
    /// here must be made in Stalls too.
    /// </summary>
    private static readonly TimeSpan FirstByte = TimeSpan.FromSeconds(0.2);
    private static readonly TimeSpan Whole = TimeSpan.FromSeconds(1.5);

    private readonly LoopbackHost _host;
    private readonly TestWorld _w = new();
    private readonly Waiter _waiter;

    public WebDeadlineTests(LoopbackHostFixture fixture)
    {
        _host = fixture.Host;
        _waiter = _w.Object("waiter").AddComponent<Waiter>();
    }

    public void Dispose() => _w.Dispose();

    private readonly SteppedTime _time = new();

    /// <summary>
    /// Unless a test passes its own ready wait, 60 seconds applies. That is far beyond the largest
    /// step taken with it (1.9 seconds), so the wait for the server cannot be what ends those
    /// requests.
    /// </summary>
    private WebClient Client(TimeSpan? ready = null) =>
        new(new WebClientOptions { FirstByteTimeout = FirstByte, Timeout = Whole, ReadyTimeout = ready ?? TimeSpan.FromSeconds(60), Time = _time });

    private WebOperation Run(WebOperation operation)
    {
        // The waiter is reused within a test, so without this reset a second Run would see the
        // earlier frame number and return before its own operation had ended.
        _waiter.ResumedAtFrame = -1;
        _waiter.Wait(operation);
        // Frames here have zero length, and _time is not moved. The waiter's routine disposes the
        // operation as it finishes, so the tests read Error and Text from a disposed operation.
        _w.Clock.StepUntil(() => _waiter.ResumedAtFrame >= 0);
        return operation;
    }

    public static TheoryData<string, string> Stalls => new()
    {
        // the server, the error the request ends with ("" for success)
        { "accepts and says nothing", "no answer within 0.2 seconds" },
        { "sends its headers a byte at a time", "no answer within 0.2 seconds" },
        { "sends the headers, then a body that never ends", "the answer did not finish within 1.5 seconds" },
        { "sends the headers, then an image that never ends", "the answer did not finish within 1.5 seconds" },
        { "says nothing to a HEAD", "no answer within 0.2 seconds" },
        { "sends the headers at once and the body slowly, in time", "" },
    };

    [Theory]
    [MemberData(nameof(Stalls))]
    public void A_request_to_a_stalling_server_fails_as_a_network_error_naming_the_deadline_that_passed(string server, string error)
    {
        using var silent = new TcpStaller([]);
        // The bytes stop in the middle of a header name, so the client never sees a complete set
        // of headers.
        using var dribbling = new TcpStaller(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-"));
        using var client = Client();
        var form = new WebForm().Add("command", "stall");
        var rest = new TaskCompletionSource();
        // Only the "in time" row gets a body that can finish, once rest is completed; the other
        // rows wait on a task that nobody completes.
        _host.Respond(server.Contains("in time")
            ? Answers.HeadersThen("SUCCESS=YES", rest.Task, "__AND__slow=1")
            : Answers.HeadersThen("x", new TaskCompletionSource().Task));

        var op = server switch
        {
            "accepts and says nothing" => client.PostForm(silent.Url("/x"), form),
            "sends its headers a byte at a time" => client.PostForm(dribbling.Url("/x"), form),
            "says nothing to a HEAD" => client.Head(silent.Url("/")),
            "sends the headers, then an image that never ends" => client.GetImage(_host.Url("/art.png")),
            _ => client.PostForm(_host.Url("/x"), form),
        };
        // True for the three rows whose headers arrive. "sends its headers a byte at a time" does
        // not match, because of "its".
        bool headers = server.StartsWith("sends the headers", StringComparison.Ordinal);
        // Each row without headers connects to just one of the two stallers, so a sum above zero
        // means that its request has arrived.
        Stepping.WaitFor(() => headers ? op.HasHeaders : silent.Stalled + dribbling.Stalled > 0);
        if (server.Contains("in time"))
        {
            // Past the headers' deadline and up to the whole one's last moment, then the rest of the body.
            _time.Step(Whole - TimeSpan.FromMilliseconds(1));
            // The stepped clock now stands at 1.499 seconds and moves no further, so the rest of
            // the body may take any real time to arrive.
            rest.SetResult();
        }
        else
        {
            // Stepping only 0.2 seconds leaves the whole deadline 1.3 seconds to go, so the error
            // can only name the headers' one.
            _time.Step(headers ? Whole : FirstByte);
        }
        Run(op);

        Assert.Equal(error, op.Error);
        Assert.Equal(error.Length > 0, op.IsNetworkError);
        if (error.Length == 0)
            Assert.Equal("SUCCESS=YES__AND__slow=1", op.Text);
        Assert.Empty(_w.Log.Entries);
    }

    [Fact]
    public void The_deadlines_start_once_the_programs_own_server_listens_not_while_the_request_waits_for_it()
    {
        using var client = Client();
        var start = new TaskCompletionSource();
        client.Ready = start.Task;
        _host.Respond(Answers.Text("SUCCESS=YES"));

        var op = client.PostForm(_host.Url("/x"), new WebForm().Add("command", "first"));
        // A slow start: the server listens only after both deadlines would have passed had they run from the request.
        Stepping.WaitFor(() => _time.Pending > 0);
        // This is 1.5 + 0.4 = 1.9 seconds, past both deadlines but well inside the 60 second wait
        // for the server.
        _time.Step(Whole + FirstByte * 2);
        start.SetResult();
        Run(op);

        Assert.Equal(("", "SUCCESS=YES"), (op.Error, op.Text));
    }

    [Fact]
    public void A_start_that_never_ends_fails_each_request_after_its_own_wait_and_a_later_one_goes_through_once_it_listens()
    {
        using var client = Client(ready: TimeSpan.FromSeconds(0.2));
        var start = new TaskCompletionSource();
        client.Ready = start.Task;
        _host.Respond(Answers.Text("SUCCESS=YES"));

        var early = client.PostForm(_host.Url("/x"), new WebForm().Add("command", "early"));
        Stepping.WaitFor(() => _time.Pending > 0);
        _time.Step(TimeSpan.FromSeconds(0.2));
        Run(early);
        start.SetResult();
        var later = Run(client.PostForm(_host.Url("/x"), new WebForm().Add("command", "later")));

        Assert.Equal((true, "the program's own server did not start within 0.2 seconds"), (early.IsNetworkError, early.Error));
        Assert.Equal(("", "SUCCESS=YES"), (later.Error, later.Text));
        // The early request ended while still waiting for the server and was never sent, so the
        // host has seen only the later one.
        Assert.Single(_host.Requests);
    }

    [Theory]
    [InlineData("called off before the request", "the program's own server was stopped before it started")]
    [InlineData("called off while the request waits", "the program's own server was stopped before it started")]
    [InlineData("failed before the request", "the database is locked")]
    [InlineData("failed while the request waits", "the database is locked")]
    public void A_start_that_does_not_succeed_fails_the_request_saying_why_without_sending_it(string start, string error)
    {
        using var client = Client();
        var starting = new TaskCompletionSource();
        client.Ready = starting.Task;
        // Ends the start by cancellation or by an exception, whose message is expected unchanged
        // as the request's error. It is a local function so that a row can call it before or after
        // the request is made.
        void End()
        {
            if (start.StartsWith("called off"))
                starting.SetCanceled();
            else
                starting.SetException(new InvalidOperationException("the database is locked"));
        }
        if (start.EndsWith("before the request"))
            End();
        var op = client.PostForm(_host.Url("/x"), new WebForm().Add("command", "early"));
        // The steps of Run are written out so that End can fall between the start of the wait and
        // the first frame. _time is never stepped here, so no timeout can cause the failure.
        _waiter.ResumedAtFrame = -1;
        _waiter.Wait(op);

        if (start.EndsWith("waits"))
            End();
        _w.Clock.StepUntil(() => _waiter.ResumedAtFrame >= 0);

        Assert.Equal((true, error), (op.IsNetworkError, op.Error));
        Assert.Empty(_host.Requests);
    }

    /// <summary>
    /// Each row makes one of the three options zero or negative and leaves the other two valid, so
    /// the exception can only come from that one.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 60)]
    [InlineData(10, -1, 60)]
    [InlineData(10, 30, 0)]
    public void A_deadline_that_is_not_positive_is_refused_when_the_client_is_made(double firstByte, double whole, double ready)
    {
        var options = new WebClientOptions
        {
            FirstByteTimeout = TimeSpan.FromSeconds(firstByte), Timeout = TimeSpan.FromSeconds(whole), ReadyTimeout = TimeSpan.FromSeconds(ready),
        };

        Assert.Throws<ArgumentOutOfRangeException>(() => new WebClient(options));
    }

    [Fact]
    public void The_defaults_are_ten_seconds_to_the_headers_and_thirty_for_the_whole_exchange()
    {
        var options = new WebClientOptions();

        Assert.Equal((TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30)), (options.FirstByteTimeout, options.Timeout));
    }
}
