using System.Data.Common;

namespace Brimtoll.Server.Logging;

/// <summary>
/// Describes a failure for the log without its message: database messages can quote
/// the row they tripped over, which may hold a player identifier.
/// </summary>
public static class SafeError
{
    public static string Describe(Exception error)
    {
        var state = error is DbException { SqlState: { } sqlState } ? $" (SQL state {sqlState})" : "";
        var where = error.StackTrace?.Split('\n', 2)[0].Trim() ?? "";
        return $"{error.GetType().Name}{state} {where}".TrimEnd();
    }
}
