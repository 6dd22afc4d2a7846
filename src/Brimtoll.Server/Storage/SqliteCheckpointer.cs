using Brimtoll.Server.Logging;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Brimtoll.Server.Storage;

/// <summary>
/// Copies the WAL back into the database file on its own connection and thread, pass after
/// pass while there are new commits. A checkpoint waits for the disk; done by the writer it
/// would hold up every request queued behind it. PASSIVE never blocks the writer or the
/// readers, but under continuous writes it never finishes either: some frames are always
/// newer than the pass, and the pages it copied are synced only by the checkpoint that
/// finishes. So when the log nears its cap the writer asks this thread to catch up
/// (<see cref="CatchUp"/>): each pass then also syncs what it copied, and
/// <see cref="SyncedFrames"/> tells the writer how little is left for a checkpoint of its own
/// (<see cref="SqliteWalKeeper"/>). While the writer holds the gate no pass runs.
/// </summary>
internal sealed class SqliteCheckpointer : IDisposable
{
    // A breath between passes that found little to copy: under light load it spares the disk a sync per commit.
    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(10);

    /// <summary>A pass that copied fewer frames than this rests a moment before the next.</summary>
    private const long FewFrames = 1024;

    private readonly string _connectionString;
    private readonly RepeatedLines _log;
    private readonly FileStream _databaseFile;
    private readonly object _gate = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Thread _thread;
    private volatile bool _stopping;
    private volatile bool _wanted;
    private volatile bool _catchingUp;
    private long _syncedFrames;
    private int _dirty;
    private long _lastLogFrames;
    private long _lastCopiedFrames;

    public SqliteCheckpointer(string connectionString, string databasePath, RepeatedLines log)
    {
        _connectionString = connectionString;
        _log = log;
        // Never written through, only synced (see SyncDatabaseFile). Closing any handle of
        // the file drops the process's POSIX locks on it, SQLite's included, so this one
        // stays open until every connection has closed.
        _databaseFile = new FileStream(databasePath, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        _thread = new Thread(Loop) { IsBackground = true, Name = "sqlite-checkpointer" };
        _thread.Start();
    }

    /// <summary>Failure lines of the checkpoints, written once a minute at most while a fault lasts.</summary>
    public RepeatedLines Failures => _log;

    /// <summary>
    /// Frames of the current log that have been copied and synced during the catch-up: the
    /// writer's checkpoint only has to copy and sync the frames after them.
    /// </summary>
    public long SyncedFrames => Interlocked.Read(ref _syncedFrames);

    /// <summary>Called after each commit: there is something to copy.</summary>
    public void Notify()
    {
        Volatile.Write(ref _dirty, 1);
        _wake.Set();
    }

    /// <summary>Asks for passes that also sync what they copy, until the log starts over.</summary>
    public void CatchUp()
    {
        if (_catchingUp)
            return;
        _catchingUp = true;
        _wake.Set();
    }

    /// <summary>
    /// Takes the gate between passes: at once when no pass runs (false when one does), or
    /// with <paramref name="wait"/> after the running pass, starting no new one meanwhile.
    /// </summary>
    public bool TryTakeGate(bool wait)
    {
        if (!wait)
            return Monitor.TryEnter(_gate);
        _wanted = true;
        Monitor.Enter(_gate);
        return true;
    }

    /// <summary>Gives the gate back; a checkpoint that started the log over ends the catch-up.</summary>
    public void ReleaseGate(bool restarted)
    {
        if (restarted)
        {
            _catchingUp = false;
            Interlocked.Exchange(ref _syncedFrames, 0);
        }
        _wanted = false;
        Monitor.Exit(_gate);
        _wake.Set();
    }

    private void Loop()
    {
        while (!_stopping)
        {
            _wake.WaitOne();
            while (!_stopping && !_wanted && Interlocked.Exchange(ref _dirty, 0) == 1)
            {
                var copied = 0L;
                lock (_gate)
                {
                    if (!_wanted)
                        copied = Pass();
                }
                // Back to back while there is much to copy, a breath in between otherwise, which
                // is also the writer's moment to take over.
                if (copied < FewFrames)
                    Thread.Sleep(Pause);
            }
        }
    }

    /// <summary>One pass; answers how many frames it copied.</summary>
    private long Pass()
    {
        var catchingUp = _catchingUp;
        if (Checkpoint("PASSIVE") is not var (logFrames, copiedFrames))
            return 0;
        // The counts are those of the log since it last started over.
        var copied = logFrames < _lastLogFrames ? copiedFrames : copiedFrames - _lastCopiedFrames;
        (_lastLogFrames, _lastCopiedFrames) = (logFrames, copiedFrames);
        if (catchingUp)
        {
            SyncDatabaseFile();
            Interlocked.Exchange(ref _syncedFrames, copiedFrames);
        }
        return copied;
    }

    private (long LogFrames, long CopiedFrames)? Checkpoint(string mode)
    {
        try
        {
            using var connection = new SqliteConnection(_connectionString);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"PRAGMA wal_checkpoint({mode})";
            using var result = command.ExecuteReader();
            return result.Read() ? (result.GetInt64(1), result.GetInt64(2)) : null;
        }
        catch (SqliteException e)
        {
            _log.Write($"SQLite checkpoint failed: {SafeError.Describe(e)}");
            return null;
        }
    }

    /// <summary>
    /// The pages a pass copied are synced by SQLite only when a checkpoint completes, which
    /// is the writer's, so the writer would wait for all of them at once. Synced here while
    /// catching up, the writer's checkpoint only waits for the few pages since.
    /// </summary>
    private void SyncDatabaseFile()
    {
        try
        {
            _databaseFile.Flush(flushToDisk: true);
        }
        catch (IOException e)
        {
            _log.Write($"Syncing the SQLite file failed: {e.GetType().Name}");
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread.Join();
        // The writer has stopped: fold the whole WAL in and leave an empty file behind.
        Checkpoint("TRUNCATE");
        _wake.Dispose();
    }

    /// <summary>Once no connection to the file is left open.</summary>
    public void CloseFile() => _databaseFile.Dispose();
}
