using Brimtoll.Desktop.Text;
using Engine;

namespace Brimtoll.Desktop.Tests.Text;

/// <summary>Texts that must fit their rectangle: shrunk as little as needed down to a floor, then cut with an ellipsis.</summary>
public class TextFitTests
{
    private static readonly FixedMetrics Metrics = new();

    private static TextLayout Fit(string text, float width, float height, bool wrap, float floor, TextAlignment alignment = TextAlignment.TopLeft)
    {
        var layout = new TextLayout();
        layout.Fit(new[] { new LayoutRun(text, 0, 20, Color.White, false) }, width, height, alignment, wrap, floor, Metrics);
        return layout;
    }

    [Theory]
    // characters are half the size wide (10 px at 20) and lines 1.15 the size tall (23 px at 20)
    [InlineData(10, 100, 30, true, 0.5f, false, false)]   // fits as it is
    [InlineData(40, 100, 30, true, 0.5f, true, false)]    // four lines at 20, two at 10: shrunk between
    [InlineData(400, 100, 30, true, 0.5f, true, true)]    // too long even at the floor: cut there
    [InlineData(79, 300, 36, false, 1f, false, true)]     // one line that may not shrink: cut
    [InlineData(79, 300, 36, false, 0.8f, true, true)]    // one line shrunk to its floor, then cut
    public void A_text_is_shrunk_down_to_its_floor_and_then_cut_with_an_ellipsis(int length, float width, float height, bool wrap, float floor,
        bool shrunk, bool cut)
    {
        string text = string.Concat(Enumerable.Range(0, length).Select(i => (char)('a' + i % 26)));
        var layout = Fit(text, width, height, wrap, floor);
        Assert.Equal(shrunk, layout.Scale < 1f);
        Assert.InRange(layout.Scale, floor, 1f);
        Assert.Equal(cut, layout.Cut);
        Assert.Equal(cut, layout.Glyphs[^1].Codepoint == '\u2026');
        Assert.True(layout.Height <= height + 0.01f, $"{layout.Height} > {height}");
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width + 0.01f, $"a line {l.Width} wide in {width}"));
        Assert.All(layout.Glyphs, g => Assert.InRange(g.X, 0f, width));
        if (!wrap)
            Assert.Single(layout.Lines);
        if (shrunk && !cut)
        {
            // As little as needed: a hundredth larger no longer fits.
            var larger = new TextLayout();
            larger.Layout(new[] { new LayoutRun(text, 0, 20 * (layout.Scale + 0.02f), Color.White, false) }, width, height, TextAlignment.TopLeft, wrap, Metrics);
            Assert.True(larger.Height > height);
        }
    }

    [Fact]
    public void A_cut_line_ends_at_a_whole_word_or_cluster_and_the_ellipsis_sits_where_the_line_reads_on()
    {
        var latin = Fit("one two three four five six", 100, 23, wrap: true, floor: 1f);
        Assert.Equal("onetwo\u2026", new string(latin.Glyphs.Select(g => (char)g.Codepoint).ToArray()));

        // A right-to-left line reads on to the left: its ellipsis is leftmost.
        var hebrew = Fit("אבגדה אבגדה אבגדה אבגדה", 100, 23, wrap: false, floor: 1f);
        Assert.True(hebrew.Cut);
        Assert.Equal('\u2026', hebrew.Glyphs.OrderBy(g => g.X).First().Codepoint);
    }
}
