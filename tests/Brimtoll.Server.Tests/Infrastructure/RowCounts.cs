/*
 * Turns the database's contents into one line of text, so a test can read it before and after a
 * request and compare the two strings. CountAsync answers single questions with the caller's own
 * SQL.
 */
using Brimtoll.Server.Storage;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>Row counts of every table, to show that a refused request wrote nothing.</summary>
public static class RowCounts
{
    /// <summary>
    /// The fixed order makes two snapshots comparable. The names go straight into the SQL text,
    /// because identifiers cannot be parameters.
    /// </summary>
    private static readonly string[] Tables = ["players", "starts", "decks", "cards", "images", "games", "swipes"];

    public static Task<string> ReadAsync(Database database) => database.ReadAsync(async session =>
    {
        var counts = new List<string>();
        foreach (var table in Tables)
        {
            var count = await session.Command($"SELECT COUNT(*) FROM {table}").ScalarInt64Async();
            counts.Add($"{table}={count}");
        }
        // Positions move without adding rows, so they count as writes too.
        var positions = await session.Command("SELECT COALESCE(SUM(position), 0) FROM games").ScalarInt64Async();
        // SUM over no rows is NULL, which COALESCE turns into 0, so an empty games table gives
        // "positions=0".
        counts.Add($"positions={positions}");
        return string.Join(" ", counts);
    });

    public static Task<long> CountAsync(Database database, string sqlCount, params (string Name, object Value)[] args) =>
        database.ReadAsync(async session =>
        {
            var command = session.Command(sqlCount);
            foreach (var (name, value) in args)
                command.With(name, value);
            return await command.ScalarInt64Async() ?? 0;
        });
}
