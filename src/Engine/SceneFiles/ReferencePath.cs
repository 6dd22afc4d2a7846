namespace Engine;

/// <summary>
/// References to scene objects and components in scene files:
/// <list type="bullet">
/// <item>"Card/Name" — a descendant of the referring object by child names; "." is the object itself, ".." its parent
/// (from a root of the scene: the level of the roots, so "../Logic" is a sibling root);</item>
/// <item>"/Canvas/Card" — from the roots of the same file; "//Canvas/Card" — from the roots of the outermost file;</item>
/// <item>a "#Type" suffix picks a component by type name ("Card/Name#TextField", "#CardManager" on the same object),
/// "#Type[1]" the second of that type; without it, a component field takes the first component that fits.</item>
/// </list>
/// </summary>
internal static class ReferencePath
{
    public readonly record struct Parsed(string ObjectPath, string? TypeName, int Index);

    public static Parsed Parse(string text)
    {
        int hash = text.IndexOf('#');
        if (hash < 0)
            return new Parsed(text, null, 0);
        var objectPath = text[..hash];
        var type = text[(hash + 1)..];
        int index = 0;
        int open = type.IndexOf('[');
        if (open >= 0)
        {
            if (!type.EndsWith(']') || !int.TryParse(type.AsSpan(open + 1, type.Length - open - 2), out index) || index < 0)
                throw new FormatException($"\"{text}\" has a bad component index; write #Type[n] with n from 0");
            type = type[..open];
        }
        if (type.Length == 0)
            throw new FormatException($"\"{text}\" names no component type after '#'");
        return new Parsed(objectPath, type, index);
    }

    /// <summary>The object an object path names from the referring object, or null with the reason.</summary>
    public static SceneObject? FindObject(string path, SceneObject from, SceneScope scope, out string error) => FindObject(path, from, scope, null, out error);

    /// <summary>The same, looking names up in <paramref name="names"/> (the load's index of long lists) when given.</summary>
    public static SceneObject? FindObject(string path, SceneObject from, SceneScope scope, SceneNames? names, out string error)
    {
        error = "";
        SceneObject? current;
        IReadOnlyList<SceneObject>? roots = null;
        ReadOnlySpan<char> rest;
        if (path.StartsWith("//", StringComparison.Ordinal))
        {
            roots = scope.Outermost.Roots;
            rest = path.AsSpan(2);
            current = null;
        }
        else if (path.StartsWith('/'))
        {
            roots = scope.Roots;
            rest = path.AsSpan(1);
            current = null;
        }
        else
        {
            current = from;
            rest = path;
        }
        if (rest.Length == 0)
        {
            if (current is null)
                error = $"\"{path}\" names no object";
            return current;
        }
        // Walked part by part in place: a scene resolves tens of thousands of these.
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (part.Length == 0 || part is ".")
                continue;
            if (part is "..")
            {
                if (current is null)
                {
                    error = $"\"{path}\" goes above the top of the scene";
                    return null;
                }
                // Above a root of the scene lie the other roots.
                if (current.Parent is null)
                    roots = scope.Outermost.Roots;
                current = current.Parent;
                continue;
            }
            var children = current is null ? roots! : current.Children;
            SceneObject? next = null;
            if (names is not null)
            {
                next = names.Find(children, part);
            }
            else
            {
                foreach (var c in children)
                {
                    if (part.SequenceEqual(c.Name))
                    {
                        next = c;
                        break;
                    }
                }
            }
            if (next is null)
            {
                var missing = part.ToString();
                var hint = names?.Hint(children, missing) ?? NearestName.Hint(missing, children.Select(c => c.Name));
                error = current is null
                    ? $"\"{path}\": the scene has no root object \"{missing}\"{hint}"
                    : $"\"{path}\": {current.Name} has no child \"{missing}\"{hint}";
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>The component of an object named by a "#Type[n]" suffix (or the first that fits when none) assignable to a type.</summary>
    public static Component? FindComponent(SceneObject obj, string? typeName, int index, Type fits, out string error)
    {
        error = "";
        int seen = 0;
        // By index: a foreach over the read-only list would box its enumerator, once per reference of the load.
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var t = c.GetType();
            if (!fits.IsInstanceOfType(c))
                continue;
            if (typeName is not null && !Named(t, typeName))
                continue;
            if (seen++ == index)
                return c;
        }
        var wanted = typeName ?? fits.Name;
        error = index > 0
            ? $"{obj.Name} has fewer than {index + 1} components of type {wanted}"
            : typeName is not null && !fits.IsAssignableFrom(SceneTypes.Find(typeName, out _) ?? typeof(Component))
                ? $"a {typeName} does not fit a field of type {fits.Name}"
                : $"{obj.Name} has no component of type {wanted}";
        return null;
    }

    private static bool Named(Type t, string name)
    {
        for (var x = t; x is not null && x != typeof(object); x = x.BaseType)
        {
            if (x.Name == name || x.FullName == name)
                return true;
        }
        return false;
    }
}
