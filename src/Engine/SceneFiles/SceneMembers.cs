using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>A field or property that a scene file sets by its code name.</summary>
internal sealed class SceneMember
{
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SceneMember(FieldInfo field, string what)
    {
        _field = field;
        Type = field.FieldType;
        What = what;
    }

    public SceneMember(PropertyInfo property, string what)
    {
        _property = property;
        Type = property.PropertyType;
        What = what;
    }

    public Type Type { get; }

    /// <summary>"Type.member", as messages name it.</summary>
    public string What { get; }

    public void Set(object target, object? value)
    {
        if (_field is not null)
            _field.SetValue(target, value);
        else
            _property!.SetValue(target, value);
    }
}

/// <summary>Looks up, once per type and name, what a scene file key sets.</summary>
internal static class SceneMembers
{
    private static readonly ConcurrentDictionary<(Type, string), (SceneMember? Member, string Error)> Cache = new();

    public static SceneMember? Find(Type type, string name, out string error)
    {
        var (member, e) = Cache.GetOrAdd((type, name), static key => Look(key.Item1, key.Item2));
        error = e;
        return member;
    }

    private static (SceneMember?, string) Look(Type type, string name)
    {
        var field = type.GetField(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy);
        if (field is not null)
        {
            if (field.IsStatic)
                return (null, $"{type.Name}.{name} is class-level; scene files set instance fields only");
            if (field.IsInitOnly || field.IsLiteral)
                return (null, $"{type.Name}.{name} is read-only");
            if (typeof(Delegate).IsAssignableFrom(field.FieldType))
                return (null, $"{type.Name}.{name} is a code hook and cannot be set from a scene file");
            return (new SceneMember(field, $"{type.Name}.{name}"), "");
        }
        var property = type.GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
        if (property is not null && property.GetIndexParameters().Length == 0)
        {
            // The component base's own members (its object, transform, state) are not configuration.
            bool baseMember = property.DeclaringType == typeof(Component) && name != nameof(Component.Enabled);
            if (property.SetMethod is { IsPublic: true } && !baseMember && !typeof(Delegate).IsAssignableFrom(property.PropertyType))
                return (new SceneMember(property, $"{type.Name}.{name}"), "");
            return (null, $"{type.Name}.{name} cannot be set");
        }
        return (null, $"{type.Name} has no public field \"{name}\"{NearestName.Hint(name, Settable(type))}");
    }

    // What a scene file may set on the type: the names a misspelt field is compared with.
    private static IEnumerable<string> Settable(Type type)
    {
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!f.IsInitOnly && !f.IsLiteral && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                yield return f.Name;
        }
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0 && (p.DeclaringType != typeof(Component) || p.Name == nameof(Component.Enabled)))
                yield return p.Name;
        }
    }
}
