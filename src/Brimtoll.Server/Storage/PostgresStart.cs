using Brimtoll.Server.Players;

namespace Brimtoll.Server.Storage;

/// <summary>
/// An app start on PostgreSQL without a transaction of its own: each case is one statement that
/// writes the player's row and the recorded start together, so a returning player costs one round
/// trip and a new one two (the first finds the claimed identifier unknown and writes nothing).
/// </summary>
internal static class PostgresStart
{
    private const string Returning =
        "WITH p AS (UPDATE players SET last_start_at = @now, start_count = start_count + 1 WHERE id = @id RETURNING id), " +
        "s AS (INSERT INTO starts (player_id, created_at, new_player) SELECT p.id, @now, 0 FROM p) " +
        "SELECT count(*) FROM p";

    private const string New =
        "WITH p AS (INSERT INTO players (id, created_at, last_start_at, start_count) VALUES (@id, @now, @now, 1) RETURNING id) " +
        "INSERT INTO starts (player_id, created_at, new_player) SELECT p.id, @now, 1 FROM p";

    public static async Task<PlayerStart> RunAsync(Database database, string claimedId)
    {
        var now = Clock.NowMs();
        if (PlayerId.IsWellFormed(claimedId)
            && await database.WriteStatementAsync(async session =>
                await session.Command(Returning).With("@id", claimedId).With("@now", now).ScalarInt64Async()) == 1)
            return new PlayerStart(claimedId, false);

        var id = PlayerId.New();
        await database.WriteStatementAsync(session => session.ExecuteAsync(New, new("@id", id), new("@now", now)));
        return new PlayerStart(id, true);
    }
}
