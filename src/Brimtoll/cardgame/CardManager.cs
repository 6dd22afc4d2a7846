using Engine;

namespace Brimtoll;

/// <summary>
/// One configured deck. <see cref="Deck"/> is the complete deck in configured order and is never changed;
/// each game draws from a shuffled copy taken from its front.
/// </summary>
public class CardManager : Component
{
    public List<Card> Deck = new();

    // Absent until the first shuffle; a draw before that finds an empty pile.
    private List<Card>? CardsLeft;

    /// <summary>The draw pile becomes the whole deck in configured order, then shuffled in place.</summary>
    public void Shuffle()
    {
        CardsLeft = new List<Card>(Deck);
        Helpers.Shuffle(CardsLeft);
    }

    /// <summary>Takes the first card of the pile; none (and no change) when the pile is empty.</summary>
    public Card? DrawCard()
    {
        if (CardsLeft is null || CardsLeft.Count == 0)
            return null;
        return Helpers.PopAt(CardsLeft, 0);
    }

    public int CardCount() => CardsLeft?.Count ?? 0;

    /// <summary>The draw pile, first card first (empty before the first shuffle).</summary>
    internal IReadOnlyList<Card> Pile => CardsLeft ?? (IReadOnlyList<Card>)Array.Empty<Card>();

    /// <summary>Puts a card back on top of the pile: taking a draw back.</summary>
    internal void PutBack(Card card) => (CardsLeft ??= new List<Card>()).Insert(0, card);

    /// <summary>Makes the pile these cards, in this order: resuming a game.</summary>
    internal void SetPile(IEnumerable<Card> cards) => CardsLeft = new List<Card>(cards);
}
