using Brimtoll.Protocol;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Players;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>
/// "getGame": the player's running game as it stands, changing nothing: the way back for
/// a client whose last answer was lost. With "withCards" = "YES" the deck's cards come
/// first, exactly as "getDeck" answers them.
/// </summary>
public sealed class GetGameCommand(DeckCatalogue catalogue, GameStore games) : IGameCommand
{
    public const string WithCardsField = RequestFields.WithCards;

    public string Name => CommandWords.GetGame;

    public async Task<Reply> RunAsync(RequestForm form)
    {
        if (!form.TryRequire(RequestFields.UserId, out var playerId, out var refusal))
            return refusal!;
        if (!PlayerId.IsWellFormed(playerId))
            return Reply.Refuse(Refusals.UnknownPlayer);
        var game = await games.CurrentAsync(playerId);
        if (game.Refusal is { } reason)
            return Reply.Refuse(reason);
        if (form.Get(WithCardsField) == AnswerValues.Yes && catalogue.Find(game.Pointers.DeckId) is { } deck)
            return Reply.Cached(deck.AnswerHead, game.Pointers.AppendTo(new Answer(), game.GameId));
        return Reply.Of(GameAnswer.Append(Answer.Success(), game));
    }
}
