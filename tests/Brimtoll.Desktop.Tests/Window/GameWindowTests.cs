using System.Text.Json;
using System.Text.RegularExpressions;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// The whole game in the real window: the warm-up deck played through with drags, taps and keys, the
/// finish message, the restart screen, and a second game with the deck reshuffled.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class GameWindowTests
{
    private const int CardX = 270, CardY = 490;
    private readonly PrivateDisplay _display;

    public GameWindowTests(PrivateDisplay display) => _display = display;

    private static Dictionary<string, string> WarmupDeck()
    {
        var text = File.ReadAllText(Path.Combine(Repo.Content, "scenes", "parts", "deck-warmup.yaml"));
        return Regex.Matches(text, "\\{ Name: (\"(?:[^\"\\\\]|\\\\.)*\"), Rule: (\"(?:[^\"\\\\]|\\\\.)*\") \\}")
            .ToDictionary(m => Plain(m.Groups[1].Value), m => Plain(m.Groups[2].Value));
    }

    // A card as a table without players shows it: its placeholders in words.
    private static string Plain(string quoted) => Brimtoll.Placeholders.Resolve(JsonSerializer.Deserialize<string>(quoted)!, [], 0, 0, 0);

    private static string? Shown(List<string> texts, IReadOnlyDictionary<string, string> deck, ISet<string> seen)
    {
        foreach (var line in texts)
        {
            var name = line[(line.IndexOf('|') + 1)..];
            if (deck.TryGetValue(name, out var rule) && !seen.Contains(name) && texts.Any(t => t.EndsWith("|" + rule, StringComparison.Ordinal)))
                return name;
        }
        return null;
    }

    /// <summary>Draws one card in the given way and returns the name of the card that appears with its rule.</summary>
    private static string Draw(DesktopProgram app, int k, IReadOnlyDictionary<string, string> deck, ISet<string> seen, int deckSize)
    {
        Input(app, k);
        // The new card's texts come after the draw's half-second pause; the next draw is accepted once it has come in.
        app.Seconds(0.9);
        var texts = app.Texts();
        Assert.True(texts.Any(t => t.EndsWith($"|{seen.Count + 1} / {deckSize}", StringComparison.Ordinal)), $"draw {seen.Count + 1} ({Way(k)}) moved the counter; texts: {string.Join(" / ", texts)}");
        return Shown(texts, deck, seen) ?? throw new Xunit.Sdk.XunitException($"draw {seen.Count + 1} ({Way(k)}): no new card appeared; texts: {string.Join(" / ", texts)}");
    }

    private static string Way(int k) => (k % 5) switch { 0 => "drag left", 1 => "drag right", 2 => "Left key", 3 => "Space", _ => "tap" };

    private static void Input(DesktopProgram app, int k)
    {
        switch (k % 5)
        {
            case 0: // a drag to the left, far enough
                app.MoveTo(CardX, CardY);
                app.MouseDown();
                foreach (var x in new[] { 240, 200, 160, 110, 80 })
                    app.MoveTo(x, CardY + 10);
                app.MouseUp();
                break;
            case 1: // a drag to the right
                app.MoveTo(CardX, CardY);
                app.MouseDown();
                foreach (var x in new[] { 300, 350, 400, 440, 470 })
                    app.MoveTo(x, CardY - 10);
                app.MouseUp();
                break;
            case 2:
                app.Key("Left");
                break;
            case 3:
                app.Key("space");
                break;
            default: // a tap
                app.Click(CardX, CardY);
                break;
        }
    }

    private static List<string> PlayDeck(DesktopProgram app, IReadOnlyDictionary<string, string> deck, bool keysOnly)
    {
        var order = new List<string>();
        var seen = new HashSet<string>();
        for (int k = 0; k < deck.Count; k++)
        {
            var name = Draw(app, keysOnly ? 2 + k % 2 : k, deck, seen, deck.Count);
            seen.Add(name);
            order.Add(name);
        }
        return order;
    }

    [Fact]
    public void A_whole_deck_is_played_finished_restarted_and_dealt_again_reshuffled()
    {
        var deck = WarmupDeck();
        Assert.Equal(12, deck.Count);
        using var app = new DesktopProgram(_display, "main");
        app.UntilText(t => t.EndsWith("|Quick Warm-Up", StringComparison.Ordinal), "the menu");
        GameScreen.Press(app, "Quick Warm-Up");
        app.UntilText(t => t.EndsWith("|0 / 12", StringComparison.Ordinal), "the warm-up game");

        var first = PlayDeck(app, deck, keysOnly: false);
        Assert.Equal(deck.Keys.Order(), first.Order());

        app.Key("Right"); // the pile is empty: this draw finishes the game
        app.UntilText(t => t.EndsWith("|GAME FINISH", StringComparison.Ordinal), "the finish message");
        Assert.Contains(app.Texts(), t => t.EndsWith("|PLEASE WAIT", StringComparison.Ordinal));
        app.UntilText(t => t.EndsWith("|That's the deck!", StringComparison.Ordinal), "the restart screen", frames: 256);
        // The restart screen's trigger writes the count at its scheduler's next tick.
        app.UntilText(t => t.EndsWith("|Decks finished: 1", StringComparison.Ordinal), "the count of finished decks");

        GameScreen.Press(app, "Play again");
        app.UntilText(t => t.EndsWith("|0 / 12", StringComparison.Ordinal), "a new game");
        Assert.DoesNotContain(app.Texts(), t => t.EndsWith("|That's the deck!", StringComparison.Ordinal));

        var second = PlayDeck(app, deck, keysOnly: true);
        Assert.Equal(deck.Keys.Order(), second.Order());
        Assert.NotEqual(first, second);
        Assert.Equal(0, app.Quit());
    }
}
