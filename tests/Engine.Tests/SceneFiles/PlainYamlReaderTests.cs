using System.Text;

namespace Engine.Tests.SceneFiles;

/// <summary>
/// The quick reader of plain YAML against the full parser: wherever it reads a file it must give exactly the full
/// parser's nodes (kind, text, quoting, line, column), and wherever the full parser refuses a file it must give up.
/// </summary>
public sealed class PlainYamlReaderTests
{
    private static string Dump(YamlNode? node)
    {
        var sb = new StringBuilder();
        void Walk(YamlNode n, int depth)
        {
            sb.Append(' ', depth * 2).Append(n.Start.Line).Append(':').Append(n.Start.Column).Append(' ');
            switch (n)
            {
                case YamlScalarNode s:
                    sb.Append(s.Style).Append(" «").Append(s.Value).Append("»\n");
                    break;
                case YamlSequenceNode seq:
                    sb.Append("list\n");
                    foreach (var item in seq.Children)
                        Walk(item, depth + 1);
                    break;
                case YamlMappingNode map:
                    sb.Append("map\n");
                    foreach (var (k, v) in map.Children)
                    {
                        Walk(k, depth + 1);
                        Walk(v, depth + 2);
                    }
                    break;
            }
        }
        if (node is null)
            return "(empty)";
        Walk(node, 0);
        return sb.ToString();
    }

    /// <summary>The full parser's nodes, or its reason for refusing the text.</summary>
    private static (string? Nodes, string Problem) Full(string text)
    {
        try
        {
            return (Dump(Yaml.ParseFully(text)), "");
        }
        catch (YamlProblem p)
        {
            return (null, $"line {p.Line}: {p.Message}");
        }
    }

    /// <summary>Reads the text both ways: the quick reading (when there is one) must be the full one.</summary>
    private static bool Agrees(string text)
    {
        if (!PlainYamlReader.TryRead(text, Yaml.MaxDepth, out var root))
            return false;
        var (full, problem) = Full(text);
        Assert.True(full is not null, $"the quick reader took a text the full parser refuses ({problem}):\n{text}");
        Assert.Equal(full, Dump(root));
        return true;
    }

    [Theory]
    [InlineData("objects:\n  - name: A\n    rect: { stretch: true }\n    components:\n      - type: Image\n        Color: \"#FFCC00FF\"\n")]
    [InlineData("a: 1\nb:\n- x\n- y\nc: z\n")]                                  // a list at its key's indentation
    [InlineData("# lead\n\na: [1, 2.5, -3]   # trailing\nb: { x: 'it''s', y: \"q\\\"\\u00e9\\n\" }\n")]
    [InlineData("a: -x\nd: a:b\ne: a#b\nf: http://h:80/p\ng: ~\nh: null\ni: \"\"\nj: [-1, a-b]\n")]
    [InlineData("a: [[1, 2], {b: c}, [], {}]\n")]
    [InlineData("-\n  a: 1\n-\n  - b\n")]
    [InlineData("a:\n  b:\n    c: d\n  e: f\ng: h\r\ni: j\r\n")]
    [InlineData("just text\n")]
    [InlineData("")]
    [InlineData("# only a comment\n")]
    public void A_text_it_reads_reads_as_the_full_parser_reads_it(string text)
    {
        Assert.True(Agrees(text), $"given up at line {PlainYamlReader.GaveUpAt}");
    }

    [Theory]
    [InlineData("a: 1\na: 2\n")]                    // a repeated key
    [InlineData("- - a\n")]                        // a list in an item's line
    [InlineData("a: :b\n")]                        // texts the full parser reads in ways of its own
    [InlineData("?a: 1\n")]
    [InlineData("a:\nb: 1\n")]                      // an empty value
    [InlineData("a: b\n  c\n")]                     // a text over two lines
    [InlineData("a: &x 1\nb: *x\n")]                // anchor and alias
    [InlineData("a: !tag 1\n")]
    [InlineData("a: |\n  text\n")]
    [InlineData("a: [1,\n  2]\n")]                  // a flow over two lines
    [InlineData("\"a\": 1\n")]                      // a quoted key
    [InlineData("a:\tb\n")]
    [InlineData("---\na: 1\n")]
    [InlineData("a: 1\n---\nb: 2\n")]
    [InlineData("a: b: c\n")]
    [InlineData("a: [1, 2,]\n")]
    [InlineData("a: {b}\n")]
    [InlineData("a: [1] x\n")]
    [InlineData("a: \"open\n")]
    [InlineData("  a: 1\nb: 2\n")]
    [InlineData("a: \"\\q\"\n")]
    [InlineData("a: b\u2028c: d\n")]                 // a line break of its own
    [InlineData("j *: h\n")]                        // an alias marker inside a key, which the full parser takes as a text
    [InlineData("a: 1\n...\nb: 2\n")]                // a document's end, and more after it
    [InlineData("a: 1\n... # end\nb: 2\n")]
    [InlineData("a:\n  b: 1\n...\n")]
    [InlineData("a: 1\n... b: 2\n")]                 // the marker with a mapping after it on its own line
    [InlineData("a: 1\n--- b: 2\n")]
    [InlineData("a: {j *: h}\n")]
    public void A_text_outside_the_plain_subset_is_left_to_the_full_parser(string text)
    {
        Assert.False(PlainYamlReader.TryRead(text, Yaml.MaxDepth, out _));
    }

