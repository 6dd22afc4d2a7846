using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.Core.Events;
using Model = YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>A problem at a node of a YAML file: the line travels with the message.</summary>
internal sealed class YamlProblem : Exception
{
    public YamlProblem(int line, string message, int column = 0) : base(message)
    {
        Line = line;
        Column = column;
    }

    public YamlProblem(YamlNode node, string message) : this(Yaml.Line(node), message, (int)node.Start.Column) { }

    public YamlProblem(Model.YamlNode node, string message) : this((int)node.Start.Line, message) { }

    public int Line { get; }

    /// <summary>The column (1 first) where the fault starts, or 0 when only the line is known.</summary>
    public int Column { get; }
}

/// <summary>
/// Hands the parser's events on and stops at the first alias or at nesting beyond the limit, before the node
/// model is built: an alias can point back at its own ancestor (a tree without end) or fan out to millions of
/// objects from a few lines, and deep nesting costs time at every level and ends the stack. Files we read never
/// need aliases, so they are refused outright.
/// </summary>
internal sealed class GuardedParser : IParser
{
    private readonly IParser _inner;
    private readonly int _maxDepth;
    private int _depth;

    public GuardedParser(IParser inner, int maxDepth)
    {
        _inner = inner;
        _maxDepth = maxDepth;
    }

    public ParsingEvent? Current => _inner.Current;

    public bool MoveNext()
    {
        if (!_inner.MoveNext())
            return false;
        switch (_inner.Current)
        {
            case AnchorAlias alias:
                throw new YamlProblem((int)alias.Start.Line, column: (int)alias.Start.Column, message: $"YAML aliases (*{alias.Value}) are not allowed; write the value out in full");
            case MappingStart or SequenceStart when ++_depth > _maxDepth:
                throw new YamlProblem((int)_inner.Current.Start.Line, $"the file is nested deeper than {_maxDepth} levels");
            case MappingEnd or SequenceEnd:
                _depth--;
                break;
        }
        return true;
    }
}

/// <summary>Reading helpers over the YAML node model shared by scene and clip files.</summary>
internal static class Yaml
{
    /// <summary>How deep mappings and lists may nest in one file; far beyond any authored file, far below a stack's end.</summary>
    public const int MaxDepth = 256;

    /// <summary>
    /// The single document's root node; null for an empty file. Syntax errors become problems with their line, and
    /// so do aliases and nesting deeper than <paramref name="maxDepth"/>, both refused while the file is read.
    /// Files within the plain subset that scenes are written in are read by <see cref="PlainYamlReader"/>; any other
    /// file, and every file with an error, by the full parser.
    /// </summary>
    public static YamlNode? Parse(string text, int maxDepth = MaxDepth) =>
        PlainYamlReader.TryRead(text, maxDepth, out var root) ? root : ParseFully(text, maxDepth);

    /// <summary>The same for a file's UTF-8 bytes: within the plain subset the text is read from a pooled buffer, never made a string.</summary>
    public static YamlNode? Parse(ReadOnlySpan<byte> utf8, int maxDepth = MaxDepth)
    {
        var buffer = System.Buffers.ArrayPool<char>.Shared.Rent(Math.Max(1, System.Text.Encoding.UTF8.GetMaxCharCount(utf8.Length)));
        try
        {
            int length = System.Text.Encoding.UTF8.GetChars(utf8, buffer);
            return PlainYamlReader.TryRead(buffer, length, maxDepth, out var root) ? root : ParseFully(new string(buffer, 0, length), maxDepth);
        }
        finally
        {
            System.Buffers.ArrayPool<char>.Shared.Return(buffer);
        }
    }

    /// <summary>The full parser's reading of a file, in the same nodes.</summary>
    internal static YamlNode? ParseFully(string text, int maxDepth = MaxDepth)
    {
        var parser = new GuardedParser(new Parser(new StringReader(text)), maxDepth);
        var stream = new Model.YamlStream();
        try
        {
            stream.Load(parser);
        }
        catch (YamlProblem)
        {
            throw;
        }
        catch (YamlException ex)
        {
            throw new YamlProblem((int)ex.Start.Line, "the file is not valid YAML: " + Tidy(ex.Message), (int)ex.Start.Column);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            throw new YamlProblem((int)(parser.Current?.Start.Line ?? 0), "the file is not valid YAML: " + ex.Message);
        }
        if (stream.Documents.Count == 0)
            return null;
        if (stream.Documents.Count > 1)
            throw new YamlProblem(stream.Documents[1].RootNode, "the file holds more than one YAML document");
        return Convert(stream.Documents[0].RootNode);
    }

    // Aliases are refused while parsing, so every node is a mapping, a list or a text.
    private static YamlNode Convert(Model.YamlNode node)
    {
        int line = (int)node.Start.Line, column = (int)node.Start.Column;
        switch (node)
        {
            case Model.YamlMappingNode map:
                var entries = new List<KeyValuePair<YamlNode, YamlNode>>(map.Children.Count);
                foreach (var kv in map.Children)
                    entries.Add(new(Convert(kv.Key), Convert(kv.Value)));
                return new YamlMappingNode(line, column, entries);
            case Model.YamlSequenceNode seq:
                var items = new List<YamlNode>(seq.Children.Count);
                foreach (var item in seq.Children)
                    items.Add(Convert(item));
                return new YamlSequenceNode(line, column, items);
            case Model.YamlScalarNode scalar:
                return new YamlScalarNode(line, column, scalar.Value ?? "", scalar.Style);
            default:
                throw new YamlProblem(line, "the file is not valid YAML: an alias");
        }
    }

