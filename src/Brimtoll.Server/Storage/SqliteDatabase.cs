using System.Threading.Channels;
using Brimtoll.Server.Health;
using Brimtoll.Server.Hosting;
using Brimtoll.Server.Logging;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Brimtoll.Server.Storage;

/// <summary>
/// SQLite allows one writer at a time, so all writes go through one connection on its
/// own thread, which takes whatever work is queued and commits it in one transaction
/// (group commit). A request still sees its result only after the commit. Reads use
/// pooled connections of their own, which WAL mode lets run beside the writer.
/// One server process owns a SQLite file; several processes need PostgreSQL.
/// </summary>
public sealed class SqliteDatabase : Database
{
    private readonly string _connectionString;
    private readonly int _batchSize;
    private readonly ILogger _log;
    // Synchronous continuations let the request that queues a write wake the idle writer
    // itself; otherwise the wake-up first waits its turn on the thread pool, which under
    // load doubled the time a write sat in the queue. Only that wake-up runs inline.
    private readonly Channel<QueuedWrite> _queue = Channel.CreateUnbounded<QueuedWrite>(
        new UnboundedChannelOptions { SingleReader = true, AllowSynchronousContinuations = true });
    private readonly Thread _writer;
    private readonly TaskCompletionSource _writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly SqliteCheckpointer _checkpointer;
    private readonly string _walPath;
    private readonly long _walCapBytes;
    private readonly string _synchronous;
    private readonly WriteHealth _health;
    private readonly string _path;
    private FileStream? _processLock;
    private SqliteWalIndex? _walIndex;

    /// <summary>How long the writer waits without work before it empties the log.</summary>
    private static readonly TimeSpan IdleMoment = TimeSpan.FromMilliseconds(200);

    public SqliteDatabase(string path, int batchSize, long walCapBytes, ILogger<SqliteDatabase> log, WriteHealth? health = null,
        string synchronous = SqliteSynchronousModes.Normal, TimeProvider? time = null)
    {
        _health = health ?? WriteHealth.Unwatched;
        _path = Path.GetFullPath(path);
        _synchronous = SqliteSynchronousModes.Pragma(synchronous);
        _walPath = _path + "-wal";
        _walCapBytes = Math.Max(1024 * 1024, walCapBytes);
        SqliteFileAccess.Check(_path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        _batchSize = Math.Max(1, batchSize);
        _log = log;
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var pragma = connection.CreateCommand();
            // WAL lets readers run beside the writer and survives a crash of the process. A log
            // left by a process that was killed is folded in and emptied before anything else.
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_checkpoint(TRUNCATE);";
            pragma.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            throw new StartRefusedException($"The database file {_path} cannot be opened: {SafeError.Codes(e)}", e);
        }
        _checkpointer = new SqliteCheckpointer(_connectionString, path, new RepeatedLines(log, time ?? TimeProvider.System, LogLevel.Warning));
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "sqlite-writer" };
        _writer.Start();
    }

    public override SqlDialect Dialect => SqlDialect.Sqlite;

    /// <summary>Refuses to serve a file another server process serves, and keeps others from serving it meanwhile.</summary>
    public override void ClaimForServing() => _processLock ??= SqliteProcessLock.Take(_path);

    public override Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default)
    {
        var item = new QueuedWrite<T>(work);
        if (!_queue.Writer.TryWrite(item))
            throw new ObjectDisposedException(nameof(SqliteDatabase), "The database is shutting down.");
        return item.Task;
    }

    public override async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancel = default)
    {
        await using var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        using var session = new DbSession(connection, SqlDialect.Sqlite, cacheCommands: false);
        return await work(session);
    }

    private void WriteLoop()
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            // Its file is closed after the last connection (DisposeAsync).
            _walIndex = new SqliteWalIndex(_path);
            var wal = new SqliteWalKeeper(connection, PageSize(connection), _walCapBytes, _checkpointer, _log, _checkpointer.Failures, _walIndex);
            using (var pragma = connection.CreateCommand())
            {
                // NORMAL: commits do not wait for the disk (a killed process loses nothing, a power
                // loss may lose the last commits); FULL: each batch's commit waits for it. Checkpoints
                // (which always do) run on their own thread, and the writer only finishes them (SqliteWalKeeper).
                pragma.CommandText = $"PRAGMA synchronous={_synchronous}; PRAGMA foreign_keys=ON; PRAGMA wal_autocheckpoint=0; " +
                                     $"PRAGMA journal_size_limit={wal.SizeLimit};";
                pragma.ExecuteNonQuery();
            }
            using var session = new DbSession(connection, SqlDialect.Sqlite, cacheCommands: true);
            var batch = new List<QueuedWrite>(_batchSize);
            var reader = _queue.Reader;
            // Microsoft.Data.Sqlite works synchronously underneath, so this thread may block.
            while (WaitForWork(reader, wal))
            {
                while (batch.Count < _batchSize && reader.TryRead(out var item))
                    batch.Add(item);
                RunBatch(connection, session, batch);
                batch.Clear();
                _checkpointer.Notify();
                wal.AfterBatch();
            }
        }
        catch (Exception e)
        {
            _log.LogCritical("The SQLite writer stopped: {Error}", SafeError.Describe(e));
            _health.WriterStopped(e);
            _queue.Writer.TryComplete(e);
            while (_queue.Reader.TryRead(out var left))
                left.Fail(e);
        }
        finally
        {
            _writerDone.TrySetResult();
        }
    }

    private static int PageSize(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA page_size";
        return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Blocks until there is work (true) or the queue is closed (false); empties the log when idle for a moment.</summary>
    private static bool WaitForWork(ChannelReader<QueuedWrite> reader, SqliteWalKeeper wal)
    {
        var waiting = reader.WaitToReadAsync();
        if (waiting.IsCompleted)
            return waiting.GetAwaiter().GetResult();
        var task = waiting.AsTask();
        while (!task.Wait(IdleMoment) && !wal.WhenIdle())
        {
            // A reader held on to the log; try again after another moment.
        }
        return task.GetAwaiter().GetResult();
    }

    private void RunBatch(SqliteConnection connection, DbSession session, IReadOnlyList<QueuedWrite> batch)
    {
        try
        {
            using (var transaction = connection.BeginTransaction())
            {
                session.Transaction = transaction;
                foreach (var item in batch)
                    item.RunAsync(session).GetAwaiter().GetResult();
                transaction.Commit();
            }
            session.Transaction = null;
            _health.Succeeded();
            foreach (var item in batch)
                item.Commit();
        }
        catch (Exception error)
        {
            session.Transaction = null;
            if (batch.Count == 1)
            {
                _health.Failed(error);
                batch[0].Fail(error);
                return;
            }
            // One unit failed and took the batch with it: run each alone so only it fails. Each unit's own failure
            // is what gets logged (by the health of writes or by its request).
            _log.LogDebug("A write batch of {Count} failed ({Error}); retrying its units one by one", batch.Count, SafeError.Describe(error));
            foreach (var item in batch)
                RunBatch(connection, session, [item]);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        // Let queued writes finish so a graceful shutdown loses nothing already accepted.
        _queue.Writer.TryComplete();
        await _writerDone.Task;
        _checkpointer.Dispose();
        SqliteConnection.ClearAllPools();
        _checkpointer.CloseFile();
        _walIndex?.Dispose();
        _processLock?.Dispose();
    }
}
