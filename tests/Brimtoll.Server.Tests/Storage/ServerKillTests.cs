using Brimtoll.Server.Storage;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Data.Sqlite;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>
/// The server process killed outright in the middle of writes, twice: every swipe it had
/// answered is in the database afterwards, the write-ahead log it left is emptied at the
/// next start, and the players pick up their games where the database has them.
/// </summary>
public sealed class ServerKillTests
{
    private const int CapMegabytes = 1;
    private const long CapBytes = CapMegabytes * 1024L * 1024;
    private const int Players = 24;
    private const int AnswersBeforeKill = 300;

    [Fact]
    public async Task EveryAnsweredSwipeSurvivesAKillAndTheLogIsUnderItsCapAfterRestart()
    {
        using var folder = new TempFolder("brimtoll-kill");
        var data = folder.Combine("data");
        var decks = folder.Combine("decks");
        TestDecks.WriteTo(decks);
        var wal = Path.Combine(data, DatabaseFactory.SqliteFileName + "-wal");
        var settings = new Dictionary<string, string> { ["Brimtoll__SqliteWalCapMegabytes"] = $"{CapMegabytes}", ["Brimtoll__StatsLogSeconds"] = "0" };
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        var answered = new List<(string Player, int Played, string Card)>();

        var server = await ServerChild.StartAsync(data, decks, settings);
        var client = new GameClient(http, server.Endpoint);
        var players = new List<string>();
        for (var i = 0; i < Players; i++)
        {
            players.Add(await client.NewPlayerAsync());
            await client.GetDeckAsync(players[^1], TestDecks.Fifty);
        }

        for (var round = 0; round < 2; round++)
        {
            // Each player swipes on, taking its place from the server first, as a client
            // coming back after a lost answer does; the server dies under them.
            using (server)
            {
                var killed = 0;
                var count = 0;
                await Task.WhenAll(players.Select(async player =>
                {
                    try
                    {
                        var state = (await client.PostAsync(("userId", player), ("command", "getGame"))).Answer;
                        while (state.Get("gameover") == "NO" && Volatile.Read(ref killed) == 0)
                        {
                            var swiped = await client.SwipeAsync(player, "left", ("currentcard", state["currentcard"]));
                            Assert.True(swiped.IsSuccess, swiped.Text);
                            lock (answered)
                                answered.Add((player, swiped.Int("cardsplayed"), swiped["oldcard"]));
                            if (Interlocked.Increment(ref count) == AnswersBeforeKill && Interlocked.Exchange(ref killed, 1) == 0)
                                server.Kill();
                            state = swiped;
                        }
                    }
                    catch (HttpRequestException)
                    {
                        // The server is gone: the request in flight may or may not have been written.
                    }
                }));
                Assert.Equal(1, killed);
            }
            var left = new FileInfo(wal).Length;
            // Zero is possible too: the kill may come just after the log was restarted.
            Assert.True(left < CapBytes, $"the killed server left a log of {left} bytes");

            server = await ServerChild.StartAsync(data, decks, settings);
            client = new GameClient(http, server.Endpoint);
            Assert.True(new FileInfo(wal).Length < CapBytes, $"log of {new FileInfo(wal).Length} bytes after the restart");
        }

        using (server)
        {
            Assert.True(answered.Count >= 2 * AnswersBeforeKill);
            await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(data, DatabaseFactory.SqliteFileName), Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            await connection.OpenAsync();
            var recorded = new HashSet<(string, int, string)>();
            await using (var command = connection.CreateCommand())
            {
                command.CommandText = "SELECT g.player_id, s.position + 1, s.card_id FROM swipes s JOIN games g ON g.id = s.game_id";
                await using var reader = await command.ExecuteReaderAsync();
                while (await reader.ReadAsync())
                    recorded.Add((reader.GetString(0), reader.GetInt32(1), reader.GetString(2)));
            }
            Assert.All(answered, swipe => Assert.Contains(swipe, recorded));
            await using (var command = connection.CreateCommand())
            {
                // Positions and swipes agree: nothing half written.
                command.CommandText = "SELECT COUNT(*) FROM games g WHERE g.position <> (SELECT COUNT(*) FROM swipes s WHERE s.game_id = g.id)";
                Assert.Equal(0L, (long)(await command.ExecuteScalarAsync())!);
            }
        }
    }
}
