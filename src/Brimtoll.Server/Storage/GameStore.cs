using Brimtoll.Server.Games;
using Brimtoll.Server.Players;

namespace Brimtoll.Server.Storage;

/// <summary>
/// Where a player's newest game stands, or why there is none to speak of. A refusal about
/// the running game ("game over", "card already swiped") still carries the game, so its
/// answer can bring a client back in step.
/// </summary>
public sealed record GameState(long GameId, CardPointers Pointers, string? Refusal)
{
    public bool HasGame => GameId != 0;

    public static GameState Refused(string reason) => new(0, default, reason);
}

/// <summary>Games and swipes. A player plays their newest game; older ones stay as history.</summary>
public sealed class GameStore(Database database, KnownPlayers knownPlayers)
{
    private const string InsertGame =
        "INSERT INTO games (id, player_id, deck_id, card_order, card_count, position, created_at, updated_at) " +
        "VALUES (@id, @player, @deck, @order, @count, 0, @now, @now)";

    private const string InsertGameIfPlayerExists =
        "INSERT INTO games (id, player_id, deck_id, card_order, card_count, position, created_at, updated_at) " +
        "SELECT @id, @player, @deck, @order, @count, 0, @now, @now WHERE EXISTS (SELECT 1 FROM players WHERE id = @player)";

    internal const string NewestGame = "SELECT id, deck_id, card_order, position FROM games WHERE player_id = @player ORDER BY id DESC LIMIT 1";

    /// <summary>
    /// Starts a game, or answers null when the player is unknown (and writes nothing). A
    /// player this process has already seen committed skips the lookup: on SQLite that
    /// lookup runs on the single writer, where every microsecond is paid by every request.
    /// The insert is one statement, so it is the whole write.
    /// </summary>
    public async Task<long?> CreateAsync(string playerId, string deckId, string[] order)
    {
        var sql = knownPlayers.Contains(playerId) ? InsertGame : InsertGameIfPlayerExists;
        var encoded = CardOrder.Encode(order);
        var gameId = await database.WriteStatementAsync<long?>(async session =>
        {
            // The identifier is taken inside the write so that a player's newest game is the one committed last.
            var id = GameIds.Next();
            var now = Clock.NowMs();
            var created = await session.ExecuteAsync(sql,
                new("@id", id), new("@player", playerId), new("@deck", deckId), new("@order", encoded),
                new("@count", (long)order.Length), new("@now", now));
            return created == 1 ? id : null;
        });
        if (gameId is not null)
            knownPlayers.Remember(playerId);
        return gameId;
    }

    /// <summary>The player's newest game as it stands, read without writing anything.</summary>
    public Task<GameState> CurrentAsync(string playerId) =>
        database.ReadAsync(session => ReadNewestAsync(session, playerId));

    /// <summary>
    /// Records a swipe of the current card and advances the game by one. Every refusal is
    /// decided before anything is written, and a concurrent second swipe of the same card
    /// loses instead of skipping a card. SQLite's single writer reads and writes in its
    /// batch; PostgreSQL does the whole swipe in one statement, one round trip.
    /// </summary>
    public Task<GameState> SwipeAsync(string playerId, string direction, string? expectedCard) =>
        database.Dialect == SqlDialect.Postgres
            ? database.WriteStatementAsync(session => PostgresSwipe.RunAsync(session, playerId, direction, expectedCard))
            : database.WriteAsync(session => SqliteSwipe.RunAsync(session, playerId, direction, expectedCard));

    internal static async Task<GameState> ReadNewestAsync(DbSession session, string playerId)
    {
        await using (var reader = await session.Command(NewestGame).With("@player", playerId).ExecuteReaderAsync())
        {
            if (await reader.ReadAsync())
                return new GameState(reader.GetInt64(0), new CardPointers(reader.GetString(1), CardOrder.Decode(reader.GetString(2)), (int)reader.GetInt64(3)), null);
        }
        return await NoGameAsync(session, playerId);
    }

    internal static async Task<GameState> NoGameAsync(DbSession session, string playerId) =>
        GameState.Refused(await PlayerStore.ExistsAsync(session, playerId) ? "no game started" : "unknown player");
}
