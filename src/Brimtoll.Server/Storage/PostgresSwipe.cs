using Brimtoll.Protocol;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Games;

namespace Brimtoll.Server.Storage;

/// <summary>
/// A swipe on PostgreSQL in one statement: find the newest game, move it on by one if its
/// position is still the one read and the card is the one expected, and record the swipe
/// only if it moved. Run without a transaction of its own, it costs one round trip. A
/// concurrent swipe of the same game makes the update wait and then find the position
/// changed, so it moves nothing; only then is the game read again, for the refusal.
/// The statement makes the current card's identifier itself, from the stored order's key at the
/// position (<see cref="CardOrder"/>'s separator, passed in) put into the pattern that
/// <see cref="CardIds.Of"/> makes of two placeholders, so the identifier's rule lives only there.
/// </summary>
internal static class PostgresSwipe
{
    private static readonly string Sql =
        "WITH g AS (SELECT n.id, n.deck_id, n.card_order, n.position, n.card_count FROM players p JOIN games n ON n.id = p.newest_game WHERE p.id = @player), " +
        "c AS (SELECT g.*, format(@cardPattern, g.deck_id, split_part(g.card_order, @orderSeparator, g.position::int + 1)) AS card FROM g), " +
        "m AS (UPDATE games SET position = games.position + 1, updated_at = @now FROM c " +
        "      WHERE games.id = c.id AND games.position = c.position AND c.position < c.card_count " +
        "        AND (@expected::text IS NULL OR @expected::text = c.card) RETURNING games.id), " +
        "s AS (INSERT INTO swipes (game_id, position, card_id, direction, created_at) " +
        "      SELECT c.id, c.position, c.card, @direction, @now FROM c JOIN m ON m.id = c.id) " +
        "SELECT c.id, c.deck_id, c.card_order, c.position, EXISTS (SELECT 1 FROM m) FROM c";

    // format() takes "%1$s" and "%2$s" for its arguments (deck, key) wherever the rule puts them, and "%%" for a '%'.
    private static readonly string CardPattern =
        CardIds.Of("\u0001", "\u0002").Replace("%", "%%").Replace("\u0001", "%1$s").Replace("\u0002", "%2$s");

    public static async Task<GameState> RunAsync(DbSession session, string playerId, string direction, string? expectedCard)
    {
        GameState game;
        bool moved;
        await using (var reader = await session.Command(Sql)
                         .With("@player", playerId).With("@cardPattern", CardPattern)
                         .With("@orderSeparator", CardOrder.Separator.ToString())
                         .With("@now", Clock.NowMs()).With("@expected", expectedCard).With("@direction", direction)
                         .ExecuteReaderAsync())
        {
            if (!await reader.ReadAsync())
                game = GameState.Refused("");
            else
                game = new GameState(reader.GetInt64(0), new CardPointers(reader.GetString(1), CardOrder.Decode(reader.GetString(2)), (int)reader.GetInt64(3)), null);
            moved = game.HasGame && reader.GetBoolean(4);
        }
        if (!game.HasGame)
            return await GameStore.NoGameAsync(session, playerId);
        if (moved)
            return game with { Pointers = game.Pointers with { Played = game.Pointers.Played + 1 } };
        if (game.Pointers.IsOver)
            return game with { Refusal = Refusals.GameOver };
        if (expectedCard is not null && expectedCard != game.Pointers.Current)
            return game with { Refusal = Refusals.CardAlreadySwiped };
        return (await GameStore.ReadNewestAsync(session, playerId)) with { Refusal = Refusals.CardAlreadySwiped };
    }
}
