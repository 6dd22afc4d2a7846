using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Writes the JSON Schema of scene files from the build's registry of components (<see cref="SceneClasses"/>) and
/// the content folder's assets, for editors' completion, hover text and errors as an author types. The file
/// layout follows the loader: objects or includes, rects and transforms, components by type with their fields.
/// </summary>
public static class SceneSchema
{
    public const string FileName = "scene.schema.json";

    public static string Write(IEnumerable<Assembly> assemblies, IContentSource content)
    {
        var definitions = new JsonObject();
        var names = new ContentNames(content);
        var values = new ValueSchemas(definitions, names);
        var components = SceneFields.Classes(assemblies).Where(SceneFields.Nameable).ToList();
        var typeNames = TypeNames(components);

        // Every list of numbers refers to it, the loader's own keys too.
        definitions["number"] = ValueSchemas.Number(false);
        definitions["entry"] = new JsonObject
        {
            ["description"] = "An object, or another file's objects brought in by include.",
            ["type"] = "object",
            ["if"] = new JsonObject { ["required"] = ValueSchemas.Texts("include") },
            ["then"] = ValueSchemas.Ref("include"),
            ["else"] = ValueSchemas.Ref("object"),
        };
        definitions["object"] = SceneLayout.Object();
        definitions["include"] = SceneLayout.Include(names.Scenes());
        definitions["rect"] = SceneLayout.Rect();
        definitions["transform"] = SceneLayout.Transform();
        definitions["call"] = SceneLayout.Call();

        var dispatch = new JsonArray();
        foreach (var c in components)
        {
            var own = typeNames[c];
            dispatch.Add((JsonNode)new JsonObject
            {
                ["if"] = new JsonObject { ["required"] = ValueSchemas.Texts("type"), ["properties"] = new JsonObject { ["type"] = new JsonObject { ["enum"] = ValueSchemas.Texts(own) } } },
                ["then"] = ValueSchemas.Ref(c.Type.FullName!),
            });
        }
        definitions["component"] = new JsonObject
        {
            ["description"] = "A component: its type, then its fields by their code names.",
            ["type"] = "object",
            ["required"] = ValueSchemas.Texts("type"),
            ["properties"] = new JsonObject
            {
                ["type"] = new JsonObject
                {
                    ["description"] = "The component type: its simple name, or its full name when two assemblies share the simple one.",
                    ["enum"] = ValueSchemas.Texts(components.SelectMany(c => typeNames[c])),
                },
            },
            ["allOf"] = dispatch,
        };
        foreach (var c in components)
            definitions[c.Type.FullName!] = Component(c, typeNames[c], values);

        var schema = new JsonObject
        {
            ["$schema"] = "http://json-schema.org/draft-07/schema#",
            ["title"] = "Brimtoll scene file",
            ["description"] = "A screen or a part of one: its objects, their components and fields. Written by tools/Brimtoll.Schema; do not edit.",
            ["type"] = "object",
            ["required"] = ValueSchemas.Texts("objects"),
            ["properties"] = new JsonObject
            {
                ["partial"] = Described(ValueSchemas.Bool(), "true: only a part of other scenes, checked through the scenes that include it."),
                ["objects"] = new JsonObject { ["description"] = "The file's root objects.", ["type"] = "array", ["items"] = ValueSchemas.Ref("entry") },
            },
            ["additionalProperties"] = false,
            ["definitions"] = Sorted(definitions),
        };
        return Text(schema);
    }

    /// <summary>The JSON as the committed files have it: two-space indents, "\n" line ends, text unescaped.</summary>
    public static string Text(JsonNode node)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n", Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            node.WriteTo(writer);
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    internal static JsonObject Described(JsonObject schema, string description)
    {
        schema["description"] = description;
        return schema;
    }

    private static JsonObject Component(SceneClass c, string[] names, ValueSchemas values)
    {
        var properties = new JsonObject
        {
            ["type"] = new JsonObject { ["enum"] = ValueSchemas.Texts(names) },
        };
        foreach (var field in SceneFields.Of(c))
            properties[field.Member.Name] = values.Field(field);
        var definition = new JsonObject { ["type"] = "object" };
        if (c.Summary is { } summary)
            definition["description"] = summary;
        definition["properties"] = properties;
        definition["additionalProperties"] = false;
        return definition;
    }

    // The names a file may give: the full name always, the simple one unless two assemblies share it.
    private static Dictionary<SceneClass, string[]> TypeNames(List<SceneClass> components)
    {
        var shared = components.GroupBy(c => c.Type.Name).Where(g => g.Count() > 1).Select(g => g.Key).ToHashSet();
        return components.ToDictionary(c => c, c => shared.Contains(c.Type.Name) || c.Type.FullName == c.Type.Name
            ? new[] { c.Type.FullName! }
            : new[] { c.Type.Name, c.Type.FullName! });
    }

    private static JsonObject Sorted(JsonObject definitions)
    {
        var sorted = new JsonObject();
        foreach (var key in definitions.Select(kv => kv.Key).Order(StringComparer.Ordinal).ToList())
        {
            var value = definitions[key];
            definitions.Remove(key);
            sorted[key] = value;
        }
        return sorted;
    }
}
