using System.Threading.Channels;
using Npgsql;

namespace Brimtoll.Server.Storage;

/// <summary>
/// Group commit for PostgreSQL's one-statement writes. At synchronous_commit=on every commit waits for
/// the disk, so a few lanes, each on a connection of its own, take whatever writes are queued and run
/// them one after another in one transaction with one commit. A request still hears its result only after
/// that commit. Writes of one lane run in the order they were queued. A write that fails takes its
/// transaction with it; the others are then run again each alone, so only it fails. A failed commit is
/// not repeated: its outcome is unknown, and a write that did commit must not be stored twice.
/// </summary>
internal sealed class PostgresWriteLanes : IAsyncDisposable
{
    private readonly NpgsqlDataSource _source;
    private readonly int _batchSize;
    private readonly Channel<QueuedWrite> _queue = Channel.CreateUnbounded<QueuedWrite>(new UnboundedChannelOptions { SingleReader = false });
    private readonly Task[] _lanes;

    public PostgresWriteLanes(NpgsqlDataSource source, int lanes, int batchSize)
    {
        _source = source;
        _batchSize = Math.Max(1, batchSize);
        _lanes = Enumerable.Range(0, Math.Max(1, lanes)).Select(_ => Task.Run(LaneAsync)).ToArray();
    }

    public Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work)
    {
        var item = new QueuedWrite<T>(work);
        if (!_queue.Writer.TryWrite(item))
            throw new ObjectDisposedException(nameof(PostgresWriteLanes), "The database is shutting down.");
        return item.Task;
    }

    private async Task LaneAsync()
    {
        var batch = new List<QueuedWrite>(_batchSize);
        var reader = _queue.Reader;
        while (await reader.WaitToReadAsync())
        {
            while (batch.Count < _batchSize && reader.TryRead(out var item))
                batch.Add(item);
            if (batch.Count > 0)
                await RunBatchAsync(batch);
            batch.Clear();
        }
    }

    private async Task RunBatchAsync(IReadOnlyList<QueuedWrite> batch)
    {
        try
        {
            await using var connection = await _source.OpenConnectionAsync();
            await using (var transaction = await connection.BeginTransactionAsync())
            {
                using var session = new DbSession(connection, SqlDialect.Postgres, cacheCommands: false) { Transaction = transaction };
                try
                {
                    foreach (var item in batch)
                        await item.RunAsync(session);
                }
                catch (Exception) when (batch.Count > 1)
                {
                    await transaction.RollbackAsync();
                    foreach (var item in batch)
                        await RunBatchAsync([item]);
                    return;
                }
                await transaction.CommitAsync();
            }
        }
        catch (Exception error)
        {
            foreach (var item in batch)
                item.Fail(error);
            return;
        }
        foreach (var item in batch)
            item.Commit();
    }

    public async ValueTask DisposeAsync()
    {
        // Queued writes finish first, so a graceful shutdown loses nothing already accepted.
        _queue.Writer.TryComplete();
        await Task.WhenAll(_lanes);
    }
}
