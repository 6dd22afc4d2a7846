using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Brimtoll.Server.Storage;

/// <summary>
/// The SQLite writer's prepared statements, run straight on the connection's handle.
/// Each write statement through a command costs a data reader, an enumerator, a lookup
/// of every parameter by name and a binder per parameter; on the single writer that is a
/// third of a game's insert and is paid by every request. Here a statement is prepared
/// once with its parameter positions, and a run binds, steps and resets. Errors surface
/// as the same SqliteException the commands throw.
/// </summary>
internal sealed class SqliteStatements(SqliteConnection connection) : IDisposable
{
    private sealed record Prepared(sqlite3_stmt Statement, Dictionary<string, int> Positions);

    private readonly Dictionary<string, Prepared> _prepared = new(StringComparer.Ordinal);

    /// <summary>Runs one statement that returns no rows; answers the number of rows it changed.</summary>
    public int Execute(string sql, ReadOnlySpan<StatementParameter> parameters)
    {
        var prepared = _prepared.TryGetValue(sql, out var found) ? found : _prepared[sql] = Prepare(sql);
        var statement = prepared.Statement;
        var db = connection.Handle!;
        try
        {
            if (parameters.Length != prepared.Positions.Count)
                throw new InvalidOperationException($"The statement takes {prepared.Positions.Count} parameters, {parameters.Length} were given.");
            foreach (var parameter in parameters)
            {
                if (!prepared.Positions.TryGetValue(parameter.Name, out var position))
                    throw new InvalidOperationException($"The statement has no parameter {parameter.Name}.");
                Check(Bind(statement, position, parameter.Value), db);
            }
            var rc = raw.sqlite3_step(statement);
            if (rc is not (raw.SQLITE_DONE or raw.SQLITE_ROW))
                Check(rc, db);
            return raw.sqlite3_changes(db);
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    private Prepared Prepare(string sql)
    {
        var db = connection.Handle!;
        Check(raw.sqlite3_prepare_v2(db, sql, out var statement, out var tail), db);
        if (!string.IsNullOrWhiteSpace(tail))
        {
            statement.Dispose();
            throw new ArgumentException("One statement at a time.", nameof(sql));
        }
        var positions = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 1; i <= raw.sqlite3_bind_parameter_count(statement); i++)
            positions[raw.sqlite3_bind_parameter_name(statement, i).utf8_to_string()] = i;
        return new Prepared(statement, positions);
    }

    private static int Bind(sqlite3_stmt statement, int position, object? value) => value switch
    {
        null or DBNull => raw.sqlite3_bind_null(statement, position),
        long number => raw.sqlite3_bind_int64(statement, position, number),
        int number => raw.sqlite3_bind_int64(statement, position, number),
        bool flag => raw.sqlite3_bind_int64(statement, position, flag ? 1 : 0),
        string text => raw.sqlite3_bind_text(statement, position, text),
        byte[] bytes => raw.sqlite3_bind_blob(statement, position, bytes),
        _ => throw new ArgumentException($"No SQLite binding for {value.GetType().Name}.", nameof(value)),
    };

    private static void Check(int rc, sqlite3 db)
    {
        if (rc != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(rc, db);
    }

    public void Dispose()
    {
        foreach (var prepared in _prepared.Values)
            prepared.Statement.Dispose();
        _prepared.Clear();
    }
}
