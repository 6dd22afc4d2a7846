using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>What the runtime needs to know of a component type, worked out once per type.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private ComponentTypeInfo(Type type)
    {
        // A type the registries do not hold (one nested out of the build's sight) is visited every frame, to be safe.
        HasUpdate = SceneClasses.Of(type)?.HasUpdate ?? true;
        Order = type.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
    }

    /// <summary>Only types that override the every-frame hook are visited by the update pass.</summary>
    public bool HasUpdate { get; }

    public int Order { get; }

    public static ComponentTypeInfo Of(Type type) => Cache.GetOrAdd(type, static t => new ComponentTypeInfo(t));
}
