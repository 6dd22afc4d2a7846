using System.Diagnostics;
using Brimtoll.Server.Tests.Infrastructure;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>
/// SQLite's write-ahead log stays under its cap however long the writes go on, readers
/// beside them or not, and is emptied when they stop.
/// </summary>
public sealed class WriteAheadLogTests
{
    private const int CapMegabytes = 2;
    private const long CapBytes = CapMegabytes * 1024L * 1024;

    [Fact]
    public async Task SustainedWritesKeepTheLogUnderItsCap()
    {
        await using var server = await RunningServer.StartAsync(new Dictionary<string, string?> { ["Brimtoll:SqliteWalCapMegabytes"] = $"{CapMegabytes}" });
        var players = await Task.WhenAll(Enumerable.Range(0, 32).Select(async _ =>
        {
            var player = await server.Client.NewPlayerAsync();
            await server.Client.GetDeckAsync(player, TestDecks.Fifty);
            return player;
        }));
        long largest = 0;
        var writing = true;

        // 32 players swipe through their decks at once: 1600 writes, several times the cap,
        // while others keep reading their games the whole time.
        var readers = Enumerable.Range(0, 8).Select(async r =>
        {
            var reads = 0;
            while (Volatile.Read(ref writing))
            {
                Assert.True((await server.Client.PostAsync(("userId", players[r]), ("command", "getGame"))).Answer.IsSuccess);
                reads++;
            }
            return reads;
        }).ToList();
        await Task.WhenAll(players.Select(async player =>
        {
            for (var i = 0; i < 50; i++)
            {
                Assert.True((await server.Client.SwipeAsync(player, "left")).IsSuccess);
                var size = File.Exists(server.WalFile) ? new FileInfo(server.WalFile).Length : 0;
                InterlockedMax(ref largest, size);
            }
        }));
        Volatile.Write(ref writing, false);
        Assert.All(await Task.WhenAll(readers), reads => Assert.True(reads > 0));

        Assert.True(largest > 0, "the writes went through the log");
        Assert.True(largest < CapBytes, $"the log reached {largest} bytes, over its cap of {CapBytes}");
    }

    [Fact]
    public async Task AWriterIdleForAMomentEmptiesTheLog()
    {
        await using var server = await RunningServer.StartAsync();
        var player = await server.Client.NewPlayerAsync();
        await server.Client.GetDeckAsync(player, TestDecks.Fifty);
        Assert.True(new FileInfo(server.WalFile).Length > 0);

        // Waits for the idle checkpoint, not for a time: it comes a moment after the last write.
        var waited = Stopwatch.StartNew();
        while (new FileInfo(server.WalFile).Length > 0 && waited.Elapsed < TimeSpan.FromSeconds(10))
            await Task.Delay(20);

        Assert.Equal(0, new FileInfo(server.WalFile).Length);
        Assert.True((await server.Client.SwipeAsync(player, "right")).IsSuccess);
    }

    private static void InterlockedMax(ref long target, long value)
    {
        var seen = Interlocked.Read(ref target);
        while (value > seen && Interlocked.CompareExchange(ref target, value, seen) != seen)
            seen = Interlocked.Read(ref target);
    }
}
