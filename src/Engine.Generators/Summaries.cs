/*
 * Reduces a symbol's XML documentation to one line of plain summary text, or null when there is
 * none. Of parses the XML and joins the nodes that Text flattens recursively.
 */
using System.Linq;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;

namespace Engine.Generators;

/// <summary>The plain text of a symbol's documentation summary, for tools that describe components.</summary>
internal static class Summaries
{
    private static readonly Regex Space = new(@"\s+");

    public static string? Of(ISymbol symbol)
    {
        var xml = symbol.GetDocumentationCommentXml();
        if (string.IsNullOrWhiteSpace(xml))
            return null;
        try
        {
            var summary = XDocument.Parse(xml).Descendants("summary").FirstOrDefault();
            if (summary is null)
                return null;
            var text = string.Concat(summary.Nodes().Select(Text));
            // Collapsing comes after joining, because a run of white space can span several nodes,
            // and line breaks in the comment become single spaces.
            text = Space.Replace(text, " ").Trim();
            return text.Length == 0 ? null : text;
        }
        catch (System.Xml.XmlException)
        {
            // Documentation that is not well-formed XML counts as having no summary.
            return null;
        }
    }

    // A cross-reference reads as the name it points at ("T:Engine.TextField" as TextField).
    private static string Text(XNode node) => node switch
    {
        XText t => t.Value,
        XElement e when e.Attribute("cref") is { } cref => Short(cref.Value),
        XElement e when e.Attribute("langword") is { } word => word.Value,
        XElement e when e.Attribute("name") is { } name && !e.Nodes().Any() => name.Value,
        XElement e => string.Concat(e.Nodes().Select(Text)),
        _ => "",
    };

    /// <summary>
    /// Parameters are cut before the last dot is sought, since their types contain dots too:
    /// "M:Engine.Timer.Start(System.Int32)" gives "Start", not "Int32)".
    /// </summary>
    private static string Short(string cref)
    {
        var name = cref.Length > 2 && cref[1] == ':' ? cref.Substring(2) : cref;
        int paren = name.IndexOf('(');
        if (paren >= 0)
            name = name.Substring(0, paren);
        int dot = name.LastIndexOf('.');
        return dot >= 0 ? name.Substring(dot + 1) : name;
    }
}
