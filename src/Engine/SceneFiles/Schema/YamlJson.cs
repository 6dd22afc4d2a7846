using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using YamlDotNet.Core;

namespace Engine;

/// <summary>
/// A YAML file as the JSON an editor's schema check sees, read by the scene files' own parser: plain scalars
/// typed by YAML's core schema (null, true/false, numbers), quoted ones always texts.
/// </summary>
public static partial class YamlJson
{
    /// <summary>The document as JSON (null for an empty one); a YAML error throws <see cref="FormatException"/>.</summary>
    public static JsonNode? Parse(string yaml)
    {
        try
        {
            return Yaml.Parse(yaml) is { } root ? Convert(root) : null;
        }
        catch (YamlProblem p)
        {
            throw new FormatException($"line {p.Line}: {p.Message}", p);
        }
    }

    private static JsonNode? Convert(YamlNode node)
    {
        switch (node)
        {
            case YamlMappingNode map:
                var o = new JsonObject();
                foreach (var (key, _, value) in Yaml.Entries(map))
                    o[key] = Convert(value);
                return o;
            case YamlSequenceNode seq:
                return new JsonArray(seq.Children.Select(Convert).ToArray());
            case YamlScalarNode s when s.Style is ScalarStyle.Plain or ScalarStyle.Any:
                return Plain(s.Value);
            case YamlScalarNode s:
                return JsonValue.Create(s.Value);
            default:
                throw new FormatException("an unknown YAML node");
        }
    }

    private static JsonNode? Plain(string text)
    {
        if (text is "" or "~" or "null" or "Null" or "NULL")
            return null;
        if (text is "true" or "True" or "TRUE")
            return JsonValue.Create(true);
        if (text is "false" or "False" or "FALSE")
            return JsonValue.Create(false);
        if (Whole().IsMatch(text) && long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            return JsonValue.Create(n);
        if (Real().IsMatch(text) && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d))
            return JsonValue.Create(d);
        return JsonValue.Create(text);
    }

    [GeneratedRegex(@"^[-+]?[0-9]+$")]
    private static partial Regex Whole();

    [GeneratedRegex(@"^[-+]?(\.[0-9]+|[0-9]+(\.[0-9]*)?)([eE][-+]?[0-9]+)?$")]
    private static partial Regex Real();
}
