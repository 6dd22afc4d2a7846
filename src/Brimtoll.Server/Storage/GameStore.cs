using Brimtoll.Protocol;
using Brimtoll.Server.Games;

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

/// <summary>Games and swipes. A player plays their newest game, the one their row names; older ones stay as history.</summary>
public sealed class GameStore(Database database)
{
    private const string PointPlayer = "UPDATE players SET newest_game = @id WHERE id = @player";

    private const string InsertGame =
        "INSERT INTO games (id, player_id, deck_id, card_order, card_count, position, created_at, updated_at) " +
        "VALUES (@id, @player, @deck, @order, @count, 0, @now, @now)";

    // PostgreSQL: both writes in one statement (one round trip, no transaction of its own); the game is inserted only
    // when the player's row was there to point at it.
    private const string PointPlayerAndInsertGame =
        "WITH p AS (UPDATE players SET newest_game = @id WHERE id = @player RETURNING id) " +
        "INSERT INTO games (id, player_id, deck_id, card_order, card_count, position, created_at, updated_at) " +
        "SELECT @id, p.id, @deck, @order, @count, 0, @now, @now FROM p";

    internal const string NewestGame =
        "SELECT g.id, g.deck_id, g.card_order, g.position FROM players p JOIN games g ON g.id = p.newest_game WHERE p.id = @player";

    /// <summary>
    /// Starts a game, or answers null when the player is unknown (and writes nothing). The
    /// player's row is pointed at the new game first: that update is also the lookup of
    /// the player, so an unknown one costs no second statement and writes nothing.
    /// </summary>
    public Task<long?> CreateAsync(string playerId, string deckId, string[] order)
    {
        var encoded = CardOrder.Encode(order);
        return database.WriteStatementAsync<long?>(async session =>
        {
            // The identifier is taken inside the write so that on the single SQLite writer a player's newest game is
            // the one committed last; on PostgreSQL the player's row lock orders two starts of one player.
            var id = GameIds.Next();
            StatementParameter[] game =
            [
                new("@id", id), new("@player", playerId), new("@deck", deckId), new("@order", encoded),
                new("@count", (long)order.Length), new("@now", Clock.NowMs()),
            ];
            if (session.Dialect == SqlDialect.Postgres)
                return await session.ExecuteAsync(PointPlayerAndInsertGame, game) == 1 ? id : null;
            if (await session.ExecuteAsync(PointPlayer, game[0], game[1]) != 1)
                return null;
            await session.ExecuteAsync(InsertGame, game);
            return id;
        });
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
        GameState.Refused(await PlayerStore.ExistsAsync(session, playerId) ? Refusals.NoGameStarted : Refusals.UnknownPlayer);
}
