/*
 * Asks a running server for its root, health, metrics and images over HTTP, and checks statuses
 * and text. The tests share one server through the class fixture, so its metric counters carry
 * over from one test to the next. A test that needs a count therefore either relies on commands
 * the other tests here do not send, or compares a reading before with one after. Requests whose
 * exact path or headers matter go through RawHttp, the others through HttpClient.
 */
using System.Net;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Endpoints;

/// <summary>The site root the client probes, the health endpoint, and image addresses that must not resolve.</summary>
public sealed class SiteTests(SqliteServerFixture fixture) : IClassFixture<SqliteServerFixture>
{
    private RunningServer Server => fixture.Server;

    [Theory]
    [InlineData("GET")]
    [InlineData("HEAD")]
    public async Task TheSiteRootAnswers200(string method)
    {
        using var response = await Server.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), Server.BaseUrl + "/"));

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    [Fact]
    public async Task HealthReportsTheDatabase()
    {
        using var response = await Server.Http.GetAsync(Server.BaseUrl + "/health");

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("Healthy", await response.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task MetricsCountEachCommandItsRefusalsAndItsTimes()
    {
        for (var i = 0; i < 2; i++)
            await Server.Client.PostAsync(("command", "getServerUrl"));
        // No player is called "none", so the swipe is refused. It must still be timed: the
        // duration count for "swipe" below is 1 as well.
        await Server.Client.PostAsync(("userId", "none"), ("command", "swipe"), ("direction", "left"), ("cardDirection", "left"));
        // A body the server does not read as a command has no command name to be counted under;
        // its refusal is expected under "unread".
        await RawHttp.SendAsync(Server.BaseUrl, "POST /brimtoll/sendRequest.php HTTP/1.1\nContent-Type: text/plain\nContent-Length: 1\n", "x"u8.ToArray());

        using var response = await Server.Http.GetAsync(Server.BaseUrl + "/metrics");
        var lines = (await response.Content.ReadAsStringAsync()).Split('\n');

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.StartsWith("text/plain", response.Content.Headers.ContentType?.ToString());
        Assert.Contains("brimtoll_requests_total{command=\"getServerUrl\"} 2", lines);
        Assert.Contains("brimtoll_refusals_total{command=\"getServerUrl\"} 0", lines);
        Assert.Contains("brimtoll_refusals_total{command=\"swipe\"} 1", lines);
        Assert.Contains("brimtoll_refusals_total{command=\"unread\"} 1", lines);
        // Histogram buckets are cumulative, so the "+Inf" bucket holds both getServerUrl requests
        // however long they took.
        Assert.Contains("brimtoll_request_duration_seconds_bucket{command=\"getServerUrl\",le=\"+Inf\"} 2", lines);
        Assert.Contains("brimtoll_request_duration_seconds_count{command=\"swipe\"} 1", lines);
        // Only the start of the line is checked, because the number depends on which tests ran
        // before on the shared server.
        Assert.Contains(lines, l => l.StartsWith("brimtoll_responses_total{status=\"2xx\"} ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("/images/trio/../../appsettings.json")]
    [InlineData("/images/trio/..%2f..%2fappsettings.json")]
    [InlineData("/images/%2e%2e/%2e%2e/appsettings.json")]
    [InlineData("/images/trio/%2e%2e%2fdecks%2ftrio.yaml")]
    [InlineData("/images/trio/art%2fblue.png")]
    [InlineData("/images/trio/RED-CARD.PNG")]
    [InlineData("/images/TRIO/red-card.png")]
    [InlineData("/images/trio/missing.png")]
    [InlineData("/images/trio/red-card.png.bak")]
    [InlineData("/images/fifty/red-card.png/..")]
    public async Task AnAddressOutsideTheCatalogueFindsNothing(string path)
    {
        // HttpClient would resolve the dot segments before sending; the raw request keeps the path
        // as the case writes it.
        var response = await RawHttp.SendAsync(Server.BaseUrl, $"GET {path} HTTP/1.1\n");

        Assert.Contains(response.Status, new[] { 400, 404 });
        Assert.DoesNotContain("Brimtoll", response.Body);
    }

    [Fact]
    public async Task TheSameImageIsServedUnderEachDeck()
    {
        var response = await RawHttp.SendAsync(Server.BaseUrl, "GET /images/fifty/red-card.png HTTP/1.1\n");

        Assert.Equal(200, response.Status);
    }

    [Fact]
    public async Task MetricsCarryTheHttpServerKestrelAndRuntimeSeriesBesideTheServersOwn()
    {
        // A histogram shows no series until something is recorded, so one request has to finish
        // before the metrics are read.
        await Server.Http.GetStringAsync(Server.BaseUrl + "/");

        var text = await Server.Http.GetStringAsync(Server.BaseUrl + "/metrics");
        // Drops blank and "#" lines, then cuts each at the first brace or space:
        // brimtoll_requests_total{command="other"} 3 becomes brimtoll_requests_total.
        var names = text.Split('\n').Where(l => l.Length > 0 && l[0] != '#').Select(l => l.Split('{', ' ')[0]).ToHashSet();

        Assert.Superset(new HashSet<string>
        {
            "brimtoll_requests_total", "http_server_request_duration_seconds_count", "kestrel_active_connections",
            "dotnet_gc_collections_total", "dotnet_process_cpu_time_seconds_total",
        }, names);
        Assert.DoesNotContain("otel_scope", text);
    }

    [Fact]
    public async Task ImagesHaveTheirOwnCounterSoAClientsDownloadsCanBeTold()
    {
        async Task<(long Images, long Other)> Counts()
        {
            var lines = (await Server.Http.GetStringAsync(Server.BaseUrl + "/metrics")).Split('\n');
            // The prefix runs through the closing brace and the space, so only the exact label
            // matches; the value is what follows the last space. A series without a line yet
            // counts as 0.
            long Of(string series) => lines.FirstOrDefault(l => l.StartsWith($"brimtoll_requests_total{{command=\"{series}\"}} ", StringComparison.Ordinal)) is { } line
                ? long.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture)
                : 0;
            return (Of("images"), Of("other"));
        }

        var before = await Counts();
        await RawHttp.SendAsync(Server.BaseUrl, "GET /images/fifty/red-card.png HTTP/1.1\n");
        await RawHttp.SendAsync(Server.BaseUrl, "GET /images/trio/missing.png HTTP/1.1\n");
        var after = await Counts();

        // The missing image counts like the found one, hence 2. Exactly one metrics request
        // separates the two readings, hence 1 for the others.
        Assert.Equal(before.Images + 2, after.Images);
        // The metrics requests themselves are the only other addresses asked meanwhile.
        Assert.Equal(before.Other + 1, after.Other);
    }
}
