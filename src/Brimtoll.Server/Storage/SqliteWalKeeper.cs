using Brimtoll.Server.Logging;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using SQLitePCL;

namespace Brimtoll.Server.Storage;

/// <summary>
/// Keeps the write-ahead log under its cap. The background checkpointer copies frames into
/// the database while the writer goes on, but the log only starts again from its beginning
/// once every frame has been copied and synced, which under continuous writes never happens
/// by itself: the file grew by the second, and every page read had to search a longer log.
/// So the writer, on its own thread between batches, finishes the job:
/// - idle for a moment: a truncating checkpoint, which leaves an empty file;
/// - past half the cap: the checkpointer catches up, syncing as it goes; once only a few
///   frames are left and the checkpointer rests, the writer copies those itself and
///   restarts the log: a stall of a few syncs, which is why it waits for half the cap;
/// - past five eighths, the checkpointer has not kept up: the writer slows down a little,
///   the more the nearer seven eighths;
/// - past seven eighths: it waits for the running pass and restarts the log all the same.
/// A restarted log is written over from its start, so the file keeps its size and never
/// grows past the cap (journal_size_limit cuts it back should it ever have). Readers
/// briefly hold on to old frames; the writer's checkpoint waits for them a few
/// milliseconds, never longer, and tries again after the next batch.
/// The log's length is read from its index after every batch (<see cref="SqliteWalIndex"/>), so a restart SQLite
/// made by itself, after a pass that copied every frame, is seen, and no stall comes before the log is near its cap.
/// </summary>
internal sealed class SqliteWalKeeper(SqliteConnection writer, int pageSize, long capBytes, SqliteCheckpointer background, ILogger log, RepeatedLines failures, SqliteWalIndex index)
{
    private const int ReaderWaitMs = 20;
    private const double MaxThrottleMs = 10;

    /// <summary>Frames the writer's own checkpoint may be left to copy: a few milliseconds' work.</summary>
    private const long LeftForTheWriter = 1024;

    // A frame is a page and its 24-byte header.
    private readonly long _frameBytes = pageSize + 24;
    private readonly long _restartAt = capBytes / 2;
    private readonly long _slowAt = capBytes / 8 * 5;
    private readonly long _forceAt = capBytes / 8 * 7;
    private long _frames;
    private bool _written;

    /// <summary>The size the log file is cut back to after a restart.</summary>
    public long SizeLimit => capBytes;

    public void AfterBatch()
    {
        _written = true;
        // The log's own count follows its restarts, those SQLite makes by itself after a pass that copied every frame
        // included; the pages written are counted only should the index header be one this does not know.
        var written = FramesJustWritten();
        _frames = index.Frames() ?? _frames + written;
        var size = _frames * _frameBytes;
        if (size <= _restartAt)
            return;
        background.CatchUp();
        var forced = size > _forceAt;
        if (forced)
        {
            background.TryTakeGate(wait: true);
            log.LogInformation("SQLite log at {Bytes} bytes, seven eighths of its cap: writes wait for a checkpoint", size);
        }
        else if (!NearlySynced() || !background.TryTakeGate(wait: false))
        {
            Throttle(size);
            return;
        }
        var restarted = false;
        try
        {
            restarted = Checkpoint(raw.SQLITE_CHECKPOINT_RESTART);
        }
        finally
        {
            background.ReleaseGate(restarted);
        }
    }

    /// <summary>Called when no write has come for a moment; false when the log could not be emptied yet.</summary>
    public bool WhenIdle()
    {
        if (!_written)
            return true;
        background.TryTakeGate(wait: true);
        var truncated = false;
        try
        {
            truncated = Checkpoint(raw.SQLITE_CHECKPOINT_TRUNCATE);
            _written = !truncated;
        }
        finally
        {
            background.ReleaseGate(truncated);
        }
        return truncated;
    }

    private bool NearlySynced() => _frames - background.SyncedFrames < LeftForTheWriter;

    /// <summary>Pages the writer has put into the log since the last call: its frames.</summary>
    private long FramesJustWritten()
    {
        raw.sqlite3_db_status(writer.Handle!, raw.SQLITE_DBSTATUS_CACHE_WRITE, out var written, out _, 1);
        return written;
    }

    private void Throttle(long size)
    {
        if (size > _slowAt)
            Thread.Sleep(TimeSpan.FromMilliseconds(MaxThrottleMs * Math.Min(1, (size - _slowAt) / (double)(_forceAt - _slowAt))));
    }

    /// <summary>True when every frame was copied and the log starts over with the next write.</summary>
    private bool Checkpoint(int mode)
    {
        var db = writer.Handle!;
        raw.sqlite3_busy_timeout(db, ReaderWaitMs);
        try
        {
            var rc = raw.sqlite3_wal_checkpoint_v2(db, "main", mode, out _, out _);
            if (rc is not (raw.SQLITE_OK or raw.SQLITE_BUSY))
                failures.Write($"SQLite checkpoint failed: {SafeError.Code(rc)}");
            if (rc != raw.SQLITE_OK)
                return false;
            _frames = 0;
            return true;
        }
        finally
        {
            raw.sqlite3_busy_timeout(db, 0);
        }
    }
}
