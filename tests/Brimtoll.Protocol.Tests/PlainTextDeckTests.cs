/*
 * Deck texts go through PlainTextDeck.Parse, which returns a result holding either the title and
 * cards or a list of errors, and does not throw for a faulty deck. Line numbers start at 1 and
 * count the raw text, comments and blank lines included. IdFromFileName is checked separately and
 * needs no deck.
 */
namespace Brimtoll.Protocol.Tests;

/// <summary>Plain-text decks written by hand: the cards of a good file, and each fault with its line.</summary>
public sealed class PlainTextDeckTests
{
    [Fact]
    public void A_title_then_one_card_a_paragraph_with_comments_blank_runs_and_rules_over_several_lines()
    {
        var deck = PlainTextDeck.Parse("\uFEFF# my own deck\r\nGarden Party\r\n\r\nRose\r\nName a flower.\r\n\r\n\r\n  Thorn  \nEveryone who\n# (not a rule line)\nwears green drinks.\n");
        Assert.True(deck.Ok, string.Join("; ", deck.Errors));
        Assert.Equal("Garden Party", deck.Title);
        Assert.Equal(new[] { new PlainTextCard("Rose", "Name a flower.", 4), new PlainTextCard("Thorn", "Everyone who wears green drinks.", 8) }, deck.Cards);
    }

    [Theory]
    [InlineData("", 1, "the file is empty")]
    [InlineData("# only a comment\n\n", 1, "the file is empty")]
    [InlineData("Title\n", 1, "the deck has no cards")]
    [InlineData("Title\nRose\nName a flower.\n", 2, "leave a blank line after the title line")]
    [InlineData("Title\n\nRose\nName a flower.\n\nThorn\n\nLeaf\nGreen.\n", 6, "the card \"Thorn\" has no rule")]
    [InlineData("Title\n\nRose\nOne = two.\n", 4, "the rule of \"Rose\" contains \"=\", which online play cannot carry")]
    [InlineData("Title\n\nRose\nOne __AND__ two.\n", 4, "contains \"__AND__\"")]
    [InlineData("Title\n\nRo\u0007se\nA rule.\n", 3, "the card's name contains a control character")]
    public void Each_fault_names_its_line(string text, int line, string message)
    {
        var deck = PlainTextDeck.Parse(text);
        Assert.False(deck.Ok);
        var error = Assert.Single(deck.Errors);
        Assert.Equal(line, error.Line);
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void Lengths_are_those_the_server_takes()
    {
        // Both texts are one character over their limit, and both errors are expected, so parsing
        // continues after the first.
        var name = new string('n', PlainTextDeck.MaxNameLength + 1);
        var rule = new string('r', PlainTextDeck.MaxRuleLength + 1);
        var deck = PlainTextDeck.Parse($"Title\n\n{name}\nShort.\n\nFine\n{rule}\n");
        Assert.Equal(new[] { (3, "the card's name is longer than 80 characters"), (7, "the rule of \"Fine\" is longer than 400 characters") },
            deck.Errors.Select(e => (e.Line, e.Message)));
    }

    /// <summary>
    /// Letters are lowered, each run of other characters becomes one hyphen, and none stays at
    /// either end: "Ünïcode" loses its first letter and gives "n-code". A name with nothing left
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("My Deck.txt", "my-deck")]
    [InlineData("  Party!! Night 2.txt", "party-night-2")]
    [InlineData("Ünïcode.txt", "n-code")]
    [InlineData("!!!.txt", null)]
    public void Deck_ids_come_from_the_file_name(string file, string? id) => Assert.Equal(id, PlainTextDeck.IdFromFileName(file));
}
