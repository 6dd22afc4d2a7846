using System.Reflection;

namespace Engine;

/// <summary>
/// The registries of scene types written at build time, one per assembly, read on first need. The scene
/// loader, the checker, scene events and <see cref="FieldAccess"/> look types up here instead of reflecting
/// over them, so a trimmed program keeps exactly what they reach.
/// </summary>
public static class SceneClasses
{
    // Runtimes on other threads (tests side by side) may look up at the same time: each assembly's registry is read
    // once, and the type tables are filled before that read counts as done, so a look-up never sees half of one.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Assembly, Lazy<SceneClass[]>> Loaded = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, SceneClass> ByType = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, SceneCollection> CollectionsByType = new();

    /// <summary>The components and records of an assembly's registry; empty when it has none.</summary>
    public static IReadOnlyList<SceneClass> Of(Assembly assembly) => Load(assembly);

    /// <summary>What the registries know of a type, or null (a type without a registry, a private nested type).</summary>
    public static SceneClass? Of(Type type)
    {
        if (ByType.TryGetValue(type, out var known))
            return known;
        Load(type.Assembly);
        return ByType.GetValueOrDefault(type);
    }

    /// <summary>The list or array type a registered field holds, or null.</summary>
    public static SceneCollection? Collection(Type type) => CollectionsByType.GetValueOrDefault(type);

    /// <summary>Every type of the registries read so far.</summary>
    public static IReadOnlyList<SceneClass> All => ByType.Values.ToArray();

    private static SceneClass[] Load(Assembly assembly) =>
        Loaded.GetOrAdd(assembly, static a => new Lazy<SceneClass[]>(() => Read(a))).Value;

    private static SceneClass[] Read(Assembly assembly)
    {
        var registry = assembly.GetCustomAttribute<SceneRegistryAttribute>();
        var classes = registry?.Classes() ?? [];
        foreach (var c in classes)
            ByType.TryAdd(c.Type, c);
        foreach (var c in registry?.Collections() ?? [])
            CollectionsByType.TryAdd(c.Type, c);
        return classes;
    }
}
