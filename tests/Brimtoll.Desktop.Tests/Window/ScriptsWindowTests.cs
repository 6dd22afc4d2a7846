using System.Text;
using static Brimtoll.Desktop.Tests.Window.GameScreen;

namespace Brimtoll.Desktop.Tests.Window;

/// <summary>
/// An own deck with cards in ten scripts, a name and a rule as long as a deck may have them and a title of 79
/// characters, played in the real window: by pixels, every script draws as itself (not as the '?' or the boxes the
/// same text would make if its characters fell out), no card's text leaves the card and the title keeps to one line.
/// </summary>
[Collection(WindowCollection.Name)]
[Trait("Category", "Window")]
public class ScriptsWindowTests
{
    // The top card's face, in window pixels, and how far the deck's stack and shadow reach round it.
    private const int CardLeft = 80, CardTop = 230, CardRight = 460, CardBottom = 750, Stack = 30;

    private static readonly (string Script, string Name, string Rule)[] Cards =
    {
        ("Latin", "Grüße, señor", "Jeder trinkt zweimal, ça va?"),
        ("Cyrillic", "Привет, мир", "Каждый пьёт по очереди."),
        ("Greek", "Γειά σου κόσμε", "Όλοι πίνουν μια γουλιά."),
        ("Arabic", "مرحبا بالعالم", "الجميع يشرب الآن مرتين."),
        ("Hebrew", "שלום עולם", "כולם שותים עכשיו 3 פעמים."),
        ("Chinese", "你好世界", "每个人都喝一口。"),
        ("Japanese", "こんにちは世界", "みんなで一口飲みましょう。"),
        ("Korean", "안녕하세요 세계", "모두 한 모금 마십니다."),
        ("Hindi", "नमस्ते दुनिया", "सब लोग पीते हैं।"),
        ("Emoji", "🎉 Party 👨‍👩‍👧", "Everyone ❤️ drinks 👍🏽 🇩🇪"),
    };

    private readonly PrivateDisplay _display;

    public ScriptsWindowTests(PrivateDisplay display) => _display = display;

    // The text as it drew before fallback fonts: each character it could not draw a '?' (or, now, a box).
    private static string Replaced(string text, string by) =>
        string.Concat(text.EnumerateRunes().Select(r => Rune.IsWhiteSpace(r) ? r.ToString() : by));

    [Fact]
    public void Cards_in_ten_scripts_draw_their_own_glyphs_inside_the_card_and_a_long_title_keeps_to_one_line()
    {
        var home = Directory.CreateTempSubdirectory("brimtoll-scripts-");
        try
        {
            string title = "The Very Long Title Of A Deck That Somebody Wrote For A Party With Friends Ok";
            title += new string('!', 79 - title.Length);
            string longName = string.Concat(Enumerable.Repeat("Longname ", 9))[..80];
            string longRule = string.Concat(Enumerable.Repeat("Everyone who ever sat here drinks. ", 11))[..375];
            var deck = new StringBuilder(title + "\n\n");
            foreach (var (_, name, rule) in Cards)
            {
                deck.Append($"{name}\n{rule}\n\n");
                deck.Append($"{Replaced(name, "?")}\n{Replaced(rule, "?")}\n\n");
                deck.Append($"{Replaced(name, "\U0010FFFD")}\n{Replaced(rule, "\U0010FFFD")}\n\n");
            }
            deck.Append($"{longName}\n{longRule}\n");
            var decks = Directory.CreateDirectory(Path.Combine(home.FullName, "data", "brimtoll", "decks"));
            File.WriteAllText(Path.Combine(decks.FullName, "scripts.txt"), deck.ToString());
            int count = 3 * Cards.Length + 1;

            using var app = Menu(_display, home: home.FullName);
            Press(app, "My decks");
            app.UntilText(t => t.EndsWith("|" + title, StringComparison.Ordinal), "the own decks' screen");
            Settle(app);
            var menu = app.Screenshot();
            var (lx, ly, lw, _) = Bounds(app, title);
            var (bx, top) = ((int)(lx + lw / 2), (int)ly - 4);
            // The title's button is 420 x 56, its label on its upper line: the label shows, and its white ink stays on
            // that line, neither above the button nor beside it.
            Assert.True(menu.Count(bx - 210, top, 420, 32, Shot.Bright) > 40, "the title on its button");
            Assert.Equal(0, menu.Count(bx - 210, top - 10, 420, 10, Shot.Bright));
            Assert.Equal(0, menu.Count(0, top, bx - 212, 50, Shot.Bright) + menu.Count(bx + 212, top, menu.Width - bx - 212, 50, Shot.Bright));
            Press(app, title);
            app.UntilText(t => t.EndsWith($"|0 / {count}", StringComparison.Ordinal), "the table of the scripts deck");

            var shots = new Dictionary<string, Shot>();
            Shot? first = null;
            for (int i = 1; i <= count; i++)
            {
                app.Key("space");
                Settle(app);
                var shot = app.Screenshot();
                first ??= shot;
                var texts = app.Texts();
                string shown = texts.Select(t => t[(t.IndexOf('|') + 1)..]).First(t => Cards.Any(c => c.Name == t || Replaced(c.Name, "?") == t
                    || Replaced(c.Name, "\U0010FFFD") == t) || t == longName);
                shots[shown] = shot;
                // The title: one line in the header (its yellow between the menu button and the counter), nothing under it.
                Assert.True(shot.Count(120, 36, 300, 44, Yellow) > 20, $"the title on card {i}");
                Assert.Equal(0, shot.Count(0, 84, 540, CardTop - Stack - 84, Yellow));
                AssertNothingLeavesTheCard(first, shot, shown);
            }
            foreach (var (script, name, _) in Cards)
            {
                var real = shots[name];
                Assert.True(Ink(real) > 400, $"{script}: the card shows its text");
                Assert.True(Differs(real, shots[Replaced(name, "?")]) > 200, $"{script} draws as '?'");
                Assert.True(Differs(real, shots[Replaced(name, "\U0010FFFD")]) > 200, $"{script} draws as boxes");
            }
            Assert.Equal(0, app.Quit());
        }
        finally
        {
            home.Delete(recursive: true);
        }
    }

    private static bool Yellow((int R, int G, int B) c) => c.R > 180 && c.G > 140 && c.B < 120;

    private static bool Dark((int R, int G, int B) c) => c.R + c.G + c.B < 420;

    // The text's dark ink on the card's light face (its frame and art stay the same from card to card).
    private static int Ink(Shot shot) => shot.Count(CardLeft + 20, CardTop + 20, CardRight - CardLeft - 40, CardBottom - CardTop - 60, Dark);

    // Pixels of the rectangle that differ clearly between two shots, those near the card left out when asked.
    private static int Differs(Shot a, Shot b, int left = CardLeft + 20, int top = CardTop + 20, int right = CardRight - 20, int bottom = CardBottom - 40,
        bool outsideTheCard = false)
    {
        int n = 0;
        for (int y = top; y < bottom; y++)
        {
            for (int x = left; x < right; x++)
            {
                if (outsideTheCard && x >= CardLeft - Stack && x < CardRight + Stack && y < CardBottom + Stack)
                    continue;
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 60)
                    n++;
            }
        }
        return n;
    }

    // Outside the card and its stack, below the header, every card's screen is the first card's.
    private static void AssertNothingLeavesTheCard(Shot first, Shot shot, string card)
    {
        int n = Differs(first, shot, 0, CardTop - Stack, shot.Width, shot.Height, outsideTheCard: true);
        Assert.True(n < 20, $"{n} pixels outside the card changed with \"{card}\"");
    }
}
