using Brimtoll.Desktop.Text;
using Engine;

namespace Brimtoll.Desktop.Tests.Text;

/// <summary>
/// Text in every script a deck can carry, shaped with the system's fonts (DejaVu Sans and the Noto fallbacks the
/// test machines install) without a window: no character falls out, clusters stay whole, right-to-left reads right.
/// </summary>
public class ScriptShapingTests : IClassFixture<ScriptShapingTests.Fonts>
{
    public sealed class Fonts : IDisposable
    {
        internal readonly FontLibrary Library = FontLibrary.Headless();

        public void Dispose() => Library.Dispose();
    }

    private readonly FontLibrary _fonts;

    public ScriptShapingTests(Fonts fonts) => _fonts = fonts.Library;

    private TextLayout Lay(string text, float width = 2000, bool wrap = true)
    {
        var layout = new TextLayout();
        layout.Layout(new[] { new LayoutRun(text, FontLibrary.Regular, 32, Color.White, false) }, width, 2000, TextAlignment.TopLeft, wrap, _fonts);
        return layout;
    }

    public static TheoryData<string, string> Scripts => new()
    {
        { "Latin", "Grüße, señor — ça va?" },
        { "Cyrillic", "Съешь же ещё этих мягких булок" },
        { "Greek", "Ξεσκεπάζω την ψυχοφθόρα βδελυγμία" },
        { "Arabic", "نص حكيم له سر قاطع" },
        { "Hebrew", "דג סקרן שט בים מאוכזב" },
        { "Chinese", "我能吞下玻璃而不伤身体" },
        { "Japanese", "いろはにほへと ちりぬるを 漢字" },
        { "Korean", "다람쥐 헌 쳇바퀴에 타고파" },
        { "Hindi", "नमस्ते दुनिया, क्षत्रिय" },
        { "Emoji", "🎉 👍🏽 👨‍👩‍👧 ❤️ 🇩🇪" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_script_a_deck_can_carry_has_a_glyph_for_each_character(string script, string text)
    {
        var layout = Lay(text);
        Assert.False(layout.HasMissing, script);
        Assert.All(layout.Glyphs, g => Assert.NotEqual(ShapedGlyph.Missing, g.Glyph));
        Assert.All(text.Where(c => !char.IsWhiteSpace(c) && !char.IsSurrogate(c)), c => Assert.True(_fonts.Covers(c), $"{script}: U+{(int)c:X4}"));
    }

    [Theory]
    // text, clusters it must draw as (an accent on its letter, an emoji family and a skin tone as one glyph each)
    [InlineData("e\u0301", 1)]
    [InlineData("👨‍👩‍👧", 1)]
    [InlineData("👍🏽", 1)]
    [InlineData("क्षि", 1)]
    public void Marks_and_emoji_sequences_stay_one_cluster_and_never_break_apart(string text, int clusters)
    {
        Assert.Equal(clusters, Lay(text).Glyphs.Select(g => g.CharIndex).Distinct().Count());
        // Even a line narrower than one cluster keeps it whole.
        var narrow = Lay(text, width: 1);
        Assert.Equal(clusters, narrow.Lines.Count(l => l.GlyphCount > 0));
    }

    [Fact]
    public void Right_to_left_words_read_from_the_right_among_left_to_right_ones()
    {
        const string text = "go שלום now";
        var glyphs = Lay(text).Glyphs.OrderBy(g => g.X).Select(g => g.CharIndex).ToArray();
        // "go", then the Hebrew word's letters last to first, then "now".
        Assert.Equal(new[] { 0, 1, 6, 5, 4, 3, 8, 9, 10 }, glyphs);
    }

    [Fact]
    public void Arabic_letters_join_into_their_contextual_forms()
    {
        // Joined forms are other glyphs than the letters alone, and the lam-alef pair is one ligature.
        var word = Lay("سلام").Glyphs;
        var letters = "سلام".Select(c => Lay(c.ToString()).Glyphs.Single().Glyph).ToArray();
        Assert.Equal(3, word.Count);
        Assert.NotEqual(letters[0], word.Single(g => g.CharIndex == 0).Glyph);
        // The first letter sits rightmost.
        Assert.Equal(0, word.OrderBy(g => g.X).Last().CharIndex);
    }

    [Fact]
    public void A_character_no_font_has_is_a_box_the_width_of_a_letter()
    {
        var layout = Lay("a\U0010FFFDb");
        Assert.True(layout.HasMissing);
        var box = layout.Glyphs[1];
        Assert.Equal(ShapedGlyph.Missing, box.Glyph);
        Assert.True(box.Advance >= 32 * FontSet.BoxAdvance - 0.01f);
        Assert.False(_fonts.Covers(0x10FFFD));
    }
}
