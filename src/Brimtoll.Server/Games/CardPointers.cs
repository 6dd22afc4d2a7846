using Brimtoll.Protocol;
using Brimtoll.Server.Decks;
using Brimtoll.Server.Wire;

namespace Brimtoll.Server.Games;

/// <summary>
/// Where a game stands after <see cref="Played"/> swipes, as the pointer entries the
/// client's card bindings follow. A pointer past either end of the deck is "none",
/// never empty text: an empty value would cut short a later request that forwards it.
/// </summary>
public readonly record struct CardPointers(string DeckId, string[] Order, int Played)
{
    public const string NoCard = AnswerValues.None;

    public int Total => Order.Length;

    public int Left => Total - Played;

    public bool IsOver => Played >= Total;

    public string Current => At(Played);

    public string Next => At(Played + 1);

    public string Old => At(Played - 1);

    private string At(int index) => index >= 0 && index < Order.Length ? CardIds.Of(DeckId, Order[index]) : NoCard;

    /// <summary>The game's part of an answer; the same keys after "getDeck" and after every "swipe".</summary>
    public Answer AppendTo(Answer answer, long gameId) => answer
        .Add(AnswerKeys.GameId, gameId)
        .Add(AnswerKeys.CurrentCard, Current)
        .Add(AnswerKeys.NextCard, Next)
        .Add(AnswerKeys.OldCard, Old)
        .Add(AnswerKeys.CardsPlayed, Played)
        .Add(AnswerKeys.CardsLeft, Left)
        .Add(AnswerKeys.CardTotal, Total)
        .Add(AnswerKeys.GameOver, IsOver);
}
