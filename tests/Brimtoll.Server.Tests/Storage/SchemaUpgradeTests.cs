/*
 * Fills a database that has only the first schema, then starts a server on it and plays on through
 * its public commands. The abstract class holds the scenario; each subclass supplies an empty
 * database and the settings that lead a server to that same database, so SQLite and PostgreSQL go
 * through identical steps. The rows are written with plain SQL, since they have to fit the first
 * schema and not the current one.
 */
using Brimtoll.Server.Players;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Extensions.Logging.Abstractions;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>A database written under the first schema: after the upgrade every player goes on with their newest game.</summary>
public abstract class SchemaUpgradeTests
{
    /// <summary>An empty database, and the settings that start a server on it.</summary>
    protected abstract Task<(Database Database, Dictionary<string, string?> Settings)> EmptyDatabaseAsync(TempFolder folder);

    [ServerFact]
    public async Task EachPlayerGoesOnWithTheirNewestGame()
    {
        using var folder = new TempFolder("brimtoll-upgrade");
        var (database, settings) = await EmptyDatabaseAsync(folder);
        // Three players cover the cases: several games to choose from, a single game, and none.
        var (twoGames, oneGame, noGame) = (PlayerId.New(), PlayerId.New(), PlayerId.New());
        // The database is disposed at the end of this block, before the server opens the same data
        // for itself.
        await using (database)
        {
            // Stops after the first migration; the remaining ones are left for the server's start
            // to apply.
            await database.MigrateAsync(upTo: 1);
            await database.WriteAsync(async session =>
            {
                foreach (var player in new[] { twoGames, oneGame, noGame })
                {
                    await session.Command("INSERT INTO players (id, created_at, last_start_at, start_count) VALUES (@p, 1, 1, 1)")
                        .With("@p", player).ExecuteNonQueryAsync();
                }
                // Written out of order: the newest game is the one with the highest identifier.
                foreach (var (id, player, position) in new[] { (20L, twoGames, 1L), (30L, oneGame, 2L), (10L, twoGames, 0L) })
                {
                    // The position counts the cards already swiped, so in "a,b,c" position 1 means
                    // that b is the current card. No swipe rows are written to go with it.
                    await session.Command("INSERT INTO games (id, player_id, deck_id, card_order, card_count, position, created_at, updated_at) " +
                                          "VALUES (@id, @p, 'trio', 'a,b,c', 3, @position, 1, 1)")
                        .With("@id", id).With("@p", player).With("@position", position).ExecuteNonQueryAsync();
                }
                return 0;
            });
        }

        await using var server = await RunningServer.StartAsync(settings);
        var client = server.Client;

        var current = (await client.PostAsync(("userId", twoGames), ("command", "getGame"))).Answer;
        // Game 20 wins over game 10, although 10 was inserted last; its position 1 gives trio.b.
        Assert.Equal(("20", "trio.b"), (current["gameid"], current["currentcard"]));
        var swiped = await client.SwipeAsync(twoGames, "left");
        // The swipe proves that the upgraded game can be written as well as read: b is played and
        // c comes up.
        Assert.Equal(("20", "trio.b", "trio.c"), (swiped["gameid"], swiped["oldcard"], swiped["currentcard"]));
        var other = (await client.PostAsync(("userId", oneGame), ("command", "getGame"))).Answer;
        Assert.Equal(("30", "trio.c"), (other["gameid"], other["currentcard"]));
        // A player without any game must not be given another player's game by the upgrade.
        Assert.Equal("no game started", (await client.PostAsync(("userId", noGame), ("command", "getGame"))).Answer.Get("REASON"));

        // A game started after the upgrade is the one played from then on.
        var started = await client.GetDeckAsync(noGame, TestDecks.Trio);
        Assert.Equal(started["gameid"], (await client.PostAsync(("userId", noGame), ("command", "getGame"))).Answer["gameid"]);
        Assert.True((await client.SwipeAsync(noGame, "right")).IsSuccess);
    }
}

public sealed class SqliteSchemaUpgradeTests : SchemaUpgradeTests
{
    /// <summary>
    /// The database file and the DataFolder setting must name the same folder, or the server would
    /// start on a fresh database and the test would find no players.
    /// </summary>
    protected override Task<(Database Database, Dictionary<string, string?> Settings)> EmptyDatabaseAsync(TempFolder folder)
    {
        var data = folder.Combine("data");
        Database database = new SqliteDatabase(Path.Combine(data, DatabaseFactory.SqliteFileName), 16, 64L * 1024 * 1024, NullLogger<SqliteDatabase>.Instance);
        return Task.FromResult((database, new Dictionary<string, string?> { ["Brimtoll:DataFolder"] = data }));
    }
}

/// <summary>
/// Each call creates its own database on the cluster, and one connection string serves both the
/// preparation and the server.
/// </summary>
public sealed class PostgresSchemaUpgradeTests : SchemaUpgradeTests, IPostgresSuite
{
    protected override async Task<(Database Database, Dictionary<string, string?> Settings)> EmptyDatabaseAsync(TempFolder folder)
    {
        var connection = await PostgresCluster.CreateDatabaseAsync();
        return (new PostgresDatabase(connection), new Dictionary<string, string?> { ["ConnectionStrings:Postgres"] = connection });
    }
}
