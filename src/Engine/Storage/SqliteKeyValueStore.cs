using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// The durable store: one SQLite file with one table of name to value. Every write is its own committed
/// transaction (WAL journal, full sync) before the call returns; <see cref="SetAll"/> commits many as one. The file is held exclusively while the store
/// is open, so a second running copy of the program is refused at start-up instead of writing behind this
/// one's back. With <c>memoryCopy</c> all entries are also kept in memory for reads; writes go to the file
/// first and to the copy only when the file has taken them, so the file stays the truth.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get;
    private readonly SqliteCommand _has;
    private readonly SqliteCommand _set;
    private readonly SqliteParameter _getName, _hasName, _setName, _setValue;
    private readonly Dictionary<string, string>? _copy;
    private bool _disposed;

    public string Path { get; }

    private SqliteKeyValueStore(string path, SqliteConnection connection, bool memoryCopy)
    {
        Path = path;
        _connection = connection;
        (_get, _getName) = Prepare("SELECT value FROM entries WHERE name = $name");
        (_has, _hasName) = Prepare("SELECT 1 FROM entries WHERE name = $name");
        (_set, _setName) = Prepare("INSERT INTO entries (name, value) VALUES ($name, $value) ON CONFLICT (name) DO UPDATE SET value = excluded.value");
        _setValue = _set.Parameters.Add("$value", SqliteType.Text);
        if (memoryCopy)
            _copy = ReadAll();
    }

    /// <summary>
    /// Opens the store file, creating it (and its folder) when it does not exist. A file that is not a store,
    /// is corrupt, or is held by another running copy is a <see cref="StoreException"/>, and the file is left as it was.
    /// </summary>
    public static SqliteKeyValueStore Open(string path, bool memoryCopy = true)
    {
        path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file (and its lock) open after Dispose.
            Pooling = false,
            // The shortest wait the driver offers for a copy that is just shutting down.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
            // Read-only checks first: nothing is written until the file is known to be ours and sound.
            CheckIntegrity(connection, path);
            bool fresh = CheckSchema(connection, path);
            if (Scalar(connection, "PRAGMA journal_mode = WAL") is not "wal")
                throw new StoreException($"The store file {path} cannot use a write-ahead journal.");
            Execute(connection, "PRAGMA synchronous = FULL");
            // Takes the exclusive lock now (kept until the connection closes) and creates the table of a new store.
            Execute(connection, fresh
                ? "BEGIN EXCLUSIVE; CREATE TABLE entries (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID; COMMIT"
                : "BEGIN EXCLUSIVE; COMMIT");
            return new SqliteKeyValueStore(path, connection, memoryCopy);
        }
        catch (SqliteException e)
        {
            connection.Dispose();
            throw Explain(path, e);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public bool Has(string name)
    {
        ThrowIfDisposed();
        if (_copy is not null)
            return _copy.ContainsKey(name);
        _hasName.Value = name;
        return Run(() => _has.ExecuteScalar() is not null, "Reading");
    }

    public string Get(string name)
    {
        ThrowIfDisposed();
        if (_copy is not null)
            return _copy.TryGetValue(name, out var v) ? v : "";
        _getName.Value = name;
        return Run(() => _get.ExecuteScalar() as string ?? "", "Reading");
    }

    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfDisposed();
        _setName.Value = name;
        _setValue.Value = value;
        Run(() => _set.ExecuteNonQuery(), "Writing to");
        if (_copy is not null)
            _copy[name] = value;
    }

    /// <summary>
    /// Every entry in one transaction, committed (with one sync) before the call returns: a failure or a crash
    /// midway leaves none of them written. The memory copy takes them only after the commit.
    /// </summary>
    public void SetAll(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (name, value) in entries)
        {
            ArgumentNullException.ThrowIfNull(name, nameof(entries));
            ArgumentNullException.ThrowIfNull(value, nameof(entries));
        }
        ThrowIfDisposed();
        if (entries.Count == 0)
            return;
        Run(() =>
        {
            using var transaction = _connection.BeginTransaction();
            _set.Transaction = transaction;
            try
            {
                foreach (var (name, value) in entries)
                {
                    _setName.Value = name;
                    _setValue.Value = value;
                    _set.ExecuteNonQuery();
                }
                transaction.Commit();
            }
            finally
            {
                _set.Transaction = null;
            }
            return 0;
        }, "Writing to");
        if (_copy is not null)
        {
            foreach (var (name, value) in entries)
                _copy[name] = value;
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _get.Dispose();
        _has.Dispose();
        _set.Dispose();
        _connection.Dispose();
    }

    private (SqliteCommand, SqliteParameter) Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        var name = command.Parameters.Add("$name", SqliteType.Text);
        return (command, name);
    }

    private Dictionary<string, string> ReadAll()
    {
        var all = new Dictionary<string, string>(StringComparer.Ordinal);
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT name, value FROM entries";
        using var reader = command.ExecuteReader();
        while (reader.Read())
            all[reader.GetString(0)] = reader.GetString(1);
        return all;
    }

    private T Run<T>(Func<T> operation, string what)
    {
        try
        {
            return operation();
        }
        catch (SqliteException e)
        {
            throw new StoreException($"{what} the store file {Path} failed: {e.Message}", e);
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    private static void CheckIntegrity(SqliteConnection connection, string path)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            if (reader.GetString(0) != "ok")
                throw new StoreException($"The store file {path} is corrupt ({reader.GetString(0)}). It has been left as it is; move it away to start with an empty store.");
        }
    }

    /// <summary>True for an empty file (a new store); an existing store must have exactly our one table.</summary>
    private static bool CheckSchema(SqliteConnection connection, string path)
    {
        var tables = new List<string>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table'";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                tables.Add(reader.GetString(0));
        }
        if (tables.Count == 0)
            return true;
        var columns = new List<string>();
        if (tables is ["entries"])
        {
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT name FROM pragma_table_info('entries') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add(reader.GetString(0));
        }
        if (columns is not ["name", "value"])
            throw new StoreException($"The file {path} is a database but not a key-value store. It has been left as it is.");
        return false;
    }

    private static StoreException Explain(string path, SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteBusy or SqliteLocked => new StoreException(
            $"The store file {path} is in use by another running copy of the program. Close it and start again.", e),
        SqliteCorrupt or SqliteNotADatabase => new StoreException(
            $"The store file {path} is corrupt or not a database ({e.Message}). It has been left as it is; move it away to start with an empty store.", e),
        _ => new StoreException($"The store file {path} cannot be opened: {e.Message}", e),
    };

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
