using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;
using SQLitePCL;

namespace Brimtoll.Server.Logging;

/// <summary>
/// Describes a failure for the log without its message: database messages can quote
/// the row they tripped over, which may hold a player identifier. What the line carries
/// instead is what an operator looks up: SQLite's primary and extended result codes with
/// SQLite's own fixed text for the code, or PostgreSQL's SQL state.
/// </summary>
public static class SafeError
{
    // The library's text for a code needs the native library loaded, which opening a connection otherwise does.
    static SafeError() => Batteries_V2.Init();

    public static string Describe(Exception error)
    {
        var codes = error switch
        {
            SqliteException sqlite => $" ({Codes(sqlite)})",
            PostgresException postgres => $" (SQL state {postgres.SqlState})",
            DbException { SqlState: { Length: > 0 } state } => $" (SQL state {state})",
            _ => "",
        };
        return $"{error.GetType().Name}{codes} {Where(error)}".TrimEnd();
    }

    /// <summary>"SQLite error 13/13 (database or disk is full)": the codes and the library's text for the primary one.</summary>
    public static string Codes(SqliteException error) =>
        $"SQLite error {error.SqliteErrorCode}/{error.SqliteExtendedErrorCode} ({Text(error.SqliteErrorCode)})";

    /// <summary>"SQLite error 5 (database is locked)": a result code SQLite returned without an exception, and its text.</summary>
    public static string Code(int resultCode) => $"SQLite error {resultCode} ({Text(resultCode)})";

    private static string Text(int resultCode) => raw.sqlite3_errstr(resultCode).utf8_to_string();

    /// <summary>The first frame in the server's own code: the driver's frames name only where it threw.</summary>
    private static string Where(Exception error)
    {
        var frames = error.StackTrace?.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries) ?? [];
        return frames.FirstOrDefault(f => f.StartsWith("at Brimtoll.", StringComparison.Ordinal)) ?? frames.FirstOrDefault() ?? "";
    }
}
