using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Brimtoll.Server.Storage;

/// <summary>
/// One connection, and the transaction of a write. Commands come from here so that
/// the long-lived SQLite writer can keep its statements prepared across requests.
/// Commands handed out belong to the session: callers do not dispose them.
/// </summary>
public sealed class DbSession : IDisposable
{
    private readonly Dictionary<string, DbCommand>? _cache;
    private readonly List<DbCommand> _owned = [];
    private readonly SqliteStatements? _statements;

    public DbSession(DbConnection connection, SqlDialect dialect, bool cacheCommands)
    {
        Connection = connection;
        Dialect = dialect;
        _cache = cacheCommands ? new Dictionary<string, DbCommand>(StringComparer.Ordinal) : null;
        if (cacheCommands && connection is SqliteConnection sqlite)
            _statements = new SqliteStatements(sqlite);
    }

    public DbConnection Connection { get; }

    public SqlDialect Dialect { get; }

    public DbTransaction? Transaction { get; set; }

    public DbCommand Command(string sql)
    {
        if (_cache is not null && _cache.TryGetValue(sql, out var cached))
        {
            cached.Parameters.Clear();
            cached.Transaction = Transaction;
            return cached;
        }
        var command = Connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = Transaction;
        if (_cache is not null)
            _cache[sql] = command;
        else
            _owned.Add(command);
        return command;
    }

    /// <summary>
    /// Runs a statement that returns no rows and answers the rows it changed. On the
    /// SQLite writer it runs synchronously on a prepared statement of its own.
    /// </summary>
    public Task<int> ExecuteAsync(string sql, params ReadOnlySpan<StatementParameter> parameters)
    {
        if (_statements is not null)
            return Task.FromResult(_statements.Execute(sql, parameters));
        var command = Command(sql);
        foreach (var parameter in parameters)
            command.With(parameter.Name, parameter.Value);
        return command.ExecuteNonQueryAsync();
    }

    public void Dispose()
    {
        _statements?.Dispose();
        foreach (var command in _owned)
            command.Dispose();
        _owned.Clear();
        if (_cache is null)
            return;
        foreach (var command in _cache.Values)
            command.Dispose();
        _cache.Clear();
    }
}
