/*
 * Runs two servers in the test process on one PostgreSQL database, each with its own address and
 * services. The tests send one player's requests to both, so a server that trusted only its own
 * memory would give a wrong answer. The first plays a game in turns, the second sends each swipe
 * to both servers at the same moment and counts the stored rows, and the third imports a deck on
 * one side and waits for the other to notice it.
 */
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
        // The player is created on the left and the game on the right, so each server needs rows
        // the other one wrote.
        var deck = await right.Client.GetDeckAsync(player, TestDecks.Trio);
        var first = await left.Client.SwipeAsync(player, "left");
        var second = await right.Client.SwipeAsync(player, "right");
        var third = await left.Client.SwipeAsync(player, "left");

        // Each server must go on from the card the other has just reached; a stale position would
        // show up as a different old card.
        Assert.Equal(deck["currentcard"], first["oldcard"]);
        Assert.Equal(first["currentcard"], second["oldcard"]);
        // The deck has three cards, so the third swipe ends the game.
        Assert.Equal(("YES", 0), (third["gameover"], third.Int("cardsleft")));
    }

    [ServerFact]
    public async Task TwoServersServeOnePlayerPopulationAndRecordEverySwipeOnce()
    {
        var database = await PostgresCluster.CreateDatabaseAsync();
        await using var left = await RunningServer.StartAsync(new Dictionary<string, string?> { ["ConnectionStrings:Postgres"] = database });
        await using var right = await RunningServer.StartAsync(new Dictionary<string, string?> { ["ConnectionStrings:Postgres"] = database });
        GameClient[] servers = [left.Client, right.Client];
        Assert.NotEqual(left.BaseUrl, right.BaseUrl);
        const int players = 16;

        // Each player alternates between the servers, and every turn is sent to both at once,
        // as a client retrying on the other server behind a load balancer would.
        var plays = await Task.WhenAll(Enumerable.Range(0, players).Select(async p =>
        {
            // Even-numbered players register on the left and start their game on the right,
            // odd-numbered ones the other way round.
            var player = await servers[p % 2].NewPlayerAsync();
            var state = await servers[(p + 1) % 2].GetDeckAsync(player, TestDecks.Fifty);
            var accepted = new List<string>();
            for (var turn = 0; turn < 50; turn++)
            {
                // Naming the current card makes the two requests the same swipe: without it, the
                // later one could be taken as a swipe of the next card and both would succeed.
                var both = await Task.WhenAll(servers.Select(s => s.SwipeAsync(player, "left", ("currentcard", state["currentcard"]))));
                // One success and one refusal are both required, so a swipe accepted twice fails
                // here, and so does one refused twice.
                var won = Assert.Single(both, r => r.IsSuccess);
                // After the last card, a loser that starts late finds the game over instead.
                var reason = Assert.Single(both, r => !r.IsSuccess).Get("REASON");
                Assert.True(reason == "card already swiped" || (turn == 49 && reason == "game over"), reason);
                accepted.Add(won["oldcard"]);
                // Only the winner's answer carries the next card, which both requests of the
                // following turn must name.
                state = won;
            }
            Assert.Equal("YES", state["gameover"]);
            return (player, accepted);
        }));

        foreach (var (player, accepted) in plays)
        {
            // Fifty different cards in fifty turns means that none was skipped or dealt twice.
            Assert.Equal(50, accepted.Distinct().Count());
            var recorded = await RowCounts.CountAsync(left.Database,
                "SELECT COUNT(*) FROM swipes s JOIN games g ON g.id = s.game_id WHERE g.player_id = @p", ("@p", player));
            var distinct = await RowCounts.CountAsync(left.Database,
                "SELECT COUNT(DISTINCT s.card_id) FROM swipes s JOIN games g ON g.id = s.game_id WHERE g.player_id = @p", ("@p", player));
            // Equal counts rule out a card stored twice; fifty of each rules out a lost one.
            Assert.Equal((50L, 50L), (recorded, distinct));
        }
        // In total 16 * 50 = 800 rows; since the database is new, a swipe booked under a wrong
        // player would show too.
        Assert.Equal(players * 50, await RowCounts.CountAsync(left.Database, "SELECT COUNT(*) FROM swipes"));
    }

    [ServerFact]
    public async Task ADeckImportedThroughOneServerReachesTheOther()
    {
        var database = await PostgresCluster.CreateDatabaseAsync();
        await using var left = await RunningServer.StartAsync(new Dictionary<string, string?> { ["ConnectionStrings:Postgres"] = database });
        // Only the right server gets the short refresh interval, as it is the one that has to pick
        // up the deck by itself.
        await using var right = await RunningServer.StartAsync(new Dictionary<string, string?>
        {
            ["ConnectionStrings:Postgres"] = database,
            ["Brimtoll:DeckRefreshSeconds"] = "1",
        });
        using var folder = new TempFolder();
        File.WriteAllText(folder.Combine("late.yaml"), "id: late\nname: Late\ncards:\n  - name: A\n    rule: Fine.\n");

        // The importer is called directly on the left server, so nothing in this test tells the
        // right one about the deck.
        await left.Services.GetRequiredService<DeckImporter>().ImportAsync(folder.Path);

        var catalogue = right.Services.GetRequiredService<DeckCatalogue>();
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Looks again every 50 ms for up to ten seconds, which leaves room for several one-second
        // refreshes on a slow machine and still ends if the deck never comes.
        while (catalogue.Find("late") is null && waited.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(50);
        Assert.NotNull(catalogue.Find("late"));
    }
}
