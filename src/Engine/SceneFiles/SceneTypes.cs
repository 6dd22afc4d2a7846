using System.Reflection;

namespace Engine;

/// <summary>
/// The component types scene files may name: those of the engine and of every registered assembly, by
/// simple name ("TextField") or, when two assemblies share a simple name, by full name ("Brimtoll.GameManager").
/// </summary>
public static class SceneTypes
{
    private static readonly List<Assembly> Assemblies = new() { typeof(Component).Assembly };
    private static Dictionary<string, List<Type>>? _byName;

    public static void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        // Runtimes on other threads (tests side by side) may register and look up at the same time.
        lock (Assemblies)
        {
            if (Assemblies.Contains(assembly))
                return;
            Assemblies.Add(assembly);
            _byName = null;
        }
    }

    /// <summary>The component type of that name, or null with the reason.</summary>
    public static Type? Find(string name, out string error)
    {
        error = "";
        var byName = _byName ?? Indexed();
        if (!byName.TryGetValue(name, out var types))
        {
            error = $"there is no component type \"{name}\"{NearestName.Hint(name, byName.Keys)}";
            return null;
        }
        if (types.Count > 1)
        {
            error = $"\"{name}\" is ambiguous: {string.Join(", ", types.Select(t => t.FullName))}; use the full name";
            return null;
        }
        return types[0];
    }

    private static Dictionary<string, List<Type>> Indexed()
    {
        lock (Assemblies)
            return _byName ??= Index();
    }

    private static Dictionary<string, List<Type>> Index()
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in Assemblies)
        {
            // The components the build wrote into the assembly's registry (SceneClasses), not a walk over its types.
            foreach (var c in SceneClasses.Of(assembly))
            {
                if (!c.IsComponent)
                    continue;
                var t = c.Type;
                Add(index, t.Name, t);
                if (t.FullName is { } full && full != t.Name)
                    Add(index, full, t);
            }
        }
        return index;
    }

    private static void Add(Dictionary<string, List<Type>> index, string key, Type t)
    {
        if (!index.TryGetValue(key, out var list))
            index[key] = list = new List<Type>(1);
        if (!list.Contains(t))
            list.Add(t);
    }
}
