/*
 * Maps a compile-time type to one object, so a service stored under an interface is found by that
 * interface and not by its concrete class.
 */
namespace Engine;

/// <summary>A small registry of one service object per type, owned by a runtime.</summary>
public sealed class ServiceSet : IDisposable
{
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>
    /// Replaces an earlier entry without disposing it; Dispose reaches only the entries still
    /// present.
    /// </summary>
    public void Set<T>(T service) where T : class => _services[typeof(T)] = service;

    public T? Get<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"The runtime has no {typeof(T).Name} service.");

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));

    public void Dispose()
    {
        foreach (var s in _services.Values)
            (s as IDisposable)?.Dispose();
        _services.Clear();
    }
}
