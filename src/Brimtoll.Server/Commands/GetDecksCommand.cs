using Brimtoll.Protocol;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>"getDecks": the deck list. It is the same for everyone, so no player is needed.</summary>
public sealed class GetDecksCommand(DeckCatalogue catalogue) : IGameCommand
{
    public string Name => CommandWords.GetDecks;

    public Task<Reply> RunAsync(RequestForm form) => Task.FromResult(Reply.Cached(catalogue.DecksAnswer));
}
