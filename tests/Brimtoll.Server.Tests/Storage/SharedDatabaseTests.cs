using Brimtoll.Server.Decks;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Extensions.DependencyInjection;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>Two server processes behind a load balancer, sharing one PostgreSQL database.</summary>
public sealed class SharedDatabaseTests : IPostgresSuite
{
    [ServerFact]
    public async Task AGameStartedOnOneServerContinuesOnTheOther()
    {
        var database = await PostgresCluster.CreateDatabaseAsync();
        await using var left = await RunningServer.StartAsync(new Dictionary<string, string?> { ["ConnectionStrings:Postgres"] = database });
        await using var right = await RunningServer.StartAsync(new Dictionary<string, string?> { ["ConnectionStrings:Postgres"] = database });

        var player = await left.Client.NewPlayerAsync();
        var deck = await right.Client.GetDeckAsync(player, TestDecks.Trio);
        var first = await left.Client.SwipeAsync(player, "left");
        var second = await right.Client.SwipeAsync(player, "right");
        var third = await left.Client.SwipeAsync(player, "left");

        Assert.Equal(deck["currentcard"], first["oldcard"]);
        Assert.Equal(first["currentcard"], second["oldcard"]);
        Assert.Equal(("YES", 0), (third["gameover"], third.Int("cardsleft")));
    }

    [ServerFact]
    public async Task ADeckImportedThroughOneServerReachesTheOther()
    {
        var database = await PostgresCluster.CreateDatabaseAsync();
        await using var left = await RunningServer.StartAsync(new Dictionary<string, string?> { ["ConnectionStrings:Postgres"] = database });
        await using var right = await RunningServer.StartAsync(new Dictionary<string, string?>
        {
            ["ConnectionStrings:Postgres"] = database,
            ["Brimtoll:DeckRefreshSeconds"] = "1",
        });
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("late.yaml"), "id: late\nname: Late\ncards:\n  - name: A\n    rule: Fine.\n");

        await left.Services.GetRequiredService<DeckImporter>().ImportAsync(folder.Path);

        var catalogue = right.Services.GetRequiredService<DeckCatalogue>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (catalogue.Find("late") is null && waited.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(50);
        Assert.NotNull(catalogue.Find("late"));
    }
}
