/*
 * Converts one YAML node into a value of a requested type, picking the conversion by testing the
 * type in a fixed order. Read is both the entry and the point of recursion: list items, record
 * fields and the object argument of an event call come back through it with the same Origin, so
 * references nested in them resolve from the same place. References and event targets go through
 * ParseTarget and then ReferencePath, and fail at once when nothing is found, so the objects and
 * components they name must exist before Read is called. The lookup tables are kept for the life
 * of the instance without a lock, so an instance must not serve two threads at once.
 */
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the YAML value of a field into a value of the field's type: numbers, texts, flags, enums by
/// member name, vectors and colours, lists and arrays, plain records (mappings of their fields), assets
/// by content path, scene events and references to objects and components. Failures are
/// <see cref="YamlProblem"/>s at the value's line.
/// </summary>
internal sealed class SceneValues
{
    private readonly ContentLibrary _content;
    /// <summary>
    /// Keyed by the whole reference text, case-sensitively. Texts without "#" and texts that failed
    /// to parse are not stored.
    /// </summary>
    private readonly Dictionary<string, ReferencePath.Parsed> _parsed = new(StringComparer.Ordinal);
    private readonly SceneNames _names = new();

    public SceneValues(ContentLibrary content) => _content = content;

    /// <summary>Where references are resolved from: the object holding the component and its file.</summary>
    public readonly record struct Origin(SceneObject Object, SceneScope Scope);

    /// <summary>
    /// The what argument is the label put in error messages; nested values extend it, so item 2 of
    /// "Slots" is reported as "Slots[2]".
    /// </summary>
    public object? Read(YamlNode node, Type type, Origin origin, string what)
    {
        // Unwrapped first because the tests below compare exact types: float? would match none of
        // them. A null node gives null, anything else is read as the inner type.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return Yaml.IsNull(node) ? null : Read(node, inner, origin, what);
        // This test and those down to PixelRect stand before the null check, so a null node for
        // these types is judged by their own reader instead of becoming null here.
        if (type == typeof(string))
            return Yaml.Text(node, what);
        if (type == typeof(bool))
            return Yaml.Bool(node, what);
        if (type.IsEnum)
            return Enum(node, type, what);
        if (IsNumber(type))
            return Number(node, type, what);
        if (type == typeof(Vector2))
        {
            // The buffer holds four floats for each of these shapes, but just the first two are
            // filled and read here.
            Span<float> v = stackalloc float[4];
            Numbers(node, 2, what, v);
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            Span<float> v = stackalloc float[4];
            Numbers(node, 3, what, v);
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            Span<float> v = stackalloc float[4];
            Numbers(node, 4, what, v);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        if (type == typeof(Color))
            return Colour(node, what);
        if (type == typeof(PixelRect))
        {
            Span<float> v = stackalloc float[4];
            Numbers(node, 4, what, v);
            return new PixelRect(v[0], v[1], v[2], v[3]);
        }
        // For the remaining types null is a value of its own: a list, record, event or reference
        // field is set to null, not to an empty instance, while a struct cannot hold null and is
        // refused.
        if (Yaml.IsNull(node))
        {
            if (type.IsValueType)
                throw new YamlProblem(node, $"{what} needs a value");
            return null;
        }
        if (ContentLibrary.IsAssetType(type))
            return Asset(node, type, what);
        if (type == typeof(SceneEvent))
            return Event(node, origin, what);
        if (IsReference(type))
            return Reference(node, type, origin, what);
        if (SceneClasses.Collection(type) is { } collection)
        {
            // Make gets the item count up front because an array cannot grow. For the same reason
            // array slots are set by index, as Add throws on an array, while a list is filled by
            // Add.
            var items = Yaml.Sequence(node, what).Children;
            var list = collection.Make(items.Count);
            for (int i = 0; i < items.Count; i++)
            {
                var item = Read(items[i], collection.Element, origin, $"{what}[{i}]");
                if (collection.IsArray)
                    list[i] = item;
                else
                    list.Add(item);
            }
            return list;
        }
        if (IsRecord(type))
            return Record(node, type, origin, what);
        // Reached when no branch above claimed the type. A newly supported type needs its own
        // branch before this, and before the null check if it treats null specially.
        throw new YamlProblem(node, $"{what} is of type {Name(type)}, which scene files cannot set");
    }

    /// <summary>
    /// SceneObject and IDestroyable must match exactly, while Transform and Component also take
    /// their subclasses. Reference has to handle each case accepted here.
    /// </summary>
    public static bool IsReference(Type type) =>
        type == typeof(SceneObject) || typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type) || type == typeof(IDestroyable);

