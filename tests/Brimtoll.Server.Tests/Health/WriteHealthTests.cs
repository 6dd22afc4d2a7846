/*
 * Feeds WriteHealth and RepeatedLines made-up failures and checks what they log and report. Time
 * moves only when a test steps the clock, so minutes pass without waiting. xUnit creates a new
 * instance of the class for each test, so the clock and the log start fresh every time. The
 * exceptions carry database error codes, by which storage faults are told from refused rows.
 */
using Brimtoll.Server.Health;
using Brimtoll.Server.Logging;
using Brimtoll.Server.Tests.Infrastructure;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Brimtoll.Server.Tests.Health;

/// <summary>A run of failing writes: one line as it starts, a count at most once a minute, one line as it ends.</summary>
public sealed class WriteHealthTests
{
    private readonly StepClock _clock = new();
    private readonly ListLogger<WriteHealth> _log = new();

    [Fact]
    public void FiveMinutesOfFailuresWriteAStartLineACountAMinuteAndARecoveryLine()
    {
        var health = new WriteHealth(_log, _clock);

        // 300 failures a second for five minutes, as requests meet a full disk.
        for (var second = 0; second < 300; second++)
        {
            for (var i = 0; i < 300; i++)
                health.Failed(new SqliteException("database or disk is full", 13, 13));
            _clock.Step(TimeSpan.FromSeconds(1));
        }
        // Read before the success, which ends the run and clears the problem.
        var whileFailing = health.Problem;
        health.Succeeded();
        // With no run left to end, a second success must write nothing, or the log would hold
        // seven lines.
        health.Succeeded();

        // The counts come with the first failure a minute after the last line: at 1, 2, 3 and 4 minutes.
        Assert.Equal(6, _log.Lines.Count);
        Assert.Equal("Writes are failing: SqliteException (SQLite error 13/13 (database or disk is full)); further failures are counted once a minute until a write succeeds", _log.Lines[0].Text);
        // 300 failures a second for 60 seconds make 18000, and over 300 seconds 90000. The last
        // failures come at second 299, so no count is written for the fifth minute.
        Assert.All(_log.Lines.Skip(1).Take(4), line => Assert.StartsWith("Writes still failing: 18000 failed in the last 60 s", line.Text));
        Assert.Equal("Writes succeed again after 90000 failed over 300 s", _log.Lines[5].Text);
        Assert.Contains("SQLite error 13/13", whileFailing);
        Assert.Null(health.Problem);
    }

    [Fact]
    public void ARowARuleRefusedIsNotAStorageFault()
    {
        var health = new WriteHealth(_log, _clock);

        health.Failed(new SqliteException("UNIQUE constraint failed", 19, 2067));
        health.Failed(new PostgresException("duplicate key", "ERROR", "ERROR", "23505"));
        health.Failed(new ArgumentException("a fault of the code, logged by its request"));

        Assert.Empty(_log.Lines);
        Assert.Null(health.Problem);
    }

    [Fact]
    public void AFailureInARunIsMarkedSoItsRequestWritesNoLine()
    {
        var health = new WriteHealth(_log, _clock);
        var full = new SqliteException("database or disk is full", 13, 13);
        var refused = new SqliteException("UNIQUE constraint failed", 19, 2067);

        health.Failed(full);
        // Comes while a run is under way and must still stay unmarked: the kind of exception
        // decides, not the state at the time.
        health.Failed(refused);

        Assert.True(WriteHealth.IsCounted(full));
        Assert.False(WriteHealth.IsCounted(refused));
    }

    [Fact]
    public void AStoppedWriterStaysUnhealthy()
    {
        var health = new WriteHealth(_log, _clock);

        health.WriterStopped(new SqliteException("disk I/O error", 10, 4874));
        // A success ends a run of failures but must not clear a stopped writer.
        health.Succeeded();

        Assert.StartsWith("the database writer stopped: SqliteException (SQLite error 10/4874", health.Problem);
    }

    [Fact]
    public void ARepeatedLineIsWrittenOnceAMinuteWithTheCountLeftOut()
    {
        var log = new ListLogger<WriteHealth>();
        var lines = new RepeatedLines(log, _clock, LogLevel.Warning);

        for (var second = 0; second < 150; second++)
        {
            lines.Write("SQLite checkpoint failed: 13");
            lines.Write("SQLite checkpoint failed: 13");
            _clock.Step(TimeSpan.FromSeconds(1));
        }
        lines.Write("Another cause");

        // The first of the two lines at second 0 is written; the other and two in each of the next
        // 59 seconds are held back, 1 + 59 × 2 = 119. The same happens from second 60. A different
        // text is written at once, though only 30 seconds have passed since the last line.
        Assert.Equal(
        [
            "SQLite checkpoint failed: 13",
            "SQLite checkpoint failed: 13 (119 more like it since the last such line)",
            "SQLite checkpoint failed: 13 (119 more like it since the last such line)",
            "Another cause",
        ], log.Lines.Select(l => l.Text));
    }
}
