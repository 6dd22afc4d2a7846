/*
 * Runs units of work against PostgreSQL on connections drawn from one data source. WriteAsync
 * wraps the work in a transaction, while ReadAsync opens none. Each call builds its own DbSession,
 * which is disposed when the call ends, so the work must not keep it.
 */
using Npgsql;

namespace Brimtoll.Server.Storage;

/// <summary>
/// PostgreSQL takes concurrent writers, so each unit of work gets its own pooled
/// connection and transaction; several server processes can share the database.
/// </summary>
public sealed class PostgresDatabase : Database
{
    private readonly NpgsqlDataSource _source;

    public PostgresDatabase(string connectionString)
    {
        _source = NpgsqlDataSource.Create(connectionString);
    }

    public override SqlDialect Dialect => SqlDialect.Postgres;

    public override async Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        using var session = new DbSession(connection, SqlDialect.Postgres, cacheCommands: false) { Transaction = transaction };
        // If the work throws, the commit is skipped and disposing the transaction rolls everything
        // back. The caller gets the result only once the commit has succeeded.
        var result = await work(session);
        await transaction.CommitAsync(cancel);
        return result;
    }

    public override async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancel);
        using var session = new DbSession(connection, SqlDialect.Postgres, cacheCommands: false);
        return await work(session);
    }

    public override ValueTask DisposeAsync() => _source.DisposeAsync();
}
