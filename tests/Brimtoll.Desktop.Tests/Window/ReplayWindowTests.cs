/*
 * Plays three cards in a recorded window, keeps the texts then on screen, and runs the program
 * again on the session file to compare what it prints. The two runs share one temporary home,
 * which is deleted at the end even when an assertion fails.
 */
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>A game recorded by the real program (--record) and played back by it (--replay): the same texts at the end.</summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ReplayWindowTests
{
    private readonly PrivateDisplay _display;

    public ReplayWindowTests(PrivateDisplay display) => _display = display;

    [Fact]
    public void A_game_recorded_in_the_window_replays_to_the_same_cards_and_texts()
    {
        var home = Directory.CreateTempSubdirectory("brimtoll-replay-");
        try
        {
            var session = Path.Combine(home.FullName, "game.session");
            List<string> recorded;
            // The block ends the recording program before the session file is replayed; the list
            // is declared outside it because the comparison comes later.
            using (var app = new DesktopProgram(_display, "main", (IReadOnlyDictionary<string, string>?)null, home.FullName, "--record", session))
            {
                app.UntilText(t => t.EndsWith("|Quick Warm-Up", StringComparison.Ordinal), "the menu");
                Press(app, "Quick Warm-Up");
                app.UntilText(t => t.EndsWith($"|0 / {WarmupSize}", StringComparison.Ordinal), "the warm-up table");
                for (int card = 0; card < 3; card++)
                {
                    app.Key("space");
                    Settle(app);
                }
                Assert.Equal(3, Dealt(app));
                // Taken after the third card has settled and before quitting, since the window
                // must still be open to be read.
                recorded = app.ColouredTexts();
                Assert.Equal(0, app.Quit());
            }

            var env = new Dictionary<string, string?>
            {
                ["DISPLAY"] = _display.Name,
                ["XDG_CONFIG_HOME"] = Path.Combine(home.FullName, "config"),
                ["XDG_DATA_HOME"] = Path.Combine(home.FullName, "data"),
                ["LP_NUM_THREADS"] = "2",
                ["BRIMTOLL_MOTION_REDUCE"] = "false",
            };
            // This run goes through ProgramRun with its own environment, so display, folders and
            // motion setting are spelled out above.
            var (code, output, errors) = ProgramRun.Exec(env, TimeSpan.FromSeconds(90), "--content", Repo.Content, "--replay", session, "--texts");
            Assert.True(code == 0, errors);
            var replayed = output.Split('\n').Where(l => l.StartsWith("@text ", StringComparison.Ordinal)).Select(l => l["@text ".Length..]).ToList();
            // Compares the lists item by item, so a missing, extra or reordered text fails too.
            Assert.Equal(recorded, replayed);
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}
