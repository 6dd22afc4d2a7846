using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// The web client's two deadlines: one for the answer's headers, one for the whole exchange with its body; and the
/// wait for the program's own server, which counts against neither. The deadlines here are tiny, the servers real.
/// </summary>
public sealed class WebDeadlineTests : IClassFixture<LoopbackHostFixture>, IDisposable
{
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

    private static WebClient Client(TimeSpan? ready = null) =>
        new(new WebClientOptions { FirstByteTimeout = FirstByte, Timeout = Whole, ReadyTimeout = ready ?? TimeSpan.FromSeconds(60) });

    private WebOperation Run(WebOperation operation)
    {
        _waiter.ResumedAtFrame = -1;
        _waiter.Wait(operation);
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
        using var silent = new TcpStaller([], TimeSpan.Zero);
        using var dribbling = new TcpStaller(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 2\r\n\r\nOK"), TimeSpan.FromSeconds(1));
        using var client = Client();
        var form = new WebForm().Add("command", "stall");
        // The slow answer's body comes after the headers' deadline has long passed, but within the whole one.
        _host.Respond(server.Contains("in time")
            ? Answers.Paced(TimeSpan.FromSeconds(0.1), ["SUCCESS", "=", "YES", "__AND__", "slow=1"])
            : Answers.Paced(TimeSpan.FromSeconds(0.05), Answers.Endless("x")));
        var watch = System.Diagnostics.Stopwatch.StartNew();

        var op = Run(server switch
        {
            "accepts and says nothing" => client.PostForm(silent.Url("/x"), form),
            "sends its headers a byte at a time" => client.PostForm(dribbling.Url("/x"), form),
            "says nothing to a HEAD" => client.Head(silent.Url("/")),
            "sends the headers, then an image that never ends" => client.GetImage(_host.Url("/art.png")),
            _ => client.PostForm(_host.Url("/x"), form),
        });

        Assert.Equal(error, op.Error);
        Assert.Equal(error.Length > 0, op.IsNetworkError);
        if (error.Length == 0)
            Assert.Equal("SUCCESS=YES__AND__slow=1", op.Text);
        // Neither deadline cuts a request short (timers may fire a tick early).
        var deadline = error.StartsWith("no answer") ? FirstByte : error.Length > 0 ? Whole : TimeSpan.Zero;
        Assert.True(watch.Elapsed >= deadline * 0.9, $"ended after {watch.Elapsed}");
        Assert.Empty(_w.Log.Entries);
    }

    [Fact]
    public void The_deadlines_start_once_the_programs_own_server_listens_not_while_the_request_waits_for_it()
    {
        using var client = Client();
        // A slow start: the server listens only after both deadlines would have passed had they run from the request.
        client.Ready = Task.Delay(Whole + FirstByte * 2);
        _host.Respond(Answers.Text("SUCCESS=YES"));

        var op = Run(client.PostForm(_host.Url("/x"), new WebForm().Add("command", "first")));

        Assert.Equal(("", "SUCCESS=YES"), (op.Error, op.Text));
        Assert.True(client.Ready.IsCompleted);
    }

    [Fact]
    public void A_start_that_never_ends_fails_each_request_after_its_own_wait_and_a_later_one_goes_through_once_it_listens()
    {
        using var client = Client(ready: TimeSpan.FromSeconds(0.2));
        var start = new TaskCompletionSource();
        client.Ready = start.Task;
        _host.Respond(Answers.Text("SUCCESS=YES"));

        var early = Run(client.PostForm(_host.Url("/x"), new WebForm().Add("command", "early")));
        start.SetResult();
        var later = Run(client.PostForm(_host.Url("/x"), new WebForm().Add("command", "later")));

        Assert.Equal((true, "the program's own server did not start within 0.2 seconds"), (early.IsNetworkError, early.Error));
        Assert.Equal(("", "SUCCESS=YES"), (later.Error, later.Text));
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
        _waiter.ResumedAtFrame = -1;
        _waiter.Wait(op);

        if (start.EndsWith("waits"))
            End();
        _w.Clock.StepUntil(() => _waiter.ResumedAtFrame >= 0);

        Assert.Equal((true, error), (op.IsNetworkError, op.Error));
        Assert.Empty(_host.Requests);
    }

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
