/*
 * Gives the same deck text to the server's DeckFileReader and to the deck schema and expects the
 * same verdict from both, so that an editor using the schema flags these faults before the server
 * does.
 */
using Brimtoll.Server.Decks;
using Engine.Tests;

namespace Brimtoll.Tests;

/// <summary>Deck files the server's reader refuses that the deck schema refuses too, and one both accept.</summary>
public class DeckSchemaAgreementTests
{
    private const string Cards = "cards:\n  - name: Rose\n    rule: Name a flower.\n";

    /// <summary>
    /// Each row holds a label for the failure message, a piece of the error expected from the
    /// reader, and a deck with one fault.
    /// </summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { "an unknown key", "titel", "id: garden\nname: Garden\ntitel: x\n" + Cards },
        { "an id out of the pattern", "deck id", "id: Garden Party\nname: Garden\n" + Cards },
        { "no cards", "no cards", "id: garden\nname: Garden\ncards: []\n" },
        { "an unknown key of a card", "text", "id: garden\nname: Garden\ncards:\n  - name: Rose\n    text: Name a flower.\n" },
        { "a card id out of the pattern", "card 1", "id: garden\nname: Garden\ncards:\n  - id: Big Rose\n    name: Rose\n    rule: Name a flower.\n" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_broken_deck_is_refused_by_the_schema_and_the_reader(string what, string fault, string deck)
    {
        // The reader has to name the fault, which shows that it refused for the right reason; from
        // the schema any error will do.
        Assert.Contains(Read(deck), e => e.Contains(fault, StringComparison.Ordinal));
        Assert.True(SchemaFixture.Errors(SchemaFixture.Deck, deck).Count > 0, $"the schema takes {what}");
    }

    [Fact]
    public void A_deck_with_a_numeric_id_and_quoted_texts_is_accepted_by_both()
    {
        // Unquoted, 42 and 7 are numbers in YAML and ~ is null, so both sides must take a number
        // as an id and a null description.
        const string deck = "id: 42\nname: \"Garden\"\ndescription: ~\ncards:\n  - id: 7\n    name: Rose\n    rule: 'Name a flower.'\n";
        Assert.Empty(Read(deck));
        Assert.Empty(SchemaFixture.Errors(SchemaFixture.Deck, deck));
    }

    private static IReadOnlyList<string> Read(string deck)
    {
        // The reader wants a path, so the text goes through a file, whose folder is disposed once
        // the errors are in hand.
        using var folder = new TempFolder();
        var path = folder.File("deck.yaml");
        File.WriteAllText(path, deck);
        return DeckFileReader.Read(path).Errors;
    }
}
