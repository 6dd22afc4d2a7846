using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Reads and writes public fields of components by name, as authored conditions and scene files do.
/// Lookups are cached per type and name.
/// </summary>
public static class FieldAccess
{
    private const BindingFlags Public = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private const BindingFlags StaticPublic = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), FieldInfo?> Cache = new();
    private static readonly ConcurrentDictionary<(Type, string), PropertyInfo?> StaticProperties = new();

    /// <summary>The public field (instance or class-level, own or inherited) of the type with that exact name, or null.</summary>
    public static FieldInfo? Find(Type type, string name) =>
        Cache.GetOrAdd((type, name), static key => key.Item1.GetField(key.Item2, Public));

    /// <summary>Reads a public field from an instance; a class-level field gives its single value.</summary>
    public static bool TryRead(object target, string name, out object? value)
    {
        var field = Find(target.GetType(), name);
        if (field is null)
        {
            value = null;
            return false;
        }
        value = field.GetValue(field.IsStatic ? null : target);
        return true;
    }

    /// <summary>Reads a public class-level field, or a class-level property of that name (the wrappers a singleton's
    /// <c>myInstance</c> is, over the state of the runtime whose frame runs).</summary>
    public static bool TryReadStatic(Type type, string name, out object? value)
    {
        var field = Find(type, name);
        if (field is not null && field.IsStatic)
        {
            value = field.GetValue(null);
            return true;
        }
        if (field is null && StaticProperties.GetOrAdd((type, name), static key => key.Item1.GetProperty(key.Item2, StaticPublic)) is { CanRead: true } property
            && property.GetIndexParameters().Length == 0)
        {
            value = property.GetValue(null);
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>Writes a public field (instance or class-level); false when there is none or the value does not fit its type.</summary>
    public static bool TryWrite(object target, string name, object? value)
    {
        var field = Find(target.GetType(), name);
        if (field is null || field.IsInitOnly || field.IsLiteral)
            return false;
        if (value is null ? field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) is null : !field.FieldType.IsInstanceOfType(value))
            return false;
        field.SetValue(field.IsStatic ? null : target, value);
        return true;
    }
}
