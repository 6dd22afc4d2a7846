using Brimtoll.Server.Games;
using Brimtoll.Server.Players;

namespace Brimtoll.Server.Storage;

public sealed record SwipeResult(long GameId, CardPointers Pointers, string? Refusal)
{
    public static SwipeResult Refused(string reason) => new(0, default, reason);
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

    /// <summary>
    /// Starts a game, or answers null when the player is unknown (and writes nothing). A
    /// player this process has already seen committed skips the lookup: on SQLite that
    /// lookup runs on the single writer, where every microsecond is paid by every request.
    /// </summary>
    public async Task<long?> CreateAsync(string playerId, string deckId, string[] order)
    {
        var sql = knownPlayers.Contains(playerId) ? InsertGame : InsertGameIfPlayerExists;
        var encoded = CardOrder.Encode(order);
        var gameId = await database.WriteAsync<long?>(async session =>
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

    /// <summary>
    /// Records a swipe of the current card and advances the game by one. Every refusal
    /// is decided before anything is written. The position check in the update makes a
    /// concurrent second swipe of the same card lose instead of skipping a card.
    /// </summary>
    public Task<SwipeResult> SwipeAsync(string playerId, string direction, string? expectedCard) => database.WriteAsync(async session =>
    {
        long gameId, played;
        string deckId;
        string[] order;
        await using (var reader = await session.Command(
                         "SELECT id, deck_id, card_order, position FROM games WHERE player_id = @player ORDER BY id DESC LIMIT 1")
                         .With("@player", playerId).ExecuteReaderAsync())
        {
            if (!await reader.ReadAsync())
            {
                reader.Close();
                return SwipeResult.Refused(await PlayerStore.ExistsAsync(session, playerId) ? "no game started" : "unknown player");
            }
            gameId = reader.GetInt64(0);
            deckId = reader.GetString(1);
            order = CardOrder.Decode(reader.GetString(2));
            played = reader.GetInt64(3);
        }

        var before = new CardPointers(deckId, order, (int)played);
        if (before.IsOver)
            return SwipeResult.Refused("game over");
        if (expectedCard is not null && expectedCard != before.Current)
            return SwipeResult.Refused("card already swiped");

        var now = Clock.NowMs();
        var moved = await session.ExecuteAsync("UPDATE games SET position = @next, updated_at = @now WHERE id = @game AND position = @played",
            new("@next", played + 1), new("@now", now), new("@game", gameId), new("@played", played));
        if (moved != 1)
            return SwipeResult.Refused("card already swiped");
        await session.ExecuteAsync("INSERT INTO swipes (game_id, position, card_id, direction, created_at) VALUES (@game, @played, @card, @direction, @now)",
            new("@game", gameId), new("@played", played), new("@card", before.Current), new("@direction", direction), new("@now", now));
        return new SwipeResult(gameId, before with { Played = before.Played + 1 }, null);
    });
}
