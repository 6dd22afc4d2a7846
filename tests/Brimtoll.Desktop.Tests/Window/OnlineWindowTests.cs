using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// Online play in the real window against the built-in server: the deck list, a whole server deck played with drags,
/// taps and keys (each card's name, rule and image against the server's deck file), the finish, the restart screen
/// and Play again; the server stopped mid-game and started again; and a second launch that finds every image cached.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class OnlineWindowTests
{
    private const int CardX = 270, CardY = 500;
    private const string ConnectionLost = "Your connection was lost.\\nPlease wait while we attempt to reconnect.";
    // A point of the card's image near its top-left corner, where the art shows the deck's ground colour.
    private const int ArtX = 165, ArtY = 240;
    private static readonly (int R, int G, int B) QuickWitsGround = (38, 112, 178);

    private readonly PrivateDisplay _display;

    public OnlineWindowTests(PrivateDisplay display) => _display = display;

    /// <summary>Name → rule of the server's shipped deck file.</summary>
    private static Dictionary<string, string> ServerDeck(string file)
    {
        var deck = new Dictionary<string, string>();
        string? name = null;
        foreach (var line in File.ReadLines(Path.Combine(Repo.Root, "src", "Brimtoll.Server", "content", file)))
        {
            var m = Regex.Match(line, @"^\s*-\s*name:\s*(.+)$");
            if (m.Success)
                name = m.Groups[1].Value.Trim().Trim('"');
            m = Regex.Match(line, @"^\s+rule:\s*(.+)$");
            if (m.Success && name is not null)
                deck[name] = m.Groups[1].Value.Trim().Trim('"');
        }
        return deck;
    }

    private static bool Has(List<string> texts, string text) => texts.Any(t => t.EndsWith("|" + text, StringComparison.Ordinal));

    // The server's start, its answers and the image downloads run on wall time: each step of frames waits for them
    // first, and the waits are bounded by the wall clock (a stuck program, not a slow one), never by a count of frames.
    private static readonly TimeSpan ServerPatience = TimeSpan.FromSeconds(90);

    /// <summary>
    /// Runs frames until the table shows a card of the deck with its rule and its image, the counter at the card
    /// after the <paramref name="played"/> ones, and no overlay; returns the card's name.
    /// </summary>
    private static string WaitForCard(DesktopProgram app, IReadOnlyDictionary<string, string> deck, int played, string what)
    {
        List<string> texts = [];
        for (var waited = Stopwatch.StartNew(); waited.Elapsed <= ServerPatience; )
        {
            texts = app.Texts();
            var name = deck.Keys.FirstOrDefault(n => Has(texts, n));
            if (name is not null && Has(texts, deck[name]) && Has(texts, $"{played + 1} / {deck.Count}") && !Has(texts, "Loading…") && !Has(texts, ConnectionLost))
            {
                // The card's short entrance, then its image must be the server's art, not the placeholder.
                app.Seconds(0.3);
                var shot = app.Screenshot();
                Assert.True(shot.Is(ArtX, ArtY, QuickWitsGround, 30), $"{what}: the card {name} shows no image of its deck ({shot.At(ArtX, ArtY)})");
                return name;
            }
            app.AwaitWeb();
            app.Frames(8);
        }
        throw new Xunit.Sdk.XunitException($"{what}: no card of the deck at {played + 1} / {deck.Count}; texts: {string.Join(" / ", texts)}");
    }

    /// <summary>Whether every row of the rectangle is one colour (give or take one step), as a plain panel's rows are.</summary>
    private static bool Plain(Shot shot, int x, int y, int w, int h)
    {
        for (int row = y; row < y + h; row++)
        {
            var first = shot.At(x, row);
            if (shot.Count(x, row, w, 1, c => Math.Abs(c.R - first.R) > 1 || Math.Abs(c.G - first.G) > 1 || Math.Abs(c.B - first.B) > 1) > 0)
                return false;
        }
        return true;
    }

    private static void Swipe(DesktopProgram app, int k)
    {
        switch (k % 5)
        {
            case 0:
                GameScreen.Gesture(app, (CardX, CardY), (240, CardY + 10), (200, CardY + 10), (150, CardY + 10), (100, CardY + 10), (70, CardY + 10));
                break;
            case 1:
                GameScreen.Gesture(app, (CardX, CardY), (300, CardY - 10), (350, CardY - 10), (400, CardY - 10), (440, CardY - 10), (470, CardY - 10));
                break;
            case 2:
                app.Key("Left");
                break;
            case 3:
                app.Key("space");
                break;
            default:
                app.Click(CardX, CardY);
                break;
        }
    }

    private static long ImageRequests(string dataFolder)
    {
        int port = int.Parse(File.ReadAllText(Path.Combine(dataFolder, "server", "port")).Trim(), CultureInfo.InvariantCulture);
        using var http = new HttpClient();
        var metrics = http.GetStringAsync($"http://127.0.0.1:{port}/metrics").GetAwaiter().GetResult();
        var line = metrics.Split('\n').FirstOrDefault(l => l.StartsWith("brimtoll_requests_total{command=\"images\"} ", StringComparison.Ordinal));
        return line is null ? 0 : long.Parse(line[(line.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The swipes the server recorded in the player's first game of the deck, as card names in the order of their
    /// positions, and how far the game stands: read from the built-in server's database once the program has closed.
    /// </summary>
    private static (List<string> Swiped, long Position, long Cards) RecordedGame(string dataFolder, string deckId)
    {
        var file = Path.Combine(dataFolder, "server", "brimtoll.db");
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var game = db.CreateCommand();
        game.CommandText = "SELECT id, position, card_count FROM games WHERE deck_id = $deck ORDER BY id LIMIT 1";
        game.Parameters.AddWithValue("$deck", deckId);
        long id, position, cards;
        using (var row = game.ExecuteReader())
        {
            Assert.True(row.Read(), $"the server's database has a game of {deckId}");
            (id, position, cards) = (row.GetInt64(0), row.GetInt64(1), row.GetInt64(2));
        }
        using var swipes = db.CreateCommand();
        swipes.CommandText = "SELECT s.position, c.name FROM swipes s LEFT JOIN cards c ON s.card_id = c.deck_id || '.' || c.card_key " +
            "WHERE s.game_id = $game ORDER BY s.position";
        swipes.Parameters.AddWithValue("$game", id);
        var swiped = new List<string>();
        using (var row = swipes.ExecuteReader())
        {
            while (row.Read())
            {
                Assert.Equal(swiped.Count, row.GetInt64(0));
                swiped.Add(row.IsDBNull(1) ? "(unknown card)" : row.GetString(1));
            }
        }
        return (swiped, position, cards);
    }

    private static void OpenDeck(DesktopProgram app, IReadOnlyDictionary<string, string> deck)
    {
        GameScreen.Press(app, "Online decks");
        // The start-up report and the connection check come first; the built-in server may still be starting.
        var texts = app.AwaitText(t => t.EndsWith("|Quick Wits", StringComparison.Ordinal), "the online deck list", ServerPatience, step: 16);
        Assert.True(Has(texts, $"{deck.Count} cards"), "the deck's row shows its card count; texts: " + string.Join(" / ", texts));
        Assert.True(Has(texts, "House Party") && Has(texts, $"{ServerDeck("house-party.yaml").Count} cards"), "both server decks are listed; texts: " + string.Join(" / ", texts));
        GameScreen.Press(app, "Quick Wits");
    }

    [Fact]
    public void A_server_deck_is_played_through_a_lost_server_and_a_second_launch_downloads_no_image()
    {
        var deck = ServerDeck("quick-wits.yaml");
        Assert.Equal(22, deck.Count);
        var home = Directory.CreateTempSubdirectory("brimtoll-online-");
        try
        {
            using (var app = GameScreen.Menu(_display, null, home.FullName))
            {
                OpenDeck(app, deck);
                var order = new List<string> { WaitForCard(app, deck, 0, "the first card") };
                for (int k = 0; k < deck.Count - 1; k++)
                {
                    if (k == 8)
                    {
                        // The server goes away: the swipe fails, the popup says so, and the card stays where the server has it.
                        app.Ask("server stop", "@server");
                        Swipe(app, k);
                        app.AwaitText(t => t.EndsWith("|" + ConnectionLost, StringComparison.Ordinal), "the connection-lost popup", ServerPatience);
                        app.Seconds(2);
                        Assert.True(Has(app.Texts(), ConnectionLost), "the popup stays while the server is away");
                        app.Ask("server start", "@server");
                        var again = WaitForCard(app, deck, k, "the card after the server came back");
                        Assert.Equal(order[^1], again);
                    }
                    Swipe(app, k);
                    var name = WaitForCard(app, deck, k + 1, $"swipe {k + 1}");
                    Assert.DoesNotContain(name, order);
                    order.Add(name);
                }
                Assert.Equal(deck.Keys.Order(), order.Order());

                app.Key("Right");
                app.AwaitText(t => t.EndsWith("|GAME FINISH", StringComparison.Ordinal), "the finish message", ServerPatience);
                app.AwaitText(t => t.EndsWith("|That's the deck!", StringComparison.Ordinal), "the restart screen", ServerPatience);
                app.Seconds(0.5);
                // The finish message stays on the card under the dialog: its panel below the buttons shows none of it.
                Assert.True(Plain(app.Screenshot(), 120, 642, 300, 30), "the card's finish message shows through the dialog");
                GameScreen.Press(app, "Play again");
                WaitForCard(app, deck, 0, "a new game after Play again");
                Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|That's the deck!", StringComparison.Ordinal));
                Assert.Equal(0, app.Quit());

                // The server recorded each card once, in the order the window showed them, the lost swipe not at all.
                var (swiped, position, cards) = RecordedGame(app.DataFolder, "quick-wits");
                Assert.Equal(order, swiped);
                Assert.Equal(deck.Count, position);
                Assert.Equal(deck.Count, cards);
            }

            using (var again = GameScreen.Menu(_display, null, home.FullName))
            {
                OpenDeck(again, deck);
                WaitForCard(again, deck, 0, "the first card of the second launch");
                again.Key("Left");
                WaitForCard(again, deck, 1, "the second card of the second launch");
                Assert.Equal(0, ImageRequests(again.DataFolder));
                Assert.Equal(0, again.Quit());
            }
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_connection_lost_popup_offers_Try_again_and_Escape_leaves_it_for_the_menu()
    {
        var deck = ServerDeck("quick-wits.yaml");
        var home = Directory.CreateTempSubdirectory("brimtoll-online-");
        try
        {
            using var app = GameScreen.Menu(_display, null, home.FullName);
            OpenDeck(app, deck);
            WaitForCard(app, deck, 0, "the first card");
            app.Ask("server stop", "@server");
            app.Key("Left");
            app.AwaitText(t => t.EndsWith("|" + ConnectionLost, StringComparison.Ordinal), "the connection-lost popup", ServerPatience);
            var texts = app.Texts();
            Assert.True(Has(texts, "Try again") && Has(texts, "Back to the menu"), "the popup's ways out; texts: " + string.Join(" / ", texts));

            // Try again while the server is still away: the popup stays, nothing else moves.
            GameScreen.Press(app, "Try again");
            app.Seconds(2);
            Assert.True(Has(app.Texts(), ConnectionLost), "the popup stays while the server is away");

            app.Key("Escape");
            app.UntilText(t => t.EndsWith("|Online decks", StringComparison.Ordinal), "the menu after Escape", frames: 400);
            Assert.False(Has(app.Texts(), ConnectionLost), "the popup went with Escape");

            // The server back, the deck list and a game work as before.
            app.Ask("server start", "@server");
            OpenDeck(app, deck);
            WaitForCard(app, deck, 0, "a game after the server came back");
            Assert.Equal(0, app.Quit());
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }
}