    /// <summary>
    /// Exact matches, so char and the native integers are left out. Nullable numbers have been
    /// unwrapped by Read before they get here.
    /// </summary>
    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(float) || t == typeof(double) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    // The build-time registry holds every record a registered field holds (SceneClasses), with its factory.
    private static bool IsRecord(Type t) => SceneClasses.Of(t) is { IsComponent: false } c && (c.Create is not null || c.Construct is not null);

    /// <summary>
    /// Cuts the arity mark from a generic name and names the arguments recursively: Dictionary`2 of
    /// string and List`1 of int becomes "Dictionary&lt;String, List&lt;Int32&gt;&gt;".
    /// </summary>
    internal static string Name(Type t) =>
        t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(Name))}>" : t.Name;

    /// <summary>
    /// Compares against the member names, case included, before parsing. System.Enum.Parse alone
    /// would also take "3" or "A, B", which are refused here. System.Enum is written in full
    /// because this method hides the short name.
    /// </summary>
    private static object Enum(YamlNode node, Type type, string what)
    {
        var name = Yaml.Scalar(node, what);
        foreach (var member in System.Enum.GetNames(type))
        {
            if (member == name)
                return System.Enum.Parse(type, name);
        }
        throw new YamlProblem(node, $"\"{name}\" is not a member of {type.Name}{NearestName.Hint(name, System.Enum.GetNames(type))} (known: {string.Join(", ", System.Enum.GetNames(type))})");
    }

    /// <summary>
    /// A float has its own reader. Every other numeric type is read as a double first and then
    /// narrowed, with whole numbers required for the integer types.
    /// </summary>
    private static object Number(YamlNode node, Type type, string what)
    {
        if (type == typeof(float))
            return Yaml.Float(node, what);
        double v = Yaml.Number(node, what);
        if (type == typeof(double))
            return v;
        // Both the cast to decimal and ChangeType throw OverflowException. For a byte, 2.5 fails
        // the whole-number test, while 300 passes it, becomes the decimal 300 and overflows in
        // ChangeType; 1e30 for an int already overflows in the cast.
        try
        {
            if (type == typeof(decimal))
                return (decimal)v;
            if (v != Math.Floor(v))
                throw new YamlProblem(node, $"{what} must be a whole number, not {v.ToString(CultureInfo.InvariantCulture)}");
            return System.Convert.ChangeType(checked((decimal)v), type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw new YamlProblem(node, $"{what} is out of the range of {type.Name}");
        }
    }

    /// <summary>
    /// Fills the first count entries of v and leaves the rest alone, so v must be at least count
    /// long. The list length must match exactly; a shorter list is not padded.
    /// </summary>
    private static void Numbers(YamlNode node, int count, string what, Span<float> v)
    {
        var seq = node as YamlSequenceNode;
        if (seq is null || seq.Children.Count != count)
            throw new YamlProblem(node, $"{what} must be a list of {count} numbers, not {Yaml.Describe(node)}");
        for (int i = 0; i < count; i++)
            v[i] = Yaml.Float(seq.Children[i], what);
    }

    private static Color Colour(YamlNode node, string what)
    {
        // Text goes to Color.TryParse, and a list of three or four numbers is taken as channels; a
        // list of another length or a mapping falls to the last throw.
        if (node is YamlScalarNode s)
        {
            return Color.TryParse(s.Value, out var c)
                ? c
                : throw new YamlProblem(node, $"{what} must be a colour (\"#RRGGBB\", \"#RRGGBBAA\", a name or [r, g, b, a] from 0 to 1), not {Yaml.Describe(node)}");
        }
        if (node is YamlSequenceNode seq && seq.Children.Count is 3 or 4)
        {
            Span<float> v = stackalloc float[4];
            Numbers(node, seq.Children.Count, what, v);
            // Alpha defaults to 1 when left out: [1, 0.5, 0] becomes (1, 0.5, 0, 1).
            return new Color(v[0], v[1], v[2], seq.Children.Count == 4 ? v[3] : 1f);
        }
        throw new YamlProblem(node, $"{what} must be a colour, not {Yaml.Describe(node)}");
    }

    private object Asset(YamlNode node, Type type, string what)
    {
        var path = Yaml.Scalar(node, what);
        // A content failure is rethrown as a YamlProblem so that it carries the node's position in
        // the scene file; other exceptions pass through unchanged.
        try
        {
            return _content.Load(type, path);
        }
        catch (ContentException ex)
        {
            throw new YamlProblem(node, $"{what}: {ex.Message}");
        }
    }

    /// <summary>
    /// Finds the object named by the path first, then lets the field's type decide what is taken
    /// from it: the object itself, its transform or one of its components.
    /// </summary>
    private object? Reference(YamlNode node, Type type, Origin origin, string what)
    {
        var text = Yaml.Scalar(node, what);
        var parsed = ParseTarget(node, text);
        var obj = ReferencePath.FindObject(parsed.ObjectPath, origin.Object, origin.Scope, _names, out var error)
            ?? throw new YamlProblem(node, $"{what}: unresolved reference {error}");
        // An IDestroyable field can hold an object or a component, and the presence of a type name
        // decides: without one the object is returned here, with one the search at the end picks a
        // component.
        if (type == typeof(SceneObject) || (type == typeof(IDestroyable) && parsed.TypeName is null))
        {
            // Can fail for SceneObject fields alone, since the IDestroyable case enters this
            // branch without a type name.
            if (parsed.TypeName is not null)
                throw new YamlProblem(node, $"{what} takes a scene object; \"{text}\" names a component");
            return obj;
        }
        // The object's own transform must be an instance of the field's type, so a field asking
        // for a derived transform refuses an object that has another kind.
        if (typeof(Transform).IsAssignableFrom(type))
        {
            return type.IsInstanceOfType(obj.Transform)
                ? obj.Transform
                : throw new YamlProblem(node, $"{what}: {obj.Name} has no {type.Name} (a UI element needs a rect)");
        }
        // An IDestroyable field reaching this point named a type, so any Component may match;
        // other fields restrict the search to their own type.
        var fits = type == typeof(IDestroyable) ? typeof(Component) : type;
        return ReferencePath.FindComponent(obj, parsed.TypeName, parsed.Index, fits, out error)
            ?? throw new YamlProblem(node, $"{what}: unresolved reference \"{text}\": {error}");
    }

    private SceneEvent Event(YamlNode node, Origin origin, string what)
    {
        var e = new SceneEvent();
        var calls = Yaml.Sequence(node, what).Children;
        for (int i = 0; i < calls.Count; i++)
            e.Calls.Add(Call(calls[i], origin, $"{what}[{i}]"));
        return e;
    }

    /// <summary>
    /// Reads the method name and argument before looking for the target, because the target's
    /// methods are checked against both.
    /// </summary>
    private SceneEventCall Call(YamlNode node, Origin origin, string what)
    {
        var map = Yaml.Mapping(node, $"{what} (a call: target, method and an optional text, number, bool or object)");
        Yaml.OnlyKeys(map, "a call", "target", "method", "text", "number", "bool", "object");
        var targetNode = Yaml.Get(map, "target") ?? throw new YamlProblem(map, $"{what} needs a target");
        var methodNode = Yaml.Get(map, "method") ?? throw new YamlProblem(map, $"{what} needs a method");
        var call = new SceneEventCall { Method = Yaml.Scalar(methodNode, "a method name") };
        // Each argument key found overwrites call.Argument, so the count is what reveals a second
        // one: text and number together give 2 and are refused below. With none, Argument keeps
        // its initial value.
        int arguments = 0;
        if (Yaml.Get(map, "text") is { } text)
        {
            call.Argument = SceneEventArgumentKind.Text;
            call.Text = Yaml.Text(text, "a call's text");
            arguments++;
        }
        if (Yaml.Get(map, "number") is { } number)
        {
            call.Argument = SceneEventArgumentKind.Number;
            // Kept as a double, but it may reach a float parameter: it has to fit one.
            Yaml.Float(number, "a call's number");
            call.Number = Yaml.Number(number, "a call's number");
            arguments++;
        }
        if (Yaml.Get(map, "bool") is { } flag)
        {
            call.Argument = SceneEventArgumentKind.Bool;
            call.Bool = Yaml.Bool(flag, "a call's bool");
            arguments++;
        }
        if (Yaml.Get(map, "object") is { } obj)
        {
            call.Argument = SceneEventArgumentKind.Object;
            // Goes through Read and not straight to Reference, so a null node gives a null
            // argument, which still counts as one.
            call.ObjectArgument = (IDestroyable?)Read(obj, typeof(IDestroyable), origin, "a call's object");
            arguments++;
        }
        if (arguments > 1)
            throw new YamlProblem(map, $"{what} may pass one argument at most");

        var targetText = Yaml.Scalar(targetNode, "a call's target");
        var parsed = ParseTarget(targetNode, targetText);
        var target = ReferencePath.FindObject(parsed.ObjectPath, origin.Object, origin.Scope, _names, out var error)
            ?? throw new YamlProblem(targetNode, $"unresolved reference {error}");
        // A named type fixes the component, so a method that does not fit is an error at once; no
        // other component is tried. Target is set before Resolve in both paths.
        if (parsed.TypeName is not null)
        {
            call.Target = ReferencePath.FindComponent(target, parsed.TypeName, parsed.Index, typeof(Component), out error)
                ?? throw new YamlProblem(targetNode, $"unresolved reference \"{targetText}\": {error}");
            if (call.Resolve() is { } bad)
                throw new YamlProblem(methodNode, bad);
            return call;
        }
        // Without a type, the first component of the object that has the method is the target.
        string? firstError = null;
        // Component order matters: if the first lacks the method and the second has it, the second
        // is called, and later ones are not examined. Reordering an object's components can
        // therefore change the target.
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var problem = call.CheckAgainst(c.GetType());
            if (problem is null)
            {
                call.Target = c;
                // CheckAgainst has just accepted this component's type, so the result of Resolve
                // is not examined here.
                call.Resolve();
                return call;
            }
            // Keeps the reason from the first component, as later mismatches would replace it; it
            // is shown when none fits.
            firstError ??= problem;
        }
        throw new YamlProblem(methodNode, target.Components.Count == 0
            ? $"{target.Name} has no components to call {call.Method} on"
            : $"no component of {target.Name} has a public method {call.Method} taking this argument ({firstError})");
    }

    /// <summary>A reference's parts, split once per distinct text of the load (a scene repeats its references).</summary>
    private ReferencePath.Parsed ParseTarget(YamlNode node, string text)
    {
        // A plain object path has no parts to split: keeping it would only grow the table, by one entry per object on a large scene.
        if (!text.Contains('#'))
            return new ReferencePath.Parsed(text, null, 0);
        if (_parsed.TryGetValue(text, out var known))
            return known;
        // A malformed text throws before it is stored, so each place that uses it reports the
        // problem at its own node.
        try
        {
            known = ReferencePath.Parse(text);
        }
        catch (FormatException ex)
        {
            throw new YamlProblem(node, ex.Message);
        }
        _parsed[text] = known;
        return known;
    }

    /// <summary>
    /// Builds the record in one of two ways: from a fresh instance whose members are then set, or
    /// by passing all values to its constructor. IsRecord has already ensured that the registry
    /// entry exists and offers at least one of them; Create wins when both are there.
    /// </summary>
    private object Record(YamlNode node, Type type, Origin origin, string what)
    {
        var map = Yaml.Mapping(node, $"{what} ({type.Name}: a mapping of its fields)");
        var record = SceneClasses.Of(type)!;
        if (record.Create is { } create)
        {
            var instance = create();
            // Members the file does not mention keep what the factory gave them. An unknown or
            // refused member is reported at its key, while a bad value is reported at the value.
            foreach (var (key, keyNode, value) in Yaml.Entries(map))
            {
                var member = SceneMembers.Find(type, key, out var error) ?? throw new YamlProblem(keyNode, error);
                member.Set(instance, Read(value, member.Type, origin, member.What));
            }
            return instance;
        }
        // Positional records: the constructor's parameters by name.
        var parameters = record.Parameters!;
        // Values are placed by parameter position, whatever the order of keys in the file. The
        // given flags are separate because null is a possible value: a parameter set to null stays
        // null, one left out takes its default.
        var args = new object?[parameters.Count];
        var given = new bool[parameters.Count];
        foreach (var (key, keyNode, value) in Yaml.Entries(map))
        {
            int i = -1;
            // Takes the first parameter whose name matches regardless of case, so the key "width"
            // finds a parameter named Width; -1 means no match.
            for (int p = 0; p < parameters.Count && i < 0; p++)
            {
                if (string.Equals(parameters[p].Name, key, StringComparison.OrdinalIgnoreCase))
                    i = p;
            }
            if (i < 0)
                throw new YamlProblem(keyNode, $"{type.Name} has no field \"{key}\"");
            args[i] = Read(value, parameters[i].Type, origin, $"{type.Name}.{key}");
            given[i] = true;
        }
        // Must run after all keys are read, and a missing parameter is filled from the registry's
        // Default without an error.
        for (int i = 0; i < parameters.Count; i++)
        {
            if (!given[i])
                args[i] = parameters[i].Default;
        }
        return record.Construct!(args);
    }
}
