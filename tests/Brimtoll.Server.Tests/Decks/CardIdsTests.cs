using Brimtoll.Protocol;
using Brimtoll.Server.Decks;

namespace Brimtoll.Server.Tests.Decks;

/// <summary>Card identifiers name one card of one deck, and an import that would share one is caught.</summary>
public sealed class CardIdsTests
{
    [Theory]
    [InlineData("alpha", "x-1", "alpha-x", "1")]
    [InlineData("a", "b-c-d", "a-b", "c-d")]
    [InlineData("a-b-c", "1", "a", "b-c-1")]
    public void DecksWhoseIdsRunTogetherGetDifferentIdentifiers(string deck, string key, string otherDeck, string otherKey) =>
        Assert.NotEqual(CardIds.Of(deck, key), CardIds.Of(otherDeck, otherKey));

    [Fact]
    public void AClashNamesTheCardAndTheOtherDeck()
    {
        // Keys holding the separator never pass the deck file checks; built by hand here to
        // show the import's last line of defence.
        var alpha = Deck("alpha", "one", "x.1");
        var alphaX = Deck("alpha.x", "0", "1");

        Assert.Equal((1, "alpha.x.1", "alpha"), CardIdClash.Find(alphaX, [alpha]) is { } c ? (c.Index, c.CardId, c.OtherDeck) : default);
        Assert.Null(CardIdClash.Find(alpha, [alpha]));
        Assert.Null(CardIdClash.Find(Deck("beta", "x.1"), [alpha]));
    }

    private static DeckData Deck(string id, params string[] keys) =>
        new(id, id, "", "r", id + ".yaml", keys.Select(k => new CardData(k, "Card " + k, "Rule.", null)).ToList(), []);
}
