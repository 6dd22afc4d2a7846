using System.Reflection;

namespace Engine;

/// <summary>
/// The registries of scene types written at build time, one per assembly, read on first need. The scene
/// loader, the checker, scene events and <see cref="FieldAccess"/> look types up here instead of reflecting
/// over them, so a trimmed program keeps exactly what they reach.
/// </summary>
public static class SceneClasses
{
    private static readonly Dictionary<Assembly, SceneClass[]> Loaded = new();
    private static readonly Dictionary<Type, SceneClass> ByType = new();
    private static readonly Dictionary<Type, SceneCollection> CollectionsByType = new();

    /// <summary>The components and records of an assembly's registry; empty when it has none.</summary>
    public static IReadOnlyList<SceneClass> Of(Assembly assembly)
    {
        // Runtimes on other threads (tests side by side) may look up at the same time.
        lock (Loaded)
            return Load(assembly);
    }

    /// <summary>What the registries know of a type, or null (a type without a registry, a private nested type).</summary>
    public static SceneClass? Of(Type type)
    {
        lock (Loaded)
        {
            Load(type.Assembly);
            return ByType.GetValueOrDefault(type);
        }
    }

    /// <summary>The list or array type a registered field holds, or null.</summary>
    public static SceneCollection? Collection(Type type)
    {
        lock (Loaded)
            return CollectionsByType.GetValueOrDefault(type);
    }

    /// <summary>Every type of the registries read so far.</summary>
    public static IReadOnlyList<SceneClass> All
    {
        get
        {
            lock (Loaded)
                return ByType.Values.ToArray();
        }
    }

    private static SceneClass[] Load(Assembly assembly)
    {
        if (Loaded.TryGetValue(assembly, out var known))
            return known;
        var registry = assembly.GetCustomAttribute<SceneRegistryAttribute>();
        var classes = registry?.Classes() ?? [];
        Loaded[assembly] = classes;
        foreach (var c in classes)
            ByType.TryAdd(c.Type, c);
        foreach (var c in registry?.Collections() ?? [])
            CollectionsByType.TryAdd(c.Type, c);
        return classes;
    }
}
