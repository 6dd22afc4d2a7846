/*
 * Pins down the text SafeError gives for a failure or a bare result code. Exceptions built by hand
 * are compared with their whole expected text, while one raised by a real SQLite statement must
 * also name the server method it came through.
 */
using Brimtoll.Server.Logging;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Brimtoll.Server.Tests.Logging;

/// <summary>A failure's log text carries the database's codes and where in the server it failed, never the message's data.</summary>
public sealed class SafeErrorTests
{
    /// <summary>
    /// Put into each hand-built message, so that one check shows whether any message text got
    /// through.
    /// </summary>
    private const string Secret = "player-7f3a9c";

    /// <summary>
    /// These exceptions are created but not thrown, so they have no stack trace and the expected
    /// text ends without a frame. SQLite's extended code keeps the primary one in its low byte:
    /// 1555 is 6 * 256 + 19.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new SqliteException($"UNIQUE constraint failed: players.id ({Secret})", 19, 1555), "SqliteException (SQLite error 19/1555 (constraint failed))" },
        { new SqliteException($"database or disk is full ({Secret})", 13, 13), "SqliteException (SQLite error 13/13 (database or disk is full))" },
        { new PostgresException($"duplicate key value ({Secret})", "ERROR", "ERROR", "23505"), "PostgresException (SQL state 23505)" },
        { new InvalidOperationException($"no such player {Secret}"), "InvalidOperationException" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void TheCodesAreNamedAndTheMessageIsLeftOut(Exception error, string expected)
    {
        var text = SafeError.Describe(error);

        Assert.Equal(expected, text);
        Assert.DoesNotContain(Secret, text);
    }

    [Fact]
    public void AThrownErrorNamesTheServersFrameNotTheDriversAndNoEmptySqlState()
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();

        var error = Assert.Throws<SqliteException>(() => RunMissingTable(connection));
        var text = SafeError.Describe(error);

        Assert.StartsWith("SqliteException (SQLite error 1/1 (SQL logic error)) at Brimtoll.Server.Tests.Logging.SafeErrorTests.RunMissingTable", text);
        Assert.DoesNotContain("SQL state", text);
        // SQLite's own message quotes the table name, so finding it here would mean the message
        // had leaked.
        Assert.DoesNotContain("no_such_table", text);
    }

    [Fact]
    public void AResultCodeWithoutAnExceptionIsNamedWithSqlitesText()
    {
        Assert.Equal("SQLite error 5 (database is locked)", SafeError.Code(5));
    }

    /// <summary>
    /// The name of this method is part of the text expected above, so renaming it breaks that test.
    /// </summary>
    private static void RunMissingTable(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO no_such_table VALUES (1)";
        command.ExecuteNonQuery();
    }
}
