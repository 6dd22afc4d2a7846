namespace Engine;

/// <summary>
/// Reads and writes public fields of components by name, as authored conditions and scene files do, through
/// the build-time registry (<see cref="SceneClasses"/>): a type it does not hold has no fields to reach.
/// </summary>
public static class FieldAccess
{
    /// <summary>The public field (instance or class-level, own or inherited) of the type with that exact name, or null.</summary>
    public static SceneMemberInfo? Find(Type type, string name) =>
        SceneClasses.Of(type)?.Member(name) is { IsField: true } field ? field : null;

    /// <summary>Reads a public field from an instance; a class-level field gives its single value.</summary>
    public static bool TryRead(object target, string name, out object? value)
    {
        var field = Find(target.GetType(), name);
        if (field is null)
        {
            value = null;
            return false;
        }
        value = field.Get(target);
        return true;
    }

    /// <summary>Reads a public class-level field, or a class-level property of that name (the wrappers a singleton's
    /// <c>myInstance</c> is, over the state of the runtime whose frame runs).</summary>
    public static bool TryReadStatic(Type type, string name, out object? value)
    {
        var member = SceneClasses.Of(type)?.Member(name);
        if (member is { IsStatic: true, CanRead: true })
        {
            value = member.Get(null);
            return true;
        }
        value = null;
        return false;
    }

    /// <summary>Writes a public field (instance or class-level); false when there is none or the value does not fit its type.</summary>
    public static bool TryWrite(object target, string name, object? value)
    {
        var field = Find(target.GetType(), name);
        if (field is null || field.IsReadOnly)
            return false;
        var type = field.ValueType;
        if (value is null ? type.IsValueType && Nullable.GetUnderlyingType(type) is null : !type.IsInstanceOfType(value))
            return false;
        field.Set(target, value);
        return true;
    }
}
