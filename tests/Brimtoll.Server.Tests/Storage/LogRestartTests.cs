using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Data.Sqlite;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>
/// SQLite starts its write-ahead log over by itself once a checkpoint has copied every frame and the next write
/// begins; the keeper of the log's cap must see that, or it counts frames the file no longer holds and stalls the
/// writes for checkpoints long before the log is near its cap.
/// </summary>
public sealed class LogRestartTests
{
    private const int CapMegabytes = 16;

    [Fact]
    public async Task ALogThatStartsOverByItselfNeverNearsTheCap()
    {
        var log = new CollectedLog();
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?> { ["Brimtoll:SqliteWalCapMegabytes"] = $"{CapMegabytes}" },
            configure: log.AddTo);
        var player = await server.Client.NewPlayerAsync();
        var database = server.WalFile[..^"-wal".Length];
        await using var checkpoints = new SqliteConnection($"Data Source={database};Pooling=False");
        await checkpoints.OpenAsync();
        long largest = 0;

        // Each game written is copied back at once, so every next write starts the log over: it stays a few pages
        // long, while the pages written add up to several times the cap.
        for (var game = 0; game < 2500; game++)
        {
            await server.Client.GetDeckAsync(player, TestDecks.Fifty);
            await using var passive = checkpoints.CreateCommand();
            passive.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
            await passive.ExecuteNonQueryAsync();
            largest = Math.Max(largest, new FileInfo(server.WalFile).Length);
        }

        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("seven eighths", StringComparison.Ordinal));
        Assert.True(largest < 1024 * 1024, $"the log reached {largest} bytes");
    }
}
