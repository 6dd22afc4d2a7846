/*
 * Checks that a game survives closing and reopening the program. Each LocalGame is one launch, and
 * the launches of a test share one temporary data folder and one in-memory store, so what a launch
 * leaves there is all the next one knows. A launch has to be disposed before the next begins.
 * Tests write a deck file, play some cards, launch again and read the menu, the deck's entry and
 * the table.
 */
using Engine;

namespace Brimtoll.Tests.CardGame;

/// <summary>Games kept between launches on the real screens: own decks too, one kept game per deck, a changed deck file starts afresh.</summary>
public sealed class KeptGameTests : IDisposable
{
    /// <summary>
    /// The title comes first, then each card as a name line and a rule line, with blank lines
    /// between: three cards, hence the "of 3" and "/ 3" below.
    /// </summary>
    private const string Garden = "Garden Party\n\nRose\nName a flower.\n\nThorn\nEveryone in green drinks.\n\nIvy\nClimb onto a chair.\n";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("brimtoll-kept-");
    private readonly MemoryKeyValueStore _store = new();

    public void Dispose() => _data.Delete(recursive: true);

    private void Deck(string file, string text)
    {
        Directory.CreateDirectory(Path.Combine(_data.FullName, "decks"));
        File.WriteAllText(Path.Combine(_data.FullName, "decks", file), text);
    }

    /// <summary>
    /// The caller owns the launch and must dispose it; the folder and the store outlive it.
    /// </summary>
    private LocalGame Launch() => new(_data.FullName, _store);

    /// <summary>A launch that opens the own deck, draws <paramref name="cards"/> and closes; the card it ends on.</summary>
    private string PlayOwn(int cards)
    {
        using var g = Launch();
        g.PlayOwn("garden.txt");
        Assert.True(g.AtTable);
        // Each throw brings up the next card, so after two throws the second card is showing. Its
        // name is read before the launch is disposed on return.
        for (int i = 0; i < cards; i++)
            g.Flow("ThrowRight");
        return g.Card;
    }

    [Fact]
    public void A_game_of_an_own_deck_is_offered_again_and_goes_on_at_its_card()
    {
        Deck("garden.txt", Garden);
        var card = PlayOwn(2);

        using var g = Launch();
        g.Seconds(0.5);
        Assert.True(g.ContinueOffered);
        Assert.Equal("Garden Party · card 2 of 3", g.Text("Screen/Menu/Buttons/Continue/Progress"));
        // The entry on the "My decks" screen is read by its path without opening that screen.
        Assert.Equal("3 cards · your game goes on at card 2", g.Text(g.OwnDeck("garden.txt") + "/Count"));
        g.Press("Screen/Menu/Buttons/Continue");
        // The same name at the same position shows that the shuffled order was kept, not only the
        // count.
        Assert.Equal((card, "2 / 3"), (g.Card, g.Counter));
        Assert.Equal("Garden Party", g.Text("Screen/Table/DeckTitle"));
    }

    [Fact]
    public void Opening_another_deck_keeps_the_game_and_each_deck_goes_on_where_it_was_left()
    {
        Deck("garden.txt", Garden);
        // One card in, so the own deck's counter has to read "1 / 3" after the other decks have
        // been opened.
        var card = PlayOwn(1);

        using (var g = Launch())
        {
            // Another deck opened and left before its first card: the own deck's game is still there.
            g.Press("Screen/Menu/Buttons/PlayWarmup");
            Assert.True(g.AtTable);
            g.Flow("LeaveNow");
            g.Seconds(0.5);
            Assert.True(g.ContinueOffered);
            Assert.StartsWith("Garden Party", g.Text("Screen/Menu/Buttons/Continue/Progress"), StringComparison.Ordinal);

            // A shipped deck played two cards in: now the latest game, the own deck's kept beside it.
            g.Press("Screen/Menu/Buttons/PlayParty");
            g.Flow("ThrowLeft");
            g.Flow("ThrowLeft");
        }

        using (var g = Launch())
        {
            g.Seconds(0.5);
            Assert.StartsWith("Party Classics · card 2 of", g.Text("Screen/Menu/Buttons/Continue/Progress"), StringComparison.Ordinal);
            // Continue now belongs to the party deck, so the own deck is opened through its entry.
            // It still goes on at its first card, and the start hint stays hidden because the game
            // has begun.
            g.PlayOwn("garden.txt");
            Assert.Equal((card, "1 / 3"), (g.Card, g.Counter));
            Assert.False(g.At("Screen/Table/Game/CardSlot/TopCard/Face/StartHint").ActiveSelf);
        }

        using (var g = Launch())
        {
            // The party deck's game also outlived the launch that opened the own deck. Only the
            // position is checked, not the deck's size.
            g.Press("Screen/Menu/Buttons/PlayParty");
            Assert.StartsWith("2 / ", g.Counter, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_changed_deck_file_says_so_on_the_menu_and_starts_afresh()
    {
        Deck("garden.txt", Garden);
        PlayOwn(2);
        // Title, card names and number of cards stay the same; one word in one rule is enough for
        // the kept game to be dropped.
        Deck("garden.txt", Garden.Replace("Climb onto a chair.", "Climb onto a table.", StringComparison.Ordinal));

        using var g = Launch();
        g.Seconds(0.5);
        Assert.False(g.ContinueOffered);
        Assert.Equal("3 cards · changed since your last game: it starts afresh", g.Text(g.OwnDeck("garden.txt") + "/Count"));
        g.PlayOwn("garden.txt");
        // The counter is back at 0 and the start hint shows, as before the first card of a new
        // game.
        Assert.Equal("0 / 3", g.Counter);
        Assert.True(g.At("Screen/Table/Game/CardSlot/TopCard/Face/StartHint").ActiveSelf);
    }

    [Fact]
    public void Leaving_an_own_deck_by_the_question_keeps_no_game_of_it()
    {
        Deck("garden.txt", Garden);
        using (var g = Launch())
        {
            g.PlayOwn("garden.txt");
            g.Flow("ThrowRight");
            // A card has been drawn, so there is a game that could be kept. LeaveDeck gives it up,
            // whereas LeaveNow in the test above left the kept game alone.
            g.Flow("LeaveDeck");
            Assert.False(g.AtTable);
        }
        using var again = Launch();
        again.Seconds(0.5);
        Assert.False(again.ContinueOffered);
        Assert.Equal("3 cards", again.Text(again.OwnDeck("garden.txt") + "/Count"));
    }
}
