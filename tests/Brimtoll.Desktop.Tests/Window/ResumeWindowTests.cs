/*
 * Runs the program several times in succession on one home folder, so that whatever a later run
 * knows of a game must have come from an earlier one. One test leaves by closing the window and
 * expects the deck to be offered again, until it is played out. The other leaves through the menu
 * and expects no offer, either at once or in the next run.
 */
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>Closing the window mid-deck and opening it again: the menu offers the same deck at the same card.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public sealed class ResumeWindowTests : IDisposable
{
    private readonly PrivateDisplay _display;
    /// <summary>
    /// xUnit makes a new instance for each test, so the tests do not see each other's kept games;
    /// Dispose removes the folder.
    /// </summary>
    private readonly DirectoryInfo _home = Directory.CreateTempSubdirectory("brimtoll-resume-");

    public ResumeWindowTests(PrivateDisplay display) => _display = display;

    public void Dispose() => _home.Delete(recursive: true);

    /// <summary>
    /// Finds the card's name by its fixed place on screen: "110 294 320 124|Rose" gives "Rose".
    /// Single throws when no text, or more than one, stands there, so call it only once the card
    /// has settled.
    /// </summary>
    private static string Name(DesktopProgram app) => app.Texts().Single(t => t.StartsWith("110 294 320 124|", StringComparison.Ordinal)).Split('|')[1];

    private static bool Offered(DesktopProgram app)
    {
        app.Seconds(0.5); // the menu's trigger looks at its next ticks
        return app.Texts().Any(t => t.EndsWith("|Continue", StringComparison.Ordinal));
    }

    [Fact]
    public void A_deck_left_open_is_offered_again_at_the_same_card_and_plays_on_to_its_end()
    {
        var seen = new List<string>();
        using (var app = Table(_display, home: _home.FullName))
        {
            for (int i = 0; i < 3; i++)
            {
                app.Key("Right");
                Settle(app);
                seen.Add(Name(app));
            }
            Assert.Equal(0, app.Quit()); // the window closes three cards in
        }

        using (var app = Menu(_display, home: _home.FullName))
        {
            Assert.True(Offered(app), "no Continue on the menu");
            // The 12 is written out here while the counters use WarmupSize, so a change of the
            // deck's size must be made here too.
            Assert.Contains(app.Texts(), t => t.EndsWith("|Quick Warm-Up · card 3 of 12", StringComparison.Ordinal));
            Assert.All(ContrastWindowTests.Measure(app), m => Assert.True(m.Ratio >= 4.5, $"\"{m.Text}\" {m.Ratio:0.00}:1"));
            Press(app, "Continue");
            app.UntilText(t => t.EndsWith($"|3 / {WarmupSize}", StringComparison.Ordinal), "the kept game's counter");
            // The last name seen before closing, so the same card is back and not merely the same
            // count.
            Assert.Equal(seen[^1], Name(app));
            Assert.Contains(app.Texts(), t => t.EndsWith("|Quick Warm-Up", StringComparison.Ordinal));
            Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|Swipe this card, or tap it, to draw your first card.", StringComparison.Ordinal));

            // The rest of the same deck: every card not seen yet, once.
            for (int i = 3; i < WarmupSize; i++)
            {
                app.Key("Right");
                Settle(app);
                // Checked before the name is added; the other way round it would find itself and
                // fail.
                Assert.DoesNotContain(Name(app), seen);
                seen.Add(Name(app));
            }
            Assert.Equal(WarmupSize, seen.Count);
            // One press beyond the last card, which brings the end screen instead of a card.
            app.Key("Right");
            app.UntilText(t => t.EndsWith("|That's the deck!", StringComparison.Ordinal), "the restart screen", frames: 256);
            Press(app, "Back to the menu");
            Assert.False(Offered(app), "a finished deck is offered");
            Assert.Equal(0, app.Quit());
        }

        using (var app = Menu(_display, home: _home.FullName))
            Assert.False(Offered(app), "a finished deck is offered in the next run");
    }

    [Fact]
    public void Leaving_a_deck_by_the_menu_keeps_no_game()
    {
        using (var app = Table(_display, home: _home.FullName))
        {
            app.Key("Right");
            Settle(app);
            app.Key("Escape");
            app.UntilText(t => t.EndsWith("|Leave this deck?", StringComparison.Ordinal), "the question");
            Press(app, "Leave the deck");
            // Checked in the same run first, then in a new one below, so neither memory nor the
            // home folder may keep the game.
            Assert.False(Offered(app));
            Assert.Equal(0, app.Quit());
        }
        using (var again = Menu(_display, home: _home.FullName))
            Assert.False(Offered(again));
    }
}