    [Fact]
    public void Nesting_beyond_the_limit_is_left_to_the_full_parser()
    {
        Assert.True(PlainYamlReader.TryRead("a: [[[[[[[1]]]]]]]\n", 8, out _));
        Assert.False(PlainYamlReader.TryRead("a: [[[[[[[[1]]]]]]]]\n", 8, out _));
        Assert.False(PlainYamlReader.TryRead("a:\n b:\n  c:\n   d:\n    e:\n     f:\n      g:\n       h:\n        i: 1\n", 8, out _));
    }

    private static IEnumerable<string> ContentPaths()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brimtoll.slnx")))
            dir = dir.Parent;
        return Directory.EnumerateFiles(Path.Combine(dir!.FullName, "content"), "*.yaml", SearchOption.AllDirectories).Order();
    }

    public static TheoryData<string> ContentFiles() => new(ContentPaths());

    [Theory]
    [MemberData(nameof(ContentFiles))]
    public void Every_content_file_is_read_quickly_and_as_the_full_parser_reads_it(string file)
    {
        Assert.True(Agrees(File.ReadAllText(file)), $"{file} is not within the plain subset (line {PlainYamlReader.GaveUpAt})");
    }

    [Fact]
    public void Damaged_content_is_read_quickly_only_where_the_full_parser_reads_it_the_same()
    {
        // Every content file with characters taken out, doubled or swapped for YAML's own: thousands of near misses.
        const string Alphabet = " :-#\"'[]{},\n&*!|>?%@\\x0";
        var random = new Random(20261231);
        int read = 0, tried = 0;
        foreach (var file in ContentPaths())
        {
            var text = File.ReadAllText(file);
            for (int n = 0; n < 300; n++)
            {
                var sb = new StringBuilder(text);
                for (int edits = random.Next(1, 4); edits > 0 && sb.Length > 0; edits--)
                {
                    int at = random.Next(sb.Length);
                    switch (random.Next(3))
                    {
                        case 0: sb.Remove(at, 1); break;
                        case 1: sb.Insert(at, sb[at]); break;
                        default: sb[at] = Alphabet[random.Next(Alphabet.Length)]; break;
                    }
                }
                tried++;
                if (Agrees(sb.ToString()))
                    read++;
            }
        }
        // Both kinds of case must really occur for this to test anything.
        Assert.InRange(read, tried / 10, tried - tried / 10);
    }

    // Pieces a generated line is made of: what scene files hold, and the YAML indicators near them.
    private static readonly string[] Keys =
    [
        "a", "b", "name", "j *", "a *b", "j &", "a &b", "j !", "a !b", "j |", "j >", "j ?", "j -", "j %", "j @", "j `", "j '", "j \"",
        "a*", "x&y", "...", "---", "... a", "a ...", "a b", "k!", "a#b", "%d", "@a", "`a", "-", "-k", "a-",
    ];

    private static readonly string[] Values =
    [
        "1", "-2.5", "text", "two words", "*x", "&x v", "!t v", "a *", "a &b", "...", "---", "... x", "--- x", "a: b", "a:b",
        "a #c", "a# c", "\"q\"", "'q'", "''", "\"\"", "[1, 2]", "[]", "{}", "{a: b}", "[a, {b: c}]", "~", "null", "|", ">",
        "?", ":", "-", "- x", "%", "@", "`", "x,", "[x]y", "\"a\\n\"", "'it''s'", "{j *: b}", "{a &b: c}", "{a !b: c}", "[a *, b]", "[a *b]",
        "{a: *x}", "[*x]", "{...: b}", "[..., ---]", "{a: b *}", "[a &x]",
    ];

    /// <summary>A small document of random lines: indentation, items, keys and values from the pieces above.</summary>
    private static string Generated(Random random)
    {
        var sb = new StringBuilder();
        for (int lines = random.Next(1, 7); lines > 0; lines--)
        {
            switch (random.Next(12))
            {
                case 0:
                    sb.Append(random.Next(2) == 0 ? "..." : "---").Append(random.Next(3) switch { 0 => "", 1 => " # end", _ => " x" }).Append('\n');
                    continue;
                case 1:
                    sb.Append("# note\n");
                    continue;
            }
            sb.Append(' ', 2 * random.Next(3));
            if (random.Next(4) == 0)
                sb.Append("- ");
            int shape = random.Next(5);
            if (shape > 0)
                sb.Append(Keys[random.Next(Keys.Length)]).Append(':');
            if (shape != 1)
                sb.Append(shape == 0 ? "" : " ").Append(Values[random.Next(Values.Length)]);
            sb.Append('\n');
        }
        return sb.ToString();
    }

    [Fact]
    public void Generated_documents_read_quickly_only_as_the_full_parser_reads_them()
    {
        var random = new Random(3205);
        int read = 0;
        const int Tried = 40_000;
        for (int n = 0; n < Tried; n++)
        {
            if (Agrees(Generated(random)))
                read++;
        }
        Assert.InRange(read, Tried / 20, Tried - Tried / 20);
    }
}
