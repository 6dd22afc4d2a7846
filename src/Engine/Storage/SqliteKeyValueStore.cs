using System.Diagnostics;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The durable store: one SQLite file with one table of name to value. Every write is its own committed
/// transaction (WAL journal, full sync) before the call returns; <see cref="SetAll"/> commits many as one. The file is held exclusively while the store
/// is open, so a second running copy of the program is refused at start-up instead of writing behind this
/// one's back. With <c>memoryCopy</c> entries read (or found absent) are kept in memory for later reads, filled
/// from the file on their first read rather than all at open, so opening a large store reads none of its entries;
/// writes go to the file first and to the copy only when the file has taken them, so the file stays the truth.
/// Nobody else writes the file while it is held, so a remembered entry stays right. The copy is bounded: it holds
/// about <see cref="MemoryCopyBudget"/> characters of names and values, the ones used most lately, and never an
/// entry over <see cref="LargestKeptEntry"/> (a picture kept as text), which is read from the file each time.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteIoError = 10, SqliteCorrupt = 11, SqliteCannotOpen = 14,
        SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _get;
    private readonly SqliteCommand _has;
    private readonly SqliteCommand _set;
    private readonly SqliteCommand _remove;
    private readonly SqliteParameter _getName, _hasName, _setName, _setValue, _removeName;
    /// <summary>About how many characters of names and values the memory copy holds at most.</summary>
    public const int MemoryCopyBudget = 2 << 20;

    /// <summary>The largest entry (name and value, in characters) the memory copy keeps.</summary>
    public const int LargestKeptEntry = 16 << 10;

    // Entries read or written lately, by name; null for a name the file does not hold.
    private readonly MemoryCopy? _copy;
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
        (_remove, _removeName) = Prepare("DELETE FROM entries WHERE name = $name");
        if (memoryCopy)
            _copy = new MemoryCopy();
    }

    /// <summary>
    /// Opens the store file, creating it (and its folder) when it does not exist. A file that is not a store, is
    /// corrupt, is read-only or is held by another running copy is a <see cref="StoreException"/> naming the file,
    /// and the file is left as it was: only a missing or zero-length file becomes a new store.
    /// </summary>
    public static SqliteKeyValueStore Open(string path, bool memoryCopy = true) => Open(path, memoryCopy, TimeSpan.FromSeconds(1));

    /// <param name="lockWait">How long to wait for a copy that holds the file, such as one that is just closing.</param>
    internal static SqliteKeyValueStore Open(string path, bool memoryCopy, TimeSpan lockWait)
    {
        path = System.IO.Path.GetFullPath(path);
        CheckPath(path);
        bool journalBefore = File.Exists(path + "-wal");
        SqliteConnection? connection = null;
        try
        {
            connection = OpenLocked(path, lockWait);
            bool fresh = new FileInfo(path).Length == 0;
            if (fresh)
            {
                Execute(connection, "CREATE TABLE entries (name TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID");
            }
            else
            {
                CheckLength(path);
                CheckIntegrity(connection, path);
                CheckSchema(connection, path);
            }
            // In exclusive locking mode the lock stays after the commit, until the connection closes.
            Execute(connection, "COMMIT");
            CheckpointOnClose(connection, true);
            if (Scalar(connection, "PRAGMA journal_mode = WAL") is not "wal")
                throw new StoreException($"The store file {path} cannot use a write-ahead journal.");
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "BEGIN EXCLUSIVE; COMMIT");
            return new SqliteKeyValueStore(path, connection, memoryCopy);
        }
        catch (SqliteException e)
        {
            Refuse(connection, path, journalBefore);
            throw Explain(path, e);
        }
        catch
        {
            Refuse(connection, path, journalBefore);
            throw;
        }
    }

    /// <summary>Closes a refused file and removes the empty journal that opening it left beside it.</summary>
    private static void Refuse(SqliteConnection? connection, string path, bool journalBefore)
    {
        connection?.Dispose();
        try
        {
            var journal = new FileInfo(path + "-wal");
            if (!journalBefore && journal.Exists && journal.Length == 0)
                journal.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only tidiness: the store file itself is as it was.
        }
    }

    /// <summary>
    /// A connection that holds the file's exclusive lock, taken before anything is read: of two copies starting
    /// together, the first to take it opens the store and the other is refused, and nobody changes the file while it
    /// is checked. An attempt that finds the file busy closes its connection before it tries again, because in
    /// exclusive locking mode a failed attempt would keep the shared lock it took on the way, and two copies
    /// each holding one would shut each other out until both gave up.
    /// </summary>
    private static SqliteConnection OpenLocked(string path, TimeSpan lockWait)
    {
        var text = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file (and its lock) open after Dispose.
            Pooling = false,
            // Once the lock is held nothing waits; the driver's own retries would only hide a fault.
            DefaultTimeout = 1,
        }.ToString();
        var waited = Stopwatch.StartNew();
        while (true)
        {
            var connection = new SqliteConnection(text);
            try
            {
                connection.Open();
                // Closing a database in write-ahead mode copies its journal into it: a refused file must stay as it was.
                CheckpointOnClose(connection, false);
                Execute(connection, "PRAGMA locking_mode = EXCLUSIVE");
                // On the native handle: the driver would retry a busy answer on its own for a second or more.
                int rc = raw.sqlite3_exec(connection.Handle, "BEGIN EXCLUSIVE");
                if (rc == raw.SQLITE_OK)
                    return connection;
                if (rc is not (SqliteBusy or SqliteLocked))
                    SqliteException.ThrowExceptionForRC(rc, connection.Handle);
            }
            catch
            {
                connection.Dispose();
                throw;
            }
            connection.Dispose();
            if (waited.Elapsed >= lockWait)
                throw InUse(path, null);
            // A copy that is closing lets go within moments; a random pause keeps two starting copies out of step.
            Thread.Sleep(Random.Shared.Next(5, 25));
        }
    }

    private static void CheckpointOnClose(SqliteConnection connection, bool on) =>
        SqliteException.ThrowExceptionForRC(raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, on ? 0 : 1, out _), connection.Handle);

    private static StoreException InUse(string path, Exception? inner) =>
        new($"The store file {path} is in use by another running copy of the program. Close it and start again.", inner);

    /// <summary>The folder can be made, and the path is a writable file or nothing yet.</summary>
    private static void CheckPath(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path)!;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreException($"The folder {folder} for the store file cannot be made: {e.Message}", e);
        }
        if (PathKinds.BrokenLink(path) is { } broken)
            throw new StoreException($"The store file {path} {broken}. Remove the link, or point it at a store file, and start again.");
        var kind = PathKinds.Of(path);
        if (kind is PathKind.Folder or PathKind.Other)
            throw new StoreException($"The store file {path} {PathKinds.NotAFile(path)}. Move it away to start with an empty store.");
        if (kind == PathKind.File && File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly))
            throw ReadOnly(path);
    }

    private static StoreException ReadOnly(string path, Exception? inner = null) => new(
        $"The store file {path} is read-only (or its folder is), so nothing could be saved. Make it writable, or move it away to start with an empty store.", inner);

    public bool Has(string name)
    {
        ThrowIfDisposed();
        if (_copy is not null && _copy.TryGet(name, out var value))
            return value is not null;
        FileReads++;
        _hasName.Value = name;
        bool held = Run(() => _has.ExecuteScalar() is not null, Reading);
        // The value itself is not read here: only an absence is worth keeping.
        if (!held)
            _copy?.Put(name, null);
        return held;
    }

    public string Get(string name)
    {
        ThrowIfDisposed();
        if (_copy is not null)
            return Remembered(name) ?? "";
        return Read(name) ?? "";
    }

    /// <summary>The entry's value from the memory copy, read from the file when the copy does not hold it.</summary>
    private string? Remembered(string name)
    {
        if (_copy!.TryGet(name, out var value))
            return value;
        value = Read(name);
        _copy.Put(name, value);
        return value;
    }

    /// <summary>Tests only: the copy's size in characters.</summary>
    internal long MemoryCopyChars => _copy?.Chars ?? 0;

    /// <summary>Tests only: reads that went to the file.</summary>
    internal int FileReads { get; private set; }

    private string? Read(string name)
    {
        FileReads++;
        _getName.Value = name;
        return Run(() => _get.ExecuteScalar() as string, Reading);
    }

    /// <summary>The file's entries, counted by one pass over its key index (a few milliseconds at 100,000 entries).</summary>
    public int Count
    {
        get
        {
            ThrowIfDisposed();
            return Run(() => Convert.ToInt32(Scalar(_connection, "SELECT count(*) FROM entries")), Reading);
        }
    }

    int? IKeyValueStore.Count => Count;

    public void Set(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        ThrowIfDisposed();
        _setName.Value = name;
        _setValue.Value = value;
        Run(() => _set.ExecuteNonQuery(), "Writing to");
        _copy?.Put(name, value);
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
                for (int i = 0; i < entries.Count; i++)
                {
                    BatchFault?.Invoke(i);
                    (_setName.Value, _setValue.Value) = (entries[i].Key, entries[i].Value);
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
                _copy.Put(name, value);
        }
    }

    /// <summary>
    /// The batch committed without waiting for the disk: a downloaded image is hundreds of kilobytes, and a sync for
    /// each of a deck's images on the main thread held frames up for tens of milliseconds. In write-ahead mode the
    /// commit is still whole, and the next synced commit syncs this one with it.
    /// </summary>
    public void SetAllUnsynced(IReadOnlyList<KeyValuePair<string, string>> entries)
    {
        ThrowIfDisposed();
        Run(() =>
        {
            Execute(_connection, "PRAGMA synchronous = NORMAL");
            return 0;
        }, "Writing to");
        try
        {
            SetAll(entries);
        }
        finally
        {
            Run(() =>
            {
                Execute(_connection, "PRAGMA synchronous = FULL");
                return 0;
            }, "Writing to");
        }
    }

    /// <summary>
    /// The entries removed in one transaction, committed without waiting for the disk (as <see cref="SetAllUnsynced"/>:
    /// what is removed is a cache); the memory copy forgets them after the commit.
    /// </summary>
    public void RemoveAll(IReadOnlyList<string> names)
    {
        ArgumentNullException.ThrowIfNull(names);
        foreach (var name in names)
            ArgumentNullException.ThrowIfNull(name, nameof(names));
        ThrowIfDisposed();
        if (names.Count == 0)
            return;
        Run(() =>
        {
            Execute(_connection, "PRAGMA synchronous = NORMAL");
            try
            {
                using var transaction = _connection.BeginTransaction();
                _remove.Transaction = transaction;
                try
                {
                    foreach (var name in names)
                    {
                        _removeName.Value = name;
                        _remove.ExecuteNonQuery();
                    }
                    transaction.Commit();
                }
                finally
                {
                    _remove.Transaction = null;
                }
            }
            finally
            {
                Execute(_connection, "PRAGMA synchronous = FULL");
            }
            return 0;
        }, "Writing to");
        if (_copy is not null)
        {
            foreach (var name in names)
                _copy.Put(name, null);
        }
    }

    /// <summary>Tests only: the connection's sync setting (2 is FULL).</summary>
    internal long Synchronous => Run(() => Convert.ToInt64(Scalar(_connection, "PRAGMA synchronous")), Reading);

    /// <summary>Tests only: called before each entry of a batch is written, inside its transaction, to make one fail midway.</summary>
    internal Action<int>? BatchFault;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _get.Dispose();
        _has.Dispose();
        _set.Dispose();
        _remove.Dispose();
        _connection.Dispose();
    }

    private (SqliteCommand, SqliteParameter) Prepare(string sql)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        var name = command.Parameters.Add("$name", SqliteType.Text);
        return (command, name);
    }

    private T Run<T>(Func<T> operation, string what)
    {
        try
        {
            return operation();
        }
        catch (SqliteException e)
        {
            var failure = new StoreException($"{what} the store file {Path} failed: {e.Message}", e);
            // A file that no longer reads (damaged under the running game) ends the frame with its error, even when
            // the code that read it goes on with a default: the player's data is not there to play on.
            if (what == Reading)
                Runtime.CurrentOrNull?.Fail(failure);
            throw failure;
        }
    }

    private const string Reading = "Reading";

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    /// <summary>
    /// A file cut short inside its last page passes the page check: the missing bytes read as zeros, which may
    /// well look like free space, until a later read needs them. A whole database is whole pages, as many as its
    /// header counts; the count is only held to when the header vouches for it and no journal may hold more pages.
    /// </summary>
    private static void CheckLength(string path)
    {
        var header = new byte[100];
        long length;
        using (var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            length = file.Length;
            if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length)
                return;
        }
        if (!header.AsSpan(0, 16).SequenceEqual("SQLite format 3\0"u8))
            return;
        int pageSize = header[16] << 8 | header[17];
        if (pageSize == 1)
            pageSize = 65536;
        if (pageSize < 512 || (pageSize & (pageSize - 1)) != 0)
            return;
        long pages = BigEndian(header, 28);
        bool counted = pages > 0 && BigEndian(header, 24) == BigEndian(header, 92);
        var journal = new FileInfo(path + "-wal");
        bool journalled = journal.Exists && journal.Length > 0;
        if (length % pageSize != 0 || (counted && !journalled && pages * pageSize != length))
        {
            throw new StoreException($"The store file {path} is corrupt (it is {length} bytes, "
                + (counted ? $"its header counts {pages} pages of {pageSize}" : $"not whole pages of {pageSize}")
                + "). It has been left as it is; move it away to start with an empty store.");
        }
    }

    private static long BigEndian(byte[] bytes, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at, 4));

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

    /// <summary>
    /// An existing file must hold our one table and nothing else (its own key index aside), keyed by name, with no
    /// entry lacking a name or a value: anything else is some other program's database.
    /// </summary>
    private static void CheckSchema(SqliteConnection connection, string path)
    {
        bool table = false, foreign = false;
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT type, name, tbl_name FROM sqlite_schema";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                string type = reader.GetString(0), name = reader.GetString(1), owner = reader.GetString(2);
                if (type == "table" && name == "entries")
                    table = true;
                else if (!(type == "index" && owner == "entries" && name.StartsWith("sqlite_autoindex_entries_", StringComparison.Ordinal)))
                    foreign = true;
            }
        }
        if (!table || foreign)
            throw Foreign(path, "");
        var columns = new List<(string Name, long Key)>();
        using (var command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, pk FROM pragma_table_info('entries') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                columns.Add((reader.GetString(0), reader.GetInt64(1)));
        }
        if (columns is not [("name", 1), ("value", 0)])
            throw Foreign(path, "");
        if (Scalar(connection, "SELECT 1 FROM entries WHERE name IS NULL OR value IS NULL LIMIT 1") is not null)
            throw Foreign(path, " (it holds an entry without a name or a value)");
    }

    private static StoreException Foreign(string path, string why) =>
        new($"The file {path} is a database but not a key-value store{why}. It has been left as it is; move it away to start with an empty store.");

    private static StoreException Explain(string path, SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteBusy or SqliteLocked => InUse(path, e),
        SqliteReadOnly => ReadOnly(path, e),
        SqliteIoError or SqliteCannotOpen when !Writable(path) => ReadOnly(path, e),
        SqliteCorrupt or SqliteNotADatabase => new StoreException(
            $"The store file {path} is corrupt or not a database ({e.Message}). It has been left as it is; move it away to start with an empty store.", e),
        _ => new StoreException($"The store file {path} cannot be opened: {e.Message}", e),
    };

    /// <summary>Whether the file (when there is one) and its folder take writes: a journal needs a new file beside the store.</summary>
    private static bool Writable(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path)!;
        try
        {
            if (File.Exists(path))
            {
                using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite))
                {
                }
            }
            var probe = System.IO.Path.Combine(folder, $".write-test-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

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

    /// <summary>
    /// The bounded memory copy, in two generations: entries go into the young one; when it holds half the budget it
    /// becomes the old one and the former old one is dropped. A name found in the old generation moves back into the
    /// young one, so what is in use stays and what has not been asked for over a generation's worth of reads goes.
    /// No entry is allocated per read beyond the dictionaries' own slots.
    /// </summary>
    private sealed class MemoryCopy
    {
        // What a kept entry costs beyond its characters: the slot, the key's and the value's object headers.
        private const int EntryOverhead = 32;

        private Dictionary<string, string?> _young = new(StringComparer.Ordinal);
        private Dictionary<string, string?> _old = new(StringComparer.Ordinal);
        private long _youngChars, _oldChars;

        public long Chars => _youngChars + _oldChars;

        public bool TryGet(string name, out string? value)
        {
            if (_young.TryGetValue(name, out value))
                return true;
            if (!_old.Remove(name, out value))
                return false;
            _oldChars -= Cost(name, value);
            Add(name, value);
            return true;
        }

        /// <summary>The entry as the file now holds it (null: absent); one too large to keep is forgotten instead.</summary>
        public void Put(string name, string? value)
        {
            if (_old.Remove(name, out var older))
                _oldChars -= Cost(name, older);
            if (_young.Remove(name, out older))
                _youngChars -= Cost(name, older);
            if (Cost(name, value) <= LargestKeptEntry)
                Add(name, value);
        }

        private void Add(string name, string? value)
        {
            _young[name] = value;
            _youngChars += Cost(name, value);
            if (_youngChars < MemoryCopyBudget / 2)
                return;
            (_old, _oldChars) = (_young, _youngChars);
            (_young, _youngChars) = (new Dictionary<string, string?>(StringComparer.Ordinal), 0);
        }

        private static long Cost(string name, string? value) => name.Length + (value?.Length ?? 0) + EntryOverhead;
    }
}
