using Brimtoll.Server.Players;

namespace Brimtoll.Server.Storage;

public sealed record PlayerStart(string PlayerId, bool IsNew);

/// <summary>Players and their recorded starts.</summary>
public sealed class PlayerStore(Database database)
{
    /// <summary>
    /// Acknowledges a known player or creates a new one. An identifier the server never
    /// issued is not adopted: the client gets a fresh random one instead. SQLite's writer
    /// batches both writes in its transaction; PostgreSQL writes them in one statement.
    /// </summary>
    public Task<PlayerStart> StartAsync(string claimedId) =>
        database.Dialect == SqlDialect.Postgres
            ? PostgresStart.RunAsync(database, claimedId)
            : database.WriteAsync(session => WriteStartAsync(session, claimedId));

    private static async Task<PlayerStart> WriteStartAsync(DbSession session, string claimedId)
    {
        var now = Clock.NowMs();
        if (PlayerId.IsWellFormed(claimedId))
        {
            var known = await session.Command("UPDATE players SET last_start_at = @now, start_count = start_count + 1 WHERE id = @id")
                .With("@now", now).With("@id", claimedId).ExecuteNonQueryAsync();
            if (known == 1)
            {
                await RecordStartAsync(session, claimedId, now, isNew: false);
                return new PlayerStart(claimedId, false);
            }
        }

        var id = PlayerId.New();
        await session.Command("INSERT INTO players (id, created_at, last_start_at, start_count) VALUES (@id, @now, @now, 1)")
            .With("@id", id).With("@now", now).ExecuteNonQueryAsync();
        await RecordStartAsync(session, id, now, isNew: true);
        return new PlayerStart(id, true);
    }

    public static async Task<bool> ExistsAsync(DbSession session, string playerId) =>
        await session.Command("SELECT 1 FROM players WHERE id = @id").With("@id", playerId).ScalarInt64Async() is not null;

    private static Task<int> RecordStartAsync(DbSession session, string playerId, long now, bool isNew) =>
        session.Command("INSERT INTO starts (player_id, created_at, new_player) VALUES (@id, @now, @new)")
            .With("@id", playerId).With("@now", now).With("@new", isNew ? 1L : 0L).ExecuteNonQueryAsync();
}
