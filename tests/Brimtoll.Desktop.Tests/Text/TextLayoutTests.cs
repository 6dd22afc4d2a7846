using Brimtoll.Desktop.Text;
using Engine;

namespace Brimtoll.Desktop.Tests.Text;

public class TextLayoutTests
{
    private static readonly FixedMetrics Metrics = new();

    private static TextLayout Lay(string text, float width, TextAlignment alignment = TextAlignment.TopLeft, bool wrap = true, float height = 100, float size = 20)
    {
        var layout = new TextLayout();
        layout.Layout(new[] { new LayoutRun(text, 0, size, Color.White, false) }, width, height, alignment, wrap, Metrics);
        return layout;
    }

    /// <summary>
    /// Spaces have no glyphs, so a line's text is cut from the source between its first and last
    /// glyph: "one two" runs from index 0 to 6, giving 7 characters with the space inside. The + 1
    /// takes one UTF-16 unit for the last glyph, so a line in these cases must not end in a
    /// surrogate pair.
    /// </summary>
    private static string[] LineTexts(TextLayout layout, string text) =>
        layout.Lines.Select(l => l.GlyphCount == 0 ? "" : text.Substring(layout.Glyphs[l.FirstGlyph].CharIndex,
            layout.Glyphs[l.FirstGlyph + l.GlyphCount - 1].CharIndex + 1 - layout.Glyphs[l.FirstGlyph].CharIndex)).ToArray();

    /// <summary>
    /// "one two" takes 70 px, and adding " three" would need 130, so it wraps at 100. A word
    /// without spaces is split where the width runs out, and a trailing newline opens an empty last
    /// line.
    /// </summary>
    [Theory]
    // width in characters of 10 px each
    [InlineData("one two three", 100, true, new[] { "one two", "three" })]
    [InlineData("one two three", 1000, true, new[] { "one two three" })]
    [InlineData("one two three", 100, false, new[] { "one two three" })]
    [InlineData("abcdefghijkl", 50, true, new[] { "abcde", "fghij", "kl" })]
    [InlineData("a\nb\n\nc", 1000, true, new[] { "a", "b", "", "c" })]
    [InlineData("ends with break\n", 1000, true, new[] { "ends with break", "" })]
    [InlineData("spaces   wrap here", 80, true, new[] { "spaces", "wrap", "here" })]
    [InlineData("Grüße señor", 60, true, new[] { "Grüße", "señor" })]
    public void Lines_break_at_newlines_and_wrap_at_spaces(string text, float width, bool wrap, string[] expected)
    {
        var layout = Lay(text, width, wrap: wrap);
        Assert.Equal(expected, LineTexts(layout, text));
        // A lone glyph may be wider than the rectangle, since it cannot be split further.
        Assert.All(layout.Lines, l => Assert.True(!wrap || l.Width <= width || l.GlyphCount == 1));
    }

    /// <summary>
    /// The free space is 100 - 30 = 70 px across and 100 - 23 = 77 px down; centring takes half of
    /// each, 35 and 38.5.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.TopLeft, 0, 0)]
    [InlineData(TextAlignment.Top, 35, 0)]
    [InlineData(TextAlignment.TopRight, 70, 0)]
    [InlineData(TextAlignment.Left, 0, 38.5f)]
    [InlineData(TextAlignment.Center, 35, 38.5f)]
    [InlineData(TextAlignment.BottomRight, 70, 77)]
    public void Alignment_places_lines_and_the_block_in_the_rectangle(TextAlignment alignment, float left, float top)
    {
        // "abc" is 30 px wide in a 100 x 100 rectangle; one line is 23 px tall.
        var layout = Lay("abc", 100, alignment);
        Assert.Equal(left, layout.Lines[0].Left, 3);
        Assert.Equal(top, layout.Lines[0].Top, 3);
        Assert.Equal(left, layout.Glyphs[0].X, 3);
        Assert.Equal(20 * TextLayout.LineSpacing, layout.Height, 3);
    }

    [Fact]
    public void Centred_lines_centre_each_on_its_own()
    {
        // "aaaa" fills the 40 px; "bb" takes 20, which leaves (40 - 20) / 2 = 10 on its left.
        var layout = Lay("aaaa bb", 40, TextAlignment.Top);
        Assert.Equal(new[] { 0f, 10f }, layout.Lines.Select(l => l.Left));
    }

    [Fact]
    public void Mixed_sizes_share_a_baseline_and_the_line_fits_the_largest()
    {
        var layout = new TextLayout();
        var runs = new[] { new LayoutRun("a", 0, 20, Color.White, false), new LayoutRun("B", 1, 40, Color.Red, false) };
        layout.Layout(runs, 1000, 100, TextAlignment.TopLeft, true, Metrics);
        Assert.Single(layout.Lines);
        Assert.Equal(40 * TextLayout.LineSpacing, layout.Lines[0].Height, 3);
        var (a, b) = (layout.Glyphs[0], layout.Glyphs[1]);
        Assert.Equal(a.Baseline, b.Baseline, 3);
        // The ascent is 0.8 of the size, 16 px for "a" and 32 px for "B", so the smaller glyph's
        // top sits 16 px lower.
        Assert.Equal(a.Y + 20 * 0.8f, b.Y + 40 * 0.8f, 3);
        Assert.Equal(10f, b.X, 3);
        Assert.Equal(1, b.Run);
    }

    [Fact]
    public void Caret_positions_follow_characters_and_spaces()
    {
        var layout = Lay("ab cd", 1000, wrap: false);
        // Five characters have six caret positions, the last one after the text. The space has no
        // glyph but still moves the caret from 20 to 30.
        Assert.Equal(new[] { 0f, 10f, 20f, 30f, 40f, 50f }, Enumerable.Range(0, 6).Select(layout.CaretX));
        var right = Lay("ab", 100, TextAlignment.TopRight, wrap: false);
        // Two characters take 20 px, so right-aligned in 100 px they start at 80.
        Assert.Equal(80f, right.CaretX(0), 3);
        Assert.Equal(100f, right.CaretX(2), 3);
        var empty = Lay("", 100, wrap: false);
        Assert.Equal(0f, empty.CaretX(0));
        Assert.Empty(empty.Glyphs);
    }

    [Fact]
    public void Characters_outside_the_basic_plane_are_one_glyph()
    {
        var layout = Lay("a\U0001F600b", 1000);
        Assert.Equal(new[] { 'a', 0x1F600, 'b' }, layout.Glyphs.Select(g => g.Codepoint));
        // The emoji is a surrogate pair at indices 1 and 2, so "b" has index 3.
        Assert.Equal(new[] { 0, 1, 3 }, layout.Glyphs.Select(g => g.CharIndex));
    }
}
