using System.Data.Common;
using Brimtoll.Server.Health;
using Npgsql;

namespace Brimtoll.Server.Storage;

/// <summary>
/// PostgreSQL takes concurrent writers: a write of several statements runs in a transaction on a
/// connection of its own; one-statement writes (the requests' own) are committed in groups by a few
/// write lanes (<see cref="PostgresWriteLanes"/>), or each on its own when there are none.
/// Several server processes can share the database.
/// </summary>
public sealed class PostgresDatabase : Database
{
    private readonly NpgsqlDataSource _source;
    private readonly WriteHealth _health;
    private readonly PostgresWriteLanes? _lanes;

    /// <param name="writeLanes">Connections that commit one-statement writes in groups; 0 runs each write on its own.</param>
    /// <param name="batchSize">Largest number of writes a lane commits in one transaction.</param>
    public PostgresDatabase(string connectionString, WriteHealth? health = null, int writeLanes = 0, int batchSize = 1)
    {
        _health = health ?? WriteHealth.Unwatched;
        _source = NpgsqlDataSource.Create(Tuned(connectionString));
        _lanes = writeLanes > 0 ? new PostgresWriteLanes(_source, writeLanes, batchSize) : null;
    }

    public override SqlDialect Dialect => SqlDialect.Postgres;

    /// <summary>
    /// Defaults for what the operator's connection string leaves open. Most requests are
    /// one statement without a transaction, so many of them share few connections
    /// (multiplexing: one write to the socket for a whole batch of requests) instead of
    /// each taking a connection of its own. The server runs a handful of statements again
    /// and again, so each connection prepares them once. It keeps no session state (its
    /// only lock is taken per transaction), so a connection back from the pool needs no
    /// reset, which otherwise cost statements of its own on every request.
    /// </summary>
    public static string Tuned(string connectionString)
    {
        var given = new DbConnectionStringBuilder { ConnectionString = connectionString }.Keys.Cast<string>()
            .Select(k => k.Replace(" ", "", StringComparison.Ordinal)).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (!given.Contains("Multiplexing"))
            builder.Multiplexing = true;
        if (!given.Contains("MaxAutoPrepare"))
            builder.MaxAutoPrepare = 32;
        if (!given.Contains("AutoPrepareMinUsages"))
            builder.AutoPrepareMinUsages = 2;
        if (!given.Contains("NoResetOnClose"))
            builder.NoResetOnClose = true;
        return builder.ConnectionString;
    }

    public override Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default) =>
        Watched(async () =>
        {
            await using var connection = await _source.OpenConnectionAsync(cancel);
            await using var transaction = await connection.BeginTransactionAsync(cancel);
            using var session = new DbSession(connection, SqlDialect.Postgres, cacheCommands: false) { Transaction = transaction };
            var result = await work(session);
            await transaction.CommitAsync(cancel);
            return result;
        });

    public override Task<T> WriteStatementAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default) =>
        Watched(() => _lanes is not null ? _lanes.WriteAsync(work) : RunAsync(work, cancel));

    /// <summary>A write whose outcome the health of writes hears of.</summary>
    private async Task<T> Watched<T>(Func<Task<T>> write)
    {
        try
        {
            var result = await write();
            _health.Succeeded();
            return result;
        }
        catch (Exception e)
        {
            _health.Failed(e);
            throw;
        }
    }

    public override Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default) => RunAsync(work, cancel);

    private async Task<T> RunAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel)
    {
        await using var connection = await _source.OpenConnectionAsync(cancel);
        using var session = new DbSession(connection, SqlDialect.Postgres, cacheCommands: false);
        return await work(session);
    }

    public override async ValueTask DisposeAsync()
    {
        if (_lanes is not null)
            await _lanes.DisposeAsync();
        await _source.DisposeAsync();
    }
}
