using System.Data.Common;
using Brimtoll.Server.Logging;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Brimtoll.Server.Health;

/// <summary>
/// Whether writes go through. Reads can go on answering while every write fails (a full disk, a writer that
/// stopped), so /health asks this as well as the database. A run of failures is logged as one line when it starts
/// (with the cause), a count line at most once a minute while it lasts, and one line at the first write that succeeds
/// again; the requests it failed are not logged one by one (<see cref="IsCounted"/>).
/// </summary>
public sealed class WriteHealth(ILogger<WriteHealth> log, TimeProvider time)
{
    public static readonly TimeSpan CountEvery = TimeSpan.FromMinutes(1);

    /// <summary>For a database opened outside a running server (a tool, a test), whose writes nobody watches.</summary>
    public static WriteHealth Unwatched => new(Microsoft.Extensions.Logging.Abstractions.NullLogger<WriteHealth>.Instance, TimeProvider.System);

    private const string CountedKey = "Brimtoll.WriteHealth.Counted";

    private readonly object _gate = new();
    private volatile bool _failing;
    private volatile string? _writerStopped;
    private string _cause = "";
    private DateTimeOffset _since;
    private DateTimeOffset _lastLine;
    private long _sinceLastLine;
    private long _total;

    /// <summary>What is wrong with writing, or null while writes go through.</summary>
    public string? Problem
    {
        get
        {
            if (_writerStopped is { } stopped)
                return $"the database writer stopped: {stopped}";
            if (!_failing)
                return null;
            lock (_gate)
                return _failing ? $"writes failing since {_since:u}: {_cause}" : null;
        }
    }

    /// <summary>True for a failure this already logged as part of a run: the request that met it writes no line of its own.</summary>
    public static bool IsCounted(Exception error) => error.Data.Contains(CountedKey);

    /// <summary>A write committed: ends a run of failures.</summary>
    public void Succeeded()
    {
        if (!_failing)
            return;
        lock (_gate)
        {
            if (!_failing)
                return;
            _failing = false;
            log.LogInformation("Writes succeed again after {Failed} failed over {Seconds:0} s", _total, (time.GetUtcNow() - _since).TotalSeconds);
        }
    }

    /// <summary>A write failed. A row a constraint refused is the request's fault, not the storage's, and is not counted.</summary>
    public void Failed(Exception error)
    {
        if (!IsStorageFault(error))
            return;
        error.Data[CountedKey] = true;
        var cause = SafeError.Describe(error);
        var now = time.GetUtcNow();
        lock (_gate)
        {
            if (!_failing)
            {
                (_failing, _cause, _since, _lastLine, _sinceLastLine, _total) = (true, cause, now, now, 0, 1);
                log.LogError("Writes are failing: {Cause}; further failures are counted once a minute until a write succeeds", cause);
                return;
            }
            _total++;
            _sinceLastLine++;
            _cause = cause;
            if (now - _lastLine < CountEvery)
                return;
            log.LogError("Writes still failing: {Count} failed in the last {Seconds:0} s, {Total} since {Since:u}; latest cause {Cause}",
                _sinceLastLine, (now - _lastLine).TotalSeconds, _total, _since, cause);
            (_lastLine, _sinceLastLine) = (now, 0);
        }
    }

    /// <summary>The SQLite writer's thread ended: no write will go through until the server is restarted.</summary>
    public void WriterStopped(Exception error) => _writerStopped = SafeError.Describe(error);

    private static bool IsStorageFault(Exception error) => error switch
    {
        SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CONSTRAINT } => false,
        PostgresException { SqlState: [ '2', '3', ..] } => false,
        DbException or IOException or TimeoutException => true,
        _ => false,
    };
}
