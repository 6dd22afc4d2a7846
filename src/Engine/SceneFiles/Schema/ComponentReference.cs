using System.Reflection;
using System.Text;

namespace Engine;

/// <summary>
/// Writes the authors' reference of components (Markdown) from the build's registry: every component with its
/// fields, their types, defaults and documentation comments, grouped by the source folder each type lives in.
/// </summary>
public static class ComponentReference
{
    /// <param name="assemblies">The assemblies whose registries are listed.</param>
    /// <param name="folderOf">The source folder of a type ("src/Engine/UI"), or null when unknown.</param>
    public static string Write(IEnumerable<Assembly> assemblies, Func<Type, string?> folderOf)
    {
        var classes = SceneFields.Classes(assemblies);
        var s = new StringBuilder();
        s.Append("# Components of scene files\n\n");
        s.Append("Written by `dotnet run --project tools/Brimtoll.Schema -c Release` from the build's registry of components; do not edit.\n");
        s.Append("A scene file names a component by `type` and sets its fields by these names (see `docs/authoring.md`).\n");
        s.Append("A field marked *not settable* is listed for reference; a file that sets it is refused.\n");
        foreach (var group in classes.Where(c => c.IsComponent).GroupBy(c => folderOf(c.Type) ?? "(elsewhere)").OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            s.Append($"\n## `{group.Key}`\n");
            foreach (var c in group.OrderBy(c => c.Type.Name, StringComparer.Ordinal))
                Type(s, c, SceneFields.Nameable(c) ? null : "not named in scene files: it has no public constructor without parameters");
        }
        var records = classes.Where(c => !c.IsComponent).ToList();
        if (records.Count > 0)
        {
            s.Append("\n## Records that fields hold\n");
            foreach (var r in records.OrderBy(c => c.Type.Name, StringComparer.Ordinal))
                Type(s, r, null);
        }
        return s.ToString();
    }

    private static void Type(StringBuilder s, SceneClass c, string? note)
    {
        s.Append($"\n### {c.Type.Name}\n\n");
        var meaning = OneLine(c.Summary);
        if (meaning.Length > 0)
            s.Append(meaning).Append("\n\n");
        if (note is not null)
            s.Append('*').Append(note).Append(".*\n\n");
        if (c.Create is null && c.Parameters is { } parameters)
        {
            s.Append("| Field | Type | Default | Meaning |\n|---|---|---|---|\n");
            foreach (var p in parameters)
                s.Append($"| `{p.Name}` | {Cell(TypeLabels.Of(p.Type))} | {Cell(Value(p.Default))} | |\n");
            return;
        }
        var fields = SceneFields.Of(c);
        if (fields.Count == 0)
        {
            s.Append("No fields.\n");
            return;
        }
        s.Append("| Field | Type | Default | Meaning |\n|---|---|---|---|\n");
        foreach (var f in fields)
        {
            var text = OneLine(f.Member.Summary);
            if (f.Refusal is { } refusal)
            {
                var why = $"*(not settable: {Reason(f.Member, refusal)})*";
                text = text.Length > 0 ? $"{text} {why}" : why;
            }
            s.Append($"| `{f.Member.Name}` | {Cell(TypeLabels.Of(f.Member.ValueType))} | {Cell(f.Settable ? Value(f.Default) : "")} | {Cell(text)} |\n");
        }
    }

    /// <summary>A default as a scene file would write it; empty for none or a value a file does not write plainly.</summary>
    private static string Value(object? value) => value is Enum e ? e.ToString() : ValueSchemas.Json(value) switch
    {
        System.Text.Json.Nodes.JsonArray items => $"[{string.Join(", ", items.Select(i => Plain(i)))}]",
        { } json => Plain(json),
        null => "",
    };

    private static string Plain(System.Text.Json.Nodes.JsonNode? json) =>
        json?.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }) ?? "~";

    private static string Reason(SceneMemberInfo m, string refusal) =>
        m.IsStatic ? "class-level" : m.IsReadOnly ? "read-only" : m.IsDelegate ? "a code hook" : refusal;

    // The summary's first sentence on one line: the table's "one line of meaning".
    private static string OneLine(string? summary)
    {
        if (string.IsNullOrWhiteSpace(summary))
            return "";
        var text = string.Join(' ', summary.Split((char[])['\n', '\r', ' ', '\t'], StringSplitOptions.RemoveEmptyEntries));
        int end = text.IndexOf(". ", StringComparison.Ordinal);
        return end > 0 ? text[..(end + 1)] : text;
    }

    private static string Cell(string text) => text.Replace("|", "\\|").Replace("<", "&lt;");
}
