/*
 * Runs the glyph check on a deck held in memory and on a temporary tree of scenes and decks. The
 * Fonts fixture is created once for the class, and its library's Covers method tells the check
 * which characters can be drawn. U+10FFFD and U+F0000 are private-use characters, used here as
 * ones no font has.
 */
using Brimtoll.Desktop.Text;

namespace Brimtoll.Desktop.Tests.Text;

/// <summary>The check's warning of texts that would draw as boxes, with the file and line, in scene files and own decks.</summary>
public class GlyphCheckTests : IClassFixture<ScriptShapingTests.Fonts>
{
    private readonly FontLibrary _fonts;

    public GlyphCheckTests(ScriptShapingTests.Fonts fonts) => _fonts = fonts.Library;

    [Fact]
    public void A_line_with_a_character_no_font_has_is_named_and_every_script_a_font_has_is_not()
    {
        const string deck = "Всемирная колода\n\n你好 世界\nשלום, مرحبا, नमस्ते 👨‍👩‍👧 ❤️\n\nBroken \U0010FFFD card\nIt has \U0010FFFD and \U000F0000 twice \U0010FFFD.\n";
        var found = GlyphCheck.Find(deck, _fonts.Covers);
        Assert.Equal(new[] { 6, 7 }, found.Select(f => f.Line));
        Assert.Equal("warning: the character U+10FFFD is in no font the game has (the main font or a fallback) and draws as a box", found[0].Message);
        Assert.Contains("the characters U+10FFFD, U+F0000 are", found[1].Message);
    }

    [Fact]
    public void The_check_reads_the_scenes_and_the_own_decks_and_counts_only_the_decks_faults()
    {
        var root = Directory.CreateTempSubdirectory("brimtoll-glyph-check-");
        try
        {
            var scenes = Directory.CreateDirectory(Path.Combine(root.FullName, "content", "scenes", "parts"));
            File.WriteAllText(Path.Combine(scenes.FullName, "deck.yaml"), "objects:\n  - name: A\n    # \u4F60\u597D\n  - name: \"\U0010FFFD\"\n");
            var decks = Directory.CreateDirectory(Path.Combine(root.FullName, "decks"));
            File.WriteAllText(Path.Combine(decks.FullName, "mine.txt"), "Mine\n\nOne \U0010FFFD\nA rule.\n\nLonely\n");
            var errors = new StringWriter();
            int faults = GlyphCheck.Run(Path.Combine(root.FullName, "content"), decks.FullName, _fonts.Covers, errors);
            var lines = errors.ToString().TrimEnd().Split('\n');
            // Three messages are written but only the missing rule counts as a fault; glyph
            // warnings do not. Scene paths are given relative to the content folder, deck paths in
            // full.
            Assert.Equal(1, faults);
            string mine = Path.Combine(decks.FullName, "mine.txt");
            Assert.Equal(new[]
            {
                Path.Combine("scenes", "parts", "deck.yaml") + ":4: warning: the character U+10FFFD is in no font the game has (the main font or a fallback) and draws as a box",
                mine + ":6: the card \"Lonely\" has no rule: write it on the lines under the name",
                mine + ":3: warning: the character U+10FFFD is in no font the game has (the main font or a fallback) and draws as a box",
            }, lines);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
