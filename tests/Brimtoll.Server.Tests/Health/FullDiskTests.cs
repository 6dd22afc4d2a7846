using System.Net;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Health;

/// <summary>
/// SQLite's writer meets a full disk: SQLite's page limit, lowered on the writer's own connection, fails every write
/// that grows the file with "database or disk is full", as a full disk does, and raising it again is space returning.
/// </summary>
public sealed class FullDiskTests
{
    [Fact]
    public async Task FailingWritesLogOneLineMakeHealthAndReadinessUnhealthyAndRecover()
    {
        var log = new CollectedLog();
        await using var server = await RunningServer.StartAsync(configure: log.AddTo);
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => server.Client.NewPlayerAsync()));
        Assert.Equal(HttpStatusCode.OK, (await server.Http.GetAsync(server.BaseUrl + "/health")).StatusCode);

        await SetPageLimitAsync(server, grow: false);
        var refusals = 0;
        foreach (var round in Enumerable.Range(0, 40))
        {
            var replies = await Task.WhenAll(players.Select(p => server.Client.PostAsync(("userId", p), ("command", "getDeck"), ("deckid", TestDecks.Fifty))));
            refusals += replies.Count(r => r.Answer.Get("REASON") == "server error, try again");
        }
        var failing = await server.Http.GetAsync(server.BaseUrl + "/health");
        var failingText = await failing.Content.ReadAsStringAsync();
        var ready = await server.Http.GetAsync(server.BaseUrl + "/health/ready");
        var live = await server.Http.GetAsync(server.BaseUrl + "/health/live");
        await SetPageLimitAsync(server, grow: true);
        var recovered = await server.Client.GetDeckAsync(players[0], TestDecks.Fifty);
        var healthy = await server.Http.GetAsync(server.BaseUrl + "/health");

        Assert.True(refusals > 100, $"{refusals} requests met the full disk");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, failing.StatusCode);
        Assert.StartsWith("Unhealthy\nwrites: writes failing since ", failingText);
        Assert.Contains("SQLite error 13/13 (database or disk is full)", failingText);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.StatusCode);
        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        Assert.Equal("YES", recovered["SUCCESS"]);
        Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
        var warnings = log.Lines.Where(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Warning).Select(l => l.Text).ToList();
        Assert.Single(warnings);
        Assert.StartsWith("Writes are failing: SqliteException (SQLite error 13/13 (database or disk is full))", warnings[0]);
        Assert.Single(log.Lines, l => l.Text.StartsWith("Writes succeed again after ", StringComparison.Ordinal));
    }

    /// <summary>Runs on the writer's connection, where the limit stays: no larger than the file is now, or far larger.</summary>
    private static Task SetPageLimitAsync(RunningServer server, bool grow) =>
        server.Database.WriteAsync(async session =>
        {
            var pages = Convert.ToInt64(await session.Command("PRAGMA page_count").ExecuteScalarAsync());
            await session.Command($"PRAGMA max_page_count = {(grow ? 1L << 30 : pages)}").ExecuteScalarAsync();
            return pages;
        });
}
