using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The JSON Schema of one field's value, as lenient as the loader's reading of it (<see cref="SceneValues"/>): a
/// quoted number is still a number there, a text field takes any scalar, and so on, because the schema may be
/// looser than a load but never stricter. Plain records go to the definitions once and are referred to.
/// </summary>
internal sealed class ValueSchemas
{
    // What double.TryParse with NumberStyles.Float reads, when a number is written as a quoted text.
    private const string NumberText = @"^\s*[-+]?([0-9]+\.?[0-9]*|\.[0-9]+)([eE][-+]?[0-9]+)?\s*$";

    // A path spelt the way the content library rewrites (spaces around it, backslashes, doubled slashes): left to the check.
    private const string UnusualPath = @"^\s|\s$|\\|//";

    private readonly JsonObject _definitions;
    private readonly ContentNames _assets;

    public ValueSchemas(JsonObject definitions, ContentNames assets)
    {
        _definitions = definitions;
        _assets = assets;
    }

    public static JsonObject Scalar() => new() { ["type"] = Types("string", "number", "boolean", "null") };

    public static JsonObject Number(bool whole) => new()
    {
        ["anyOf"] = new JsonArray(new JsonObject { ["type"] = whole ? "integer" : "number" }, new JsonObject { ["type"] = "string", ["pattern"] = NumberText }),
    };

