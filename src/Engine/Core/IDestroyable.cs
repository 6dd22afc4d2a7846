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

    /// <summary>The opposite of <see cref="IsMissing"/>.</summary>
    public static bool IsPresent([NotNullWhen(true)] this IDestroyable? item) => item is not null && !item.IsDestroyed;
}
