/*
 * Drives the RequestLogging middleware directly, with no server. Each test builds it through
 * Middleware around a stub for the next step, invokes it with a bare POST context, then reads the
 * shared _stats and _log. The stubs fill in the RequestLogFeature that the middleware must have
 * put on the context before it calls them.
 */
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Logging;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Options;

namespace Brimtoll.Server.Tests.Logging;

/// <summary>Every request is counted; a line per request only when asked for, with the status the client got.</summary>
public sealed class RequestLoggingTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so counts and lines start empty and
    /// Assert.Single sees one request.
    /// </summary>
    private readonly RequestStats _stats = new();
    private readonly ListLogger<RequestLogging> _log = new();

    [Fact]
    public async Task AFailingRequestIsCountedAndLoggedWithTheStatus500ItEndsIn()
    {
        // The stub throws without setting a status, so the context still says 200; the middleware
        // has to count and log 500 itself, and let the exception through.
        var logging = Middleware(requestLog: true, _ => throw new InvalidOperationException("broken"));

        await Assert.ThrowsAsync<InvalidOperationException>(() => logging.InvokeAsync(Context("/brimtoll/sendRequest.php")));

        // The index is the first digit of the status: 5 for 500, 2 for 200.
        Assert.Equal(1, _stats.Snapshot().StatusClasses[5]);
        Assert.Equal(0, _stats.Snapshot().StatusClasses[2]);
        Assert.Contains(" 500 ", Assert.Single(_log.Lines).Text);
    }

    [Fact]
    public async Task ByDefaultNoLineIsWrittenButTheRequestCounts()
    {
        var logging = Middleware(requestLog: false, GameRequest("swipe", refusal: "game over"));

        await logging.InvokeAsync(Context("/brimtoll/sendRequest.php"));

        Assert.Empty(_log.Lines);
        var swipe = Assert.Single(_stats.Snapshot().Series);
        // A refused game request still ends in status 200; it counts once under its command and
        // once as refused.
        Assert.Equal(("swipe", 1L, 1L), (swipe.Name, swipe.Latency.Count, swipe.Refused));
    }

    [Fact]
    public async Task WithTheRequestLogOnEachRequestGetsALine()
    {
        var logging = Middleware(requestLog: true, GameRequest("getDeck", refusal: null));

        await logging.InvokeAsync(Context("/brimtoll/sendRequest.php"));

        var line = Assert.Single(_log.Lines).Text;
        Assert.StartsWith("POST /brimtoll/sendRequest.php 200 ", line);
        // A dash stands for a missing player or refusal. What lies between the checked start and
        // end is not compared.
        Assert.EndsWith("command=getDeck player=- refusal=-", line);
    }

    /// <summary>
    /// Path and method are the same in both cases, so IsGameRequest alone decides which series a
    /// request without a command falls in.
    /// </summary>
    [Theory]
    [InlineData(true, RequestStats.Unread)]
    [InlineData(false, RequestStats.Other)]
    public async Task RequestsWithoutACommandCountApart(bool gameRequest, string series)
    {
        var logging = Middleware(requestLog: false, context =>
        {
            context.Features.Get<RequestLogFeature>()!.IsGameRequest = gameRequest;
            return Task.CompletedTask;
        });

        await logging.InvokeAsync(Context("/anything"));

        Assert.Equal(series, Assert.Single(_stats.Snapshot().Series).Name);
    }

    private RequestLogging Middleware(bool requestLog, RequestDelegate next) =>
        new(next, _log, _stats, Options.Create(new ServerSettings { RequestLog = requestLog }));

    private static RequestDelegate GameRequest(string command, string? refusal) => context =>
    {
        var feature = context.Features.Get<RequestLogFeature>()!;
        (feature.IsGameRequest, feature.Command, feature.Refusal) = (true, command, refusal);
        return Task.CompletedTask;
    };

    private static DefaultHttpContext Context(string path) => new() { Request = { Method = "POST", Path = path } };
}
