using Brimtoll.Protocol;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Games;
using Brimtoll.Server.Players;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>
/// "getDeck": every card of the deck in the deck answer keys, and a freshly shuffled game
/// for the player with its pointers. Asking again starts a new game.
/// </summary>
public sealed class GetDeckCommand(DeckCatalogue catalogue, GameStore games) : IGameCommand
{
    public string Name => CommandWords.GetDeck;

    public async Task<Reply> RunAsync(RequestForm form)
    {
        if (!form.TryRequire(RequestFields.UserId, out var playerId, out var refusal) || !form.TryRequire(RequestFields.DeckId, out var deckId, out refusal))
            return refusal!;
        if (!PlayerId.IsWellFormed(playerId))
            return Reply.Refuse(Refusals.UnknownPlayer);
        if (catalogue.Find(deckId) is not { } deck)
            return Reply.Refuse(Refusals.UnknownDeck);

        // The card list first: a deck whose answer cannot be built fails here, before a game is written.
        var head = deck.AnswerHead;
        var order = CardOrder.Shuffle(deck.Keys);
        if (await games.CreateAsync(playerId, deck.Id, order) is not { } gameId)
            return Reply.Refuse(Refusals.UnknownPlayer);
        return Reply.Cached(head, new CardPointers(deck.Id, order, 0).AppendTo(new Answer(), gameId));
    }
}
