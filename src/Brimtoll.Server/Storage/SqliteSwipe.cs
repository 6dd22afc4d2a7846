/*
 * Plays one card of a player's newest game: it reads the state, turns the swipe down with a
 * refusal where the pointers rule it out, and otherwise advances the position before recording the
 * swipe.
 */
using Brimtoll.Protocol;

namespace Brimtoll.Server.Storage;

/// <summary>
/// A swipe on SQLite's single writer: nothing else writes between its read and its
/// writes, and the batch's transaction holds them together.
/// </summary>
internal static class SqliteSwipe
{
    public static async Task<GameState> RunAsync(DbSession session, string playerId, string direction, string? expectedCard)
    {
        var game = await GameStore.ReadNewestAsync(session, playerId);
        if (!game.HasGame)
            return game;
        var before = game.Pointers;
        if (before.IsOver)
            return game with { Refusal = Refusals.GameOver };
        // A null expectedCard skips this check, so the swipe applies to whichever card is current.
        if (expectedCard is not null && expectedCard != before.Current)
            return game with { Refusal = Refusals.CardAlreadySwiped };

        var now = Clock.NowMs();
        // Matching on the position read makes this a compare-and-set: with Played at 4, the row
        // goes to 5 only if it still holds 4.
        var moved = await session.ExecuteAsync("UPDATE games SET position = @next, updated_at = @now WHERE id = @game AND position = @played",
            new("@next", (long)before.Played + 1), new("@now", now), new("@game", game.GameId), new("@played", (long)before.Played));
        if (moved != 1)
            return (await GameStore.ReadNewestAsync(session, playerId)) with { Refusal = Refusals.CardAlreadySwiped };
        // The swipe is stored under the position before the move, 4 in that example.
        await session.ExecuteAsync("INSERT INTO swipes (game_id, position, card_id, direction, created_at) VALUES (@game, @played, @card, @direction, @now)",
            new("@game", game.GameId), new("@played", (long)before.Played), new("@card", before.Current), new("@direction", direction), new("@now", now));
        return game with { Pointers = before with { Played = before.Played + 1 } };
    }
}
