/*
 * Checks the parts of the UI that can be tested without drawing: rich text parsing, colour parsing
 * and the order in which graphics are collected. Parsing tests are tables of input and expected
 * text, with results formatted to strings so that a failure is easy to read. The label and draw
 * order tests build real elements in a TestWorld.
 */
using System.Numerics;

namespace Engine.Tests.UI;

public class UiModelTests
{
    /// <summary>
    /// Each expected run reads text, bold and italic marks, colour, size. Closing a tag returns to
    /// the enclosing style, so the sizes go 40, 10, 40. Unknown tags, unmatched closing tags and
    /// unknown colours stay in the text as written.
    /// </summary>
    public static TheoryData<string, string[]> Markup() => new()
    {
        { "plain", new[] { "plain|--|#FFFFFFFF|20" } },
        { "a <b>bold</b> word", new[] { "a |--|#FFFFFFFF|20", "bold|b-|#FFFFFFFF|20", " word|--|#FFFFFFFF|20" } },
        { "<i><b>x</b>y</i>", new[] { "x|bi|#FFFFFFFF|20", "y|-i|#FFFFFFFF|20" } },
        { "<color=#FF0000>red</color><color=blue>b</color>", new[] { "red|--|#FF0000FF|20", "b|--|#0000FFFF|20" } },
        { "<size=40>big<size=\"10\">s</size>b</size>", new[] { "big|--|#FFFFFFFF|40", "s|--|#FFFFFFFF|10", "b|--|#FFFFFFFF|40" } },
        { "1 < 2 </b> <u>x</u> <color=nope>", new[] { "1 < 2 </b> <u>x</u> <color=nope>|--|#FFFFFFFF|20" } },
    };

    [Theory]
    [MemberData(nameof(Markup))]
    public void Rich_text_markup_splits_into_styled_runs(string text, string[] expected)
    {
        var runs = RichText.Parse(text, Color.White, 20);
        Assert.Equal(expected, runs.Select(r => $"{r.Text}|{(r.Bold ? "b" : "-")}{(r.Italic ? "i" : "-")}|{r.Color}|{r.Size}"));
    }

    [Fact]
    public void A_rich_text_label_parses_its_current_text_and_strips_markup()
    {
        using var w = new TestWorld();
        var label = new SceneObject(w.Runtime, "l", ui: true).AddComponent<RichTextLabel>();
        label.Text = "<b>GAME</b> FINISH";
        Assert.Equal(2, label.Runs.Count);
        Assert.Equal("GAME FINISH", label.PlainText);
        // Runs must follow the new text; a parse kept from the first text would still give two.
        label.Text = "other";
        Assert.Equal("other", label.Runs.Single().Text);
    }

    /// <summary>
    /// Null marks text that must be refused. In the short form each digit is doubled, so #f80
    /// becomes FF, 88, 00, and a missing alpha means opaque. Names ignore case.
    /// </summary>
    public static TheoryData<string, string?> Colors() => new()
    {
        { "#FF8000", "#FF8000FF" },
        { "#ff800080", "#FF800080" },
        { "#f80", "#FF8800FF" },
        { "white", "#FFFFFFFF" },
        { "Clear", "#00000000" },
        { "#12345", null },
        { "#GG0000", null },
        { "mauve", null },
    };

    [Theory]
    [MemberData(nameof(Colors))]
    public void Colours_parse_from_hex_and_names(string text, string? expected)
    {
        Assert.Equal(expected is not null, Color.TryParse(text, out var c));
        if (expected is not null)
            Assert.Equal(expected, c.ToString());
    }

    [Fact]
    public void The_draw_order_is_tree_order_and_skips_hidden_and_non_drawing_elements()
    {
        using var w = new TestWorld();
        var root = w.Element("root", 0, 0, 100, 100);
        var bg = root.AddComponent<Image>();
        var a = w.Element("a", 0, 0, 10, 10, root);
        var text = a.AddComponent<TextField>();
        // A hit area takes pointer input but draws nothing, so it must not appear in the list.
        a.AddComponent<HitArea>();
        var hidden = w.Element("hidden", 0, 0, 10, 10, root, active: false);
        hidden.AddComponent<Image>();
        var b = w.Element("b", 0, 0, 10, 10, root);
        var img = b.AddComponent<Image>();
        var list = new List<Graphic>();
        DrawOrder.Collect(w.Runtime.Scene, list);
        // A parent comes before its children, and siblings follow in the order they were added, so
        // later elements are drawn on top.
        Assert.Equal(new Graphic[] { bg, text, img }, list);

        // An image without a sprite uses the plain white texture, and setting a sprite switches to
        // that sprite's texture.
        Assert.Same(Texture.White, img.MainTexture);
        var t = new Texture(4, 2);
        img.Sprite = Sprite.Whole(t, Vector2.Zero);
        Assert.Same(t, img.MainTexture);
        Assert.False(text.RaycastTarget);
    }
}
