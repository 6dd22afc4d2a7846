using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Brimtoll.Server.Storage;

/// <summary>
/// Copies the WAL back into the database file on its own connection and thread. A
/// checkpoint waits for the disk; done by the writer it would hold up every request
/// queued behind it. PASSIVE never blocks the writer or the readers.
/// </summary>
internal sealed class SqliteCheckpointer : IAsyncDisposable
{
    private static readonly TimeSpan Period = TimeSpan.FromMilliseconds(200);

    private readonly string _connectionString;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _loop;
    private int _dirty;

    public SqliteCheckpointer(string connectionString, ILogger log)
    {
        _connectionString = connectionString;
        _log = log;
        _loop = Task.Run(LoopAsync);
    }

    /// <summary>Called after each commit: there is something to copy.</summary>
    public void Notify() => Volatile.Write(ref _dirty, 1);

    private async Task LoopAsync()
    {
        using var timer = new PeriodicTimer(Period);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token))
            {
                if (Interlocked.Exchange(ref _dirty, 0) == 1)
                    Checkpoint("PASSIVE");
            }
        }
        catch (OperationCanceledException)
        {
            // Stopping.
        }
    }

    private void Checkpoint(string mode)
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA wal_checkpoint({mode})";
            command.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.LogWarning("SQLite checkpoint failed: {Code}", e.SqliteErrorCode);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        await _loop;
        // The writer has stopped: fold the whole WAL in and leave a small file behind.
        Checkpoint("TRUNCATE");
        _stop.Dispose();
    }
}
