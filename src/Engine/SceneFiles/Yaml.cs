/*
 * Turns YAML text into a node tree and checks the nodes as callers pull values out of it. Parse
 * gives the root; Mapping and Sequence then narrow a node to its kind, while Scalar, Text, Number
 * and Bool turn a leaf into a value. A mismatch throws a YamlProblem that carries the node's line,
 * with wording from Describe. The helpers keep no state, and their "what" argument is the subject
 * of the error sentence.
 */
using System.Globalization;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Engine;

/// <summary>A problem at a node of a YAML file: the line travels with the message.</summary>
internal sealed class YamlProblem : Exception
{
    public YamlProblem(int line, string message) : base(message) => Line = line;

    public YamlProblem(YamlNode node, string message) : this(Yaml.Line(node), message) { }

    public int Line { get; }
}

/// <summary>Reading helpers over the YAML node model shared by scene and clip files.</summary>
internal static class Yaml
{
    /// <summary>The single document's root node; null for an empty file. Syntax errors become problems with their line.</summary>
    public static YamlNode? Parse(string text)
    {
        // Held in a variable so that the second catch below can still ask how far parsing got.
        var parser = new Parser(new StringReader(text));
        var stream = new YamlStream();
        try
        {
            stream.Load(parser);
        }
        catch (YamlException ex)
        {
            throw new YamlProblem((int)ex.Start.Line, "the file is not valid YAML: " + Tidy(ex.Message));
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or FormatException)
        {
            // These exceptions carry no position, so the line comes from the parser's current
            // event, or is 0 when there is none.
            throw new YamlProblem((int)(parser.Current?.Start.Line ?? 0), "the file is not valid YAML: " + ex.Message);
        }
        if (stream.Documents.Count == 0)
            return null;
        if (stream.Documents.Count > 1)
            throw new YamlProblem(Line(stream.Documents[1].RootNode), "the file holds more than one YAML document");
        return stream.Documents[0].RootNode;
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
    public static void OnlyKeys(YamlMappingNode map, string what, params string[] allowed)
    {
        foreach (var (key, keyNode, _) in Entries(map))
        {
            // Reports the first unknown key in file order, at the key's own line.
            if (Array.IndexOf(allowed, key) < 0)
                throw new YamlProblem(keyNode, $"{what} has no key \"{key}\" (known: {string.Join(", ", allowed)})");
        }
    }
}