    public static JsonObject Bool() => new()
    {
        ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "boolean" }, new JsonObject { ["type"] = "string", ["pattern"] = "^(true|True|TRUE|false|False|FALSE)$" }),
    };

    public static JsonObject Numbers(int min, int max) => new()
    {
        ["type"] = "array",
        ["minItems"] = min,
        ["maxItems"] = max,
        ["items"] = Ref("number"),
    };

    /// <summary>A reference to an object or component by path, or "~" for none.</summary>
    public static JsonObject Reference(string what)
    {
        var s = Scalar();
        s["description"] = $"A path to {what}: \"Child/Grandchild\", \".\", \"..\", \"/Root/Child\", \"//Root\" (the outermost file), with \"#Type\" or \"#Type[1]\" for a component; ~ for none.";
        return s;
    }

    public JsonNode Of(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, Of(inner)) };
        if (type == typeof(string))
            return Shared("text", Scalar);
        if (type == typeof(bool))
            return Shared("bool", Bool);
        if (type.IsEnum)
            return Shared(type.FullName!, () => new JsonObject { ["enum"] = Texts(Enum.GetNames(type)) });
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return Shared("number", () => Number(false));
        if (IsWhole(type))
            return Shared("whole number", () => Number(true));
        if (type == typeof(Vector2))
            return Shared("vector2", () => Numbers(2, 2));
        if (type == typeof(Vector3))
            return Shared("vector3", () => Numbers(3, 3));
        if (type == typeof(Vector4) || type == typeof(PixelRect))
            return Shared("vector4", () => Numbers(4, 4));
        if (type == typeof(Color))
            return Shared("colour", () => new JsonObject
            {
                ["description"] = "A colour: \"#RRGGBB\", \"#RRGGBBAA\", a name, or [r, g, b] or [r, g, b, a] from 0 to 1.",
                ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "string" }, Numbers(3, 4)),
            });
        if (ContentLibrary.IsAssetType(type))
            return Shared(type.Name, () => Asset(type));
        if (type == typeof(SceneEvent))
            return Shared("event", () => new JsonObject { ["description"] = "Calls made when the event fires, in order.", ["type"] = Types("array", "null"), ["items"] = Ref("call") });
        if (SceneValues.IsReference(type))
            return Reference(type == typeof(SceneObject) || type == typeof(IDestroyable) ? "an object" : typeof(Transform).IsAssignableFrom(type) ? "an object's transform" : $"a {type.Name}");
        if (SceneClasses.Collection(type) is { } collection)
            return new JsonObject { ["type"] = Types("array", "null"), ["items"] = Of(collection.Element) };
        if (SceneClasses.Of(type) is { IsComponent: false } record && (record.Create is not null || record.Construct is not null))
            return Record(record);
        return Refused($"{SceneValues.Name(type)} cannot be set from a scene file");
    }

    // One definition per value kind, referred to from every field of that kind.
    private JsonObject Shared(string name, Func<JsonObject> make)
    {
        if (!_definitions.ContainsKey(name))
            _definitions[name] = make();
        return Ref(name);
    }

    /// <summary>A schema no value meets, with the reason for hover text.</summary>
    public static JsonObject Refused(string why) => new() { ["not"] = new JsonObject(), ["description"] = why };

    public static JsonObject Ref(string name) => new() { ["$ref"] = "#/definitions/" + name };

    public static JsonArray Types(params string[] names) => Texts(names);

    public static JsonArray Texts(params IEnumerable<string> texts) => new(texts.Select(t => (JsonNode)JsonValue.Create(t)).ToArray());

    private static bool IsWhole(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)
        || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte);

    private JsonObject Asset(Type type)
    {
        // A font may be any font file: no closed set to offer.
        if (type == typeof(FontAsset))
            return new JsonObject { ["type"] = Types("string", "null") };
        var paths = Paths(_assets.Of(type));
        paths["anyOf"]!.AsArray().Add((JsonNode)new JsonObject { ["type"] = "null" });
        return paths;
    }

    /// <summary>One of the content folder's paths, or a spelling of a path that the content library rewrites before it looks.</summary>
    public static JsonObject Paths(IEnumerable<string> known) => new()
    {
        ["anyOf"] = new JsonArray(new JsonObject { ["enum"] = Texts(known) }, new JsonObject { ["type"] = "string", ["pattern"] = UnusualPath }),
    };

    private JsonNode Record(SceneClass record)
    {
        var name = record.Type.FullName!;
        if (!_definitions.ContainsKey(name))
        {
            // Put in first, so a record that holds itself refers to the definition being written.
            var definition = new JsonObject();
            _definitions[name] = definition;
            FillRecord(definition, record);
        }
        var reference = Ref(name);
        return record.Type.IsValueType
            ? reference
            : new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "null" }, reference) };
    }

    private void FillRecord(JsonObject definition, SceneClass record)
    {
        definition["type"] = "object";
        if (record.Summary is { } summary)
            definition["description"] = summary;
        var properties = new JsonObject();
        definition["properties"] = properties;
        if (record.Create is not null)
        {
            foreach (var field in SceneFields.Of(record))
                properties[field.Member.Name] = Field(field);
        }
        else
        {
            // A positional record's parameters match in any case, as the loader matches them.
            var patterns = new JsonObject();
            foreach (var p in record.Parameters!)
            {
                properties[p.Name] = Of(p.Type);
                patterns[AnyCase(p.Name)] = Of(p.Type);
            }
            definition["patternProperties"] = patterns;
        }
        definition["additionalProperties"] = false;
    }

    /// <summary>A settable field's schema with its hover text and default; a refused one with the reason.</summary>
    public JsonNode Field(SceneField field)
    {
        var m = field.Member;
        if (field.Refusal is { } refusal)
            return Refused(refusal);
        var schema = Of(m.ValueType);
        var description = m.Summary is { } summary ? $"{summary} ({TypeLabels.Of(m.ValueType)})" : TypeLabels.Of(m.ValueType);
        if (schema is JsonObject o && !o.ContainsKey("$ref"))
        {
            o["description"] = o["description"] is { } said ? $"{description}: {said}" : description;
            if (Json(field.Default) is { } d)
                o["default"] = d;
            return o;
        }
        // Beside a reference other keywords are not read: wrap it.
        var wrapper = new JsonObject { ["description"] = description };
        if (Json(field.Default) is { } value)
            wrapper["default"] = value;
        wrapper["allOf"] = new JsonArray(schema);
        return wrapper;
    }

    /// <summary>A default as JSON, for the kinds a file writes as a plain value; null for the rest.</summary>
    public static JsonNode? Json(object? value) => value switch
    {
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        Enum e => JsonValue.Create(e.ToString()),
        float f when float.IsFinite(f) => JsonValue.Create(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture)),
        double d when double.IsFinite(d) => JsonValue.Create(d),
        int or long or short or byte or uint or ushort or sbyte => JsonValue.Create(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        Vector2 v => new JsonArray(Json(v.X), Json(v.Y)),
        Vector3 v => new JsonArray(Json(v.X), Json(v.Y), Json(v.Z)),
        Color c => new JsonArray(Json(c.R), Json(c.G), Json(c.B), Json(c.A)),
        _ => null,
    };

    private static string AnyCase(string name) =>
        "^" + string.Concat(name.Select(ch => char.IsLetter(ch) ? $"[{char.ToUpperInvariant(ch)}{char.ToLowerInvariant(ch)}]" : System.Text.RegularExpressions.Regex.Escape(ch.ToString()))) + "$";
}
