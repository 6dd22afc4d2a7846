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
}
