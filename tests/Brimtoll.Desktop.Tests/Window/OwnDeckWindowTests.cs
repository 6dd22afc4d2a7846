/*
 * Writes two deck files into a temporary home before the program starts, then drives the real
 * window through them. The good deck must be listed with its title and card count, and the broken
 * one with its file, line and reason. The test then opens the good deck and draws one card. Screen
 * texts are matched by what follows the last bar, so positions do not matter here.
 */
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>A deck of the player's own, dropped as a text file into the data folder's decks, on their own screen and the real table.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class OwnDeckWindowTests
{
    private readonly PrivateDisplay _display;

    public OwnDeckWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void A_dropped_deck_shows_on_my_decks_with_its_count_and_plays_and_a_broken_one_shows_its_line()
    {
        var home = Directory.CreateTempSubdirectory("brimtoll-own-decks-");
        try
        {
            var decks = Directory.CreateDirectory(Path.Combine(home.FullName, "data", "brimtoll", "decks"));
            File.WriteAllText(Path.Combine(decks.FullName, "garden.txt"), "Garden Party\n\nRose\nName a flower.\n\nThorn\nEveryone in green drinks.\n");
            File.WriteAllText(Path.Combine(decks.FullName, "oops.txt"), "Oops\n\nLonely name\n");
            // Declared inside the try, so the program is disposed before the finally block deletes
            // its home.
            using var app = Menu(_display, home: home.FullName);
            Press(app, "My decks");
            var texts = app.UntilText(t => t.EndsWith("|Garden Party", StringComparison.Ordinal), "the own decks' screen");
            Assert.Contains(texts, t => t.EndsWith("|Garden Party", StringComparison.Ordinal));
            Assert.Contains(texts, t => t.EndsWith("|2 cards", StringComparison.Ordinal));
            Assert.Contains(texts, t => t.EndsWith("|oops.txt:3: the card \"Lonely name\" has no rule: write it on the lines under the name", StringComparison.Ordinal));

            Press(app, "Garden Party");
            texts = app.UntilText(t => t.EndsWith("|0 / 2", StringComparison.Ordinal), "the own deck's table");
            Assert.Contains(texts, t => t.EndsWith("|Garden Party", StringComparison.Ordinal));
            app.Key("space");
            Settle(app);
            texts = app.Texts();
            Assert.Contains(texts, t => t.EndsWith("|1 / 2", StringComparison.Ordinal));
            // Either card passes, so the test does not depend on the draw order.
            Assert.Contains(texts, t => t.EndsWith("|Rose", StringComparison.Ordinal) || t.EndsWith("|Thorn", StringComparison.Ordinal));
            Assert.Equal(0, app.Quit());
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}
