using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>Something the scene can destroy: scene objects, their transforms and components.</summary>
public interface IDestroyable
{
    bool IsDestroyed { get; }
}

public static class Missing
{
    /// <summary>
    /// True when the reference is empty or points at something destroyed. Every presence test in the
    /// engine and the game goes through here, so a destroyed entry behaves exactly like an empty one.
    /// </summary>
    public static bool IsMissing([NotNullWhen(false)] this IDestroyable? item) => item is null || item.IsDestroyed;

    /// <summary>The opposite of <see cref="IsMissing(IDestroyable?)"/>.</summary>
    public static bool IsPresent([NotNullWhen(true)] this IDestroyable? item) => item is not null && !item.IsDestroyed;

    // The same tests for components, chosen by the compiler wherever the static type is one: the flag is read
    // directly instead of through the interface, which the per-tick walks over thousands of entries feel.

    /// <summary>True when the component reference is empty or the component is destroyed.</summary>
    public static bool IsMissing([NotNullWhen(false)] this Component? item) => item is null || item.Destroyed;

    /// <summary>The opposite of <see cref="IsMissing(Component?)"/>.</summary>
    public static bool IsPresent([NotNullWhen(true)] this Component? item) => item is not null && !item.Destroyed;
}
