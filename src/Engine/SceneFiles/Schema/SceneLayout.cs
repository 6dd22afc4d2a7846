/*
 * Builds JSON Schema fragments for the structural keys of a scene file, while the value shapes
 * inside them come from ValueSchemas and the descriptions are mostly attached through
 * SceneSchema.Described. Fragments point at each other by name through Ref (rect, transform,
 * component, entry), so the schema they are placed in must define those names. Each call builds
 * new nodes, which is needed because a JsonNode can have just one parent: a shared name or rect
 * node could not be put into two fragments.
 */
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>The schema of the loader's own keys: objects, includes, rects, transforms and scene event calls.</summary>
internal static class SceneLayout
{
    /// <summary>
    /// Just name is required. Components and children also allow null, so a key written with
    /// nothing after it passes. Since additionalProperties is false, an editor flags any key not
    /// listed, and a key added to the loader has to be added here too.
    /// </summary>
    public static JsonObject Object() => new()
    {
        ["description"] = "A scene object: a plain one, or a UI element when it has a rect (or ui: true).",
        ["type"] = "object",
        ["required"] = ValueSchemas.Texts("name"),
        ["properties"] = new JsonObject
        {
            ["name"] = Name(),
            ["active"] = Active(),
            ["ui"] = SceneSchema.Described(ValueSchemas.Bool(), "true: a UI element with the default rect."),
            ["rect"] = ValueSchemas.Ref("rect"),
            ["transform"] = ValueSchemas.Ref("transform"),
            ["components"] = new JsonObject { ["description"] = "The object's components, in order.", ["type"] = ValueSchemas.Types("array", "null"), ["items"] = ValueSchemas.Ref("component") },
            ["children"] = new JsonObject { ["description"] = "Child objects and includes.", ["type"] = ValueSchemas.Types("array", "null"), ["items"] = ValueSchemas.Ref("entry") },
        },
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// The name is optional here, unlike in Object, because it overrides one the included root
    /// already has. Keys such as transform, components and children are not listed, so the schema
    /// refuses them on an include. The scenes passed in are handed to Paths for the include key.
    /// </summary>
    public static JsonObject Include(IEnumerable<string> scenes) => new()
    {
        ["description"] = "Another file's root objects placed here; name, active and rect override its single root.",
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["include"] = SceneSchema.Described(ValueSchemas.Paths(scenes), "The file's content path, such as scenes/parts/menu.yaml."),
            ["name"] = Name(),
            ["active"] = Active(),
            ["rect"] = ValueSchemas.Ref("rect"),
        },
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// No key is required, so an empty mapping passes. The two-number keys go through Pair, while
    /// rotation and z are single numbers.
    /// </summary>
    public static JsonObject Rect() => new()
    {
        ["description"] = "A UI element's rect: anchors, pivot, position and size in canvas pixels.",
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["anchorMin"] = Pair("The lower-left anchor, 0 to 1 of the parent."),
            ["anchorMax"] = Pair("The upper-right anchor, 0 to 1 of the parent."),
            ["pivot"] = Pair("The point it is placed and turned about, 0 to 1 of itself."),
            ["position"] = Pair("The pivot's offset from the anchors, in pixels."),
            ["size"] = Pair("Its size beyond the anchors' span, in pixels."),
            ["rotation"] = SceneSchema.Described(ValueSchemas.Number(false), "Degrees."),
            ["scale"] = Pair("Its scale."),
            ["z"] = SceneSchema.Described(ValueSchemas.Number(false), "Its depth."),
            ["stretch"] = SceneSchema.Described(ValueSchemas.Bool(), "true: fill the parent."),
        },
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// Position and scale take two or three numbers, so z may be left out: both [4, 2] and [4, 2,
    /// 1] pass. Rotation is one number, not a list.
    /// </summary>
    public static JsonObject Transform() => new()
    {
        ["description"] = "A plain object's transform.",
        ["type"] = "object",
        ["properties"] = new JsonObject
        {
            ["position"] = SceneSchema.Described(ValueSchemas.Numbers(2, 3), "Its local position: [x, y] or [x, y, z]."),
            ["rotation"] = SceneSchema.Described(ValueSchemas.Number(false), "Degrees."),
            ["scale"] = SceneSchema.Described(ValueSchemas.Numbers(2, 3), "Its local scale: [x, y] or [x, y, z]."),
        },
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// The keys match the ones SceneValues.Call allows and must be kept in step with them. That at
    /// most one argument may be given is stated here in the description; the loader enforces it by
    /// counting.
    /// </summary>
    public static JsonObject Call() => new()
    {
        ["description"] = "A scene event call: the target object (with #Type for one component), the method and one optional argument.",
        ["type"] = "object",
        ["required"] = ValueSchemas.Texts("target", "method"),
        ["properties"] = new JsonObject
        {
            ["target"] = ValueSchemas.Reference("the object (or component) whose method is called"),
            ["method"] = SceneSchema.Described(new JsonObject { ["type"] = ValueSchemas.Types("string", "number", "boolean") }, "A public method of the target taking no argument or this one."),
            ["text"] = SceneSchema.Described(ValueSchemas.Scalar(), "A text argument."),
            ["number"] = SceneSchema.Described(ValueSchemas.Number(false), "A number argument."),
            ["bool"] = SceneSchema.Described(ValueSchemas.Bool(), "A true or false argument."),
            ["object"] = ValueSchemas.Reference("an object or component passed as the argument"),
        },
        ["additionalProperties"] = false,
    };

    /// <summary>
    /// Numbers and booleans are accepted beside strings because an unquoted YAML value such as 7 or
    /// true is typed that way by a schema check, though it is meant as a name.
    /// </summary>
    private static JsonObject Name() => new() { ["description"] = "The object's name (no / or #).", ["type"] = ValueSchemas.Types("string", "number", "boolean") };

    private static JsonObject Active() => SceneSchema.Described(ValueSchemas.Bool(), "false: the object starts switched off.");

    /// <summary>
    /// Exactly two numbers. The suffix is appended after the given text, so that text should end
    /// with its own full stop: "Its scale." becomes "Its scale. [x, y]."
    /// </summary>
    private static JsonObject Pair(string description) => SceneSchema.Described(ValueSchemas.Numbers(2, 2), description + " [x, y].");
}
