/*
 * Runs the server's "backup" command in the test process against the data folder of a server that
 * is still running. One test keeps sixteen players swiping, notes which swipes were answered
 * before the backup began, and looks each of them up in the copy. The other points the command at
 * a file that exists and expects an error with the file left as it was.
 */
using System.Collections.Concurrent;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Data.Sqlite;

namespace Brimtoll.Server.Tests.Storage;

/// <summary>"backup PATH" copies the SQLite database while the server serves: the copy holds every swipe acknowledged before it began.</summary>
public sealed class BackupTests
{
    [Fact]
    public async Task ABackupUnderLoadHoldsEverySwipeAcknowledgedBeforeIt()
    {
        await using var server = await RunningServer.StartAsync();
        var data = Path.GetDirectoryName(server.WalFile)!;
        using var folder = new TempFolder();
        var copy = folder.Combine("brimtoll-backup.db");
        var players = await Task.WhenAll(Enumerable.Range(0, 16).Select(async _ =>
        {
            var player = await server.Client.NewPlayerAsync();
            await server.Client.GetDeckAsync(player, TestDecks.Fifty);
            return player;
        }));
        // Filled by all players at once, hence a concurrent queue; a swipe goes in only after its
        // successful answer has arrived.
        var acknowledged = new ConcurrentQueue<(string Player, string Card)>();
        // Set by the swipe that makes the count, so the test waits for what it counts and never on the clock.
        var counted = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var stop = new CancellationTokenSource();
        // At most 16 * 50 = 800 swipes can be made, so the 200 waited for leave plenty still to
        // come when the backup starts. ToList starts every player now; without it the lazy query
        // would run afresh each time it was enumerated.
        var swiping = players.Select(async player =>
        {
            for (var turn = 0; turn < 50 && !stop.IsCancellationRequested; turn++)
            {
                var swipe = await server.Client.SwipeAsync(player, turn % 2 == 0 ? "left" : "right");
                Assert.True(swipe.IsSuccess);
                acknowledged.Enqueue((player, swipe["oldcard"]));
                if (acknowledged.Count >= 200)
                    counted.TrySetResult();
            }
        }).ToList();
        // Waits for the swipes it counts (or for the swiping to have ended, when it failed).
        await Task.WhenAny(counted.Task, Task.WhenAll(swiping));

        // Taken before the command starts: a swipe answered during the backup may or may not be in
        // the copy, so only these are demanded of it.
        var before = acknowledged.ToArray();
        var code = await ServerProgram.RunAsync(["backup", copy, $"--Brimtoll:DataFolder={data}"]);
        await stop.CancelAsync();
        // WhenAny above does not throw when a player's task fails; awaiting them all here brings
        // such a failure out.
        await Task.WhenAll(swiping);

        Assert.Equal(0, code);
        // Read-only mode fails on a missing copy instead of creating an empty database, and
        // without pooling the file is closed before the temporary folder is removed.
        await using var backup = new SqliteConnection($"Data Source={copy};Mode=ReadOnly;Pooling=False");
        await backup.OpenAsync();
        Assert.Equal("ok", await ScalarAsync(backup, "PRAGMA integrity_check"));
        var missing = 0;
        foreach (var (player, card) in before)
        {
            // Exactly one row is required, so a swipe stored twice counts as wrong just as a lost
            // one does.
            if (Convert.ToInt64(await ScalarAsync(backup, "SELECT COUNT(*) FROM swipes s JOIN games g ON g.id = s.game_id WHERE g.player_id = @p AND s.card_id = @c",
                    ("@p", player), ("@c", card))) != 1)
                missing++;
        }
        Assert.Equal(0, missing);
    }

    [Fact]
    public async Task ABackupNeverWritesOverAFile()
    {
        await using var server = await RunningServer.StartAsync();
        using var folder = new TempFolder();
        var target = folder.Combine("taken.db");
        File.WriteAllText(target, "keep me");
        var errors = new StringWriter();

        var code = await ServerProgram.RunAsync(["backup", target, $"--Brimtoll:DataFolder={Path.GetDirectoryName(server.WalFile)}"], errors);

        Assert.Equal(1, code);
        // The exit code alone would not show that the file was spared, so its content is compared
        // too.
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Contains("already exists", errors.ToString());
    }

    private static async Task<object?> ScalarAsync(SqliteConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return await command.ExecuteScalarAsync();
    }
}
