/*
 * Builds a readable label for a type by trying cases in order, unwrapping nullables and arrays by
 * recursion until a plain type is left.
 */
namespace Engine;

/// <summary>How the schema's hover text and the component reference name a field's type.</summary>
public static class TypeLabels
{
    public static string Of(Type type)
    {
        // Matches value types only: int?[] becomes "int?[]", but a string? field is plain string
        // at run time.
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return Of(inner) + "?";
        if (type.IsArray)
            return Of(type.GetElementType()!) + "[]";
        if (type == typeof(SceneObject) || type == typeof(IDestroyable))
            return "object reference";
        if (SceneValues.IsReference(type))
            return $"{type.Name} reference";
        if (ContentLibrary.IsAssetType(type))
            return $"{type.Name} path";
        return Keyword(type) ?? SceneValues.Name(type);
    }

    /// <summary>
    /// Null for unlisted types such as short, so Of falls back to SceneValues.Name.
    /// </summary>
    private static string? Keyword(Type t) =>
        t == typeof(string) ? "string" : t == typeof(bool) ? "bool" : t == typeof(int) ? "int" : t == typeof(float) ? "float"
        : t == typeof(double) ? "double" : t == typeof(long) ? "long" : t == typeof(byte) ? "byte" : t == typeof(uint) ? "uint" : null;
}