    private static string Tidy(string message)
    {
        // The parser prefixes its own "(Line: .., Col: ..)" position; the caller adds file:line.
        int close = message.IndexOf("): ", StringComparison.Ordinal);
        // Cuts just past the first "): ", so "(Line: 3, Col: 5): bad indent" becomes "bad indent";
        // a message without that prefix passes unchanged.
        return message.StartsWith("(Line", StringComparison.Ordinal) && close > 0 ? message[(close + 3)..] : message;
    }

    public static int Line(YamlNode node) => (int)node.Start.Line;

    /// <summary>
    /// Style decides as well as text: a plain null or ~ is nothing, while a quoted "null" or "" is
    /// real text.
    /// </summary>
    public static bool IsNull(YamlNode node) =>
        node is YamlScalarNode { Style: ScalarStyle.Plain or ScalarStyle.Any } s && (s.Value is null or "" or "~" or "null" or "Null" or "NULL");

    /// <summary>
    /// The IsNull arm must stay ahead of the general scalar arm, or an empty value would be shown
    /// as a pair of quotes.
    /// </summary>
    public static string Describe(YamlNode node) => node switch
    {
        YamlMappingNode => "a mapping",
        YamlSequenceNode => "a list",
        YamlScalarNode s when IsNull(s) => "nothing",
        YamlScalarNode s => $"\"{s.Value}\"",
        _ => "an alias",
    };

    /// <summary>
    /// Refuses a plain empty or null value but accepts a quoted empty string, which comes back as
    /// "".
    /// </summary>
    public static string Scalar(YamlNode node, string what) =>
        node is YamlScalarNode s && !IsNull(s) ? s.Value ?? "" : throw new YamlProblem(node, $"{what} must be a text, not {Describe(node)}");

    /// <summary>A scalar's text; empty for nothing, for optional texts.</summary>
    public static string Text(YamlNode node, string what) =>
        node is YamlScalarNode s ? (IsNull(s) && s.Style != ScalarStyle.SingleQuoted && s.Style != ScalarStyle.DoubleQuoted ? "" : s.Value ?? "")
            : throw new YamlProblem(node, $"{what} must be a text, not {Describe(node)}");

    public static double Number(YamlNode node, string what)
    {
        // The invariant culture keeps '.' as the decimal point on every machine: "1.5e3" gives
        // 1500 and "1,5" is refused. NaN and infinities parse but fail the finite test. Style is
        // not checked, so a quoted "5" counts as a number.
        if (node is YamlScalarNode s && double.TryParse(s.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v))
            return v;
        throw new YamlProblem(node, $"{what} must be a number, not {Describe(node)}");
    }

    /// <summary>A number a float can hold: 1e39 would silently become infinity.</summary>
    public static float Float(YamlNode node, string what)
    {
        float f = (float)Number(node, what);
        return float.IsFinite(f) ? f : throw new YamlProblem(node, $"{what} must be a number a float can hold, not {Describe(node)}");
    }

    public static bool Bool(YamlNode node, string what) => node is YamlScalarNode s
        ? s.Value switch
        {
            "true" or "True" or "TRUE" => true,
            "false" or "False" or "FALSE" => false,
            _ => throw new YamlProblem(node, $"{what} must be true or false, not {Describe(node)}"),
        }
        : throw new YamlProblem(node, $"{what} must be true or false, not {Describe(node)}");

    public static YamlMappingNode Mapping(YamlNode node, string what) =>
        node as YamlMappingNode ?? throw new YamlProblem(node, $"{what} must be a mapping of keys to values, not {Describe(node)}");

    public static YamlSequenceNode Sequence(YamlNode node, string what) =>
        node as YamlSequenceNode ?? throw new YamlProblem(node, $"{what} must be a list, not {Describe(node)}");

    /// <summary>The mapping's keys as texts in file order, each with its value node.</summary>
    public static IEnumerable<(string Key, YamlNode KeyNode, YamlNode Value)> Entries(YamlMappingNode map)
    {
        // Runs lazily: a key that is null or not a scalar throws only when the enumeration reaches
        // it.
        foreach (var kv in map.Children)
            yield return (Scalar(kv.Key, "a key"), kv.Key, kv.Value);
    }

    public static YamlNode? Get(YamlMappingNode map, string key)
    {
        foreach (var kv in map.Children)
        {
            // The match is case-sensitive, and keys that are not scalars are skipped rather than
            // reported. A key written without a value returns its node, not null, so null means
            // the key is absent.
            if (kv.Key is YamlScalarNode s && s.Value == key)
                return kv.Value;
        }
        return null;
    }

    /// <summary>Fails on a key that is not among the allowed ones.</summary>
    public static void OnlyKeys(YamlMappingNode map, string what, params ReadOnlySpan<string> allowed)
    {
        foreach (var kv in map.Children)
        {
            var key = Scalar(kv.Key, "a key");
            if (allowed.IndexOf(key) < 0)
                throw new YamlProblem(kv.Key, $"{what} has no key \"{key}\"{NearestName.Hint(key, allowed.ToArray())} (known: {string.Join(", ", allowed)})");
        }
    }
}
