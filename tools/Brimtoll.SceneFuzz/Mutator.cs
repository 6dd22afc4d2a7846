/*
 * Turns one text into a damaged one through a short random chain of line edits. Mutate splits the
 * text into a list of lines, Step edits that list in place one to four times, and the lines are
 * joined again. Later steps work on what earlier ones left, so damage piles up. The draws come
 * from one Random, so a result depends on the seed and on the calls made before it, and repeating
 * a case means replaying the same calls in order.
 */
using System.Text;

namespace Brimtoll.SceneFuzz;

/// <summary>
/// Makes a damaged variant of a scene file: lines dropped, repeated, swapped, re-indented or spliced in from other
/// files, and tokens replaced by the things that have hurt parsers before (aliases, deep brackets, numbers out
/// of range, control characters, tags, includes of other files and of itself).
/// </summary>
public sealed class Mutator
{
    /// <summary>
    /// Entries go in verbatim and are drawn by index, so adding, removing or reordering one changes
    /// what a given seed produces.
    /// </summary>
    private static readonly string[] Snippets =
    {
        "&a", "*a", "&a [x]", "children: *a", "<<: *a", "[", "]", "{", "}", "[[[[[[[[[[[[", "{{{{{{{{", "- ", ": ", "? ", ",", "|", ">", "#",
        "'", "\"", "\\", "~", "null", "''", "\"\\u0000\"", "\"\\uD800\"", "!!binary AAAA", "!!int x", "!tag", "!!map", "---", "...", "%YAML 1.2",
        "\t", "\0", "\u00A0", "\uFEFF", "é", "✓", "\U0001F600", "1e39", "-1e39", "1e400", "1e-50", "NaN", ".inf", "-.inf", "Infinity",
        "99999999999999999999", "-9223372036854775809", "0x7FFFFFFF", "-0", "1_000", "true", "yes", "[1e39, 1e39]", "[0, 0, 0, 0, 0]",
        "include: scenes/main.yaml", "- include: scenes/main.yaml", "- include: scenes/parts/table.yaml", "- include: scenes/parts/logic.yaml",
        "- include: ../x.yaml", "- include: /etc/passwd", "- include: scenes/parts", "type: Image", "type: Nothing", "type: Component",
        "type: System.String", "Sprite: sprites/card-face.png", "Sprite: sprites", "Sprite: scenes/main.yaml", "Font: sprites/card-face.png",
        "Clips: [clips/fade-in.yaml]", "Clips: [scenes/main.yaml]", "/Screen", "//Screen", "../..", "#Image[99]", "#Image[-1]", "#[", "target: .",
        "method: ToString", "method: Destroy", "name: ''", "name: a/b", "rect: { stretch: true }", "transform: {}", "partial: true",
        "objects:", "objects: ~", "components: ~", "children: {}", "active: maybe", "ui: true", "stretch: 1",
    };

    private readonly Random _random;

    public Mutator(int seed) => _random = new Random(seed);

    public string Mutate(string text, IReadOnlyList<string> others)
    {
        var lines = text.Split('\n').ToList();
        int steps = 1 + _random.Next(4);
        for (int i = 0; i < steps; i++)
            Step(lines, others);
        return string.Join('\n', lines);
    }

    private void Step(List<string> lines, IReadOnlyList<string> others)
    {
        // An earlier step may have removed the last line; the edits below index lines[at], so one
        // empty line is put back.
        if (lines.Count == 0)
            lines.Add("");
        int at = _random.Next(lines.Count);
        switch (_random.Next(11))
        {
            case 0:
                lines.RemoveRange(at, Math.Min(lines.Count - at, 1 + _random.Next(6)));
                break;
            case 1:
            {
                int n = Math.Min(lines.Count - at, 1 + _random.Next(8));
                var span = lines.GetRange(at, n);
                // One draw in four repeats the block 50 to 549 times, the others 1 to 3; eight
                // lines can thus grow by 4,392.
                int times = _random.Next(4) == 0 ? 50 + _random.Next(500) : 1 + _random.Next(3);
                for (int t = 0; t < times; t++)
                    lines.InsertRange(at, span);
                break;
            }
            case 2:
            {
                // Both draws may pick the same line, which leaves the text as it was.
                int other = _random.Next(lines.Count);
                (lines[at], lines[other]) = (lines[other], lines[at]);
                break;
            }
            case 3:
                lines.Insert(at, Indent(lines[at]) + Snippet());
                break;
            case 4:
                lines[at] = ReplaceToken(lines[at]);
                break;
            case 5:
                lines[at] = _random.Next(2) == 0 ? "  " + lines[at] : lines[at].TrimStart();
                break;
            case 6:
            {
                // The list of others must not be empty. Take stops at the end of the source, so
                // fewer lines than drawn may be spliced in.
                var source = others[_random.Next(others.Count)].Split('\n');
                int from = _random.Next(source.Length);
                lines.InsertRange(at, source.Skip(from).Take(1 + _random.Next(20)));
                break;
            }
            case 7:
                lines[at] = Bytes(lines[at]);
                break;
            case 8:
                lines[at] += " " + Snippet();
                break;
            case 9:
                // Up to 2,000 brackets are opened and none closed, which tests nesting depth.
                lines.Insert(at, Indent(lines[at]) + new string(_random.Next(2) == 0 ? '[' : '{', 1 + _random.Next(2000)));
                break;
            default:
                lines[at] = lines[at] + ": " + lines[_random.Next(lines.Count)].Trim();
                break;
        }
    }

    private string Snippet() => Snippets[_random.Next(Snippets.Length)];

    /// <summary>
    /// Leading white space only: "    - x" gives four spaces, and a blank line is returned whole.
    /// </summary>
    private static string Indent(string line) => line[..(line.Length - line.TrimStart().Length)];

    private string ReplaceToken(string line)
    {
        // Leading spaces split into empty tokens, so a replacement can land in the indentation: "
        // name: a" may become "[  name: a".
        var tokens = line.Split(' ');
        int i = _random.Next(tokens.Length);
        tokens[i] = _random.Next(3) == 0 ? tokens[_random.Next(tokens.Length)] + tokens[i] : Snippet();
        return string.Join(' ', tokens);
    }

    private string Bytes(string line)
    {
        var chars = new StringBuilder(line);
        for (int n = 1 + _random.Next(4); n > 0; n--)
        {
            // The position may equal the length, which is valid only for inserting; the guards
            // below send that case to the default branch.
            int at = chars.Length == 0 ? 0 : _random.Next(chars.Length + 1);
            switch (_random.Next(3))
            {
                case 0 when at < chars.Length:
                    chars.Remove(at, 1);
                    break;
                case 1 when at < chars.Length:
                    // The range includes the line feed, so one list entry can become two lines of
                    // output.
                    chars[at] = (char)_random.Next(1, 128);
                    break;
                default:
                    chars.Insert(at, (char)_random.Next(1, 0x3000));
                    break;
            }
        }
        return chars.ToString();
    }
}
