using Brimtoll.Protocol;

namespace Brimtoll.Server.Decks;

/// <summary>
/// Deck ids and card keys can never hold the card identifier's separator (<see cref="CardIds"/>), so an identifier
/// names one card of one deck: the client stores cards by identifier alone (id + "_Name", "_Rule", "_Url"), and two
/// decks sharing one would show each other's texts and images. An import checks it once more here.
/// </summary>
public static class CardIdClash
{
    /// <summary>The first card of <paramref name="deck"/> whose identifier another deck also has, or null.</summary>
    public static (int Index, string CardId, string OtherDeck)? Find(DeckData deck, IEnumerable<DeckData> others)
    {
        var taken = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var other in others)
        {
            if (other.Id == deck.Id)
                continue;
            foreach (var card in other.Cards)
                taken.TryAdd(CardIds.Of(other.Id, card.Key), other.Id);
        }
        for (var i = 0; i < deck.Cards.Count; i++)
        {
            var id = CardIds.Of(deck.Id, deck.Cards[i].Key);
            if (taken.TryGetValue(id, out var owner))
                return (i, id, owner);
        }
        return null;
    }
}
