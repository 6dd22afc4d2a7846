using Brimtoll.Protocol;
using Brimtoll.Server.Storage;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Commands;

/// <summary>"deckid" and the game keys: how "swipe", "getGame" and the refusals about a running game end.</summary>
public static class GameAnswer
{
    public static Answer Append(Answer answer, GameState game) =>
        game.Pointers.AppendTo(answer.Add(AnswerKeys.DeckId, game.Pointers.DeckId), game.GameId);
}
