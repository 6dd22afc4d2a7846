/*
 * Keeps content in a dictionary keyed by exact, case-sensitive path; Add returns the instance for
 * chaining, and adding a path again replaces its earlier bytes.
 */
using System.Text;

namespace Engine;

/// <summary>Content files held in memory, for tests and benchmarks.</summary>
public sealed class MemoryContentSource : IContentSource
{
    private readonly Dictionary<string, byte[]> _files = new(StringComparer.Ordinal);

    public MemoryContentSource Add(string path, byte[] data)
    {
        _files[path] = data;
        return this;
    }

    public MemoryContentSource Add(string path, string text) => Add(path, Encoding.UTF8.GetBytes(text));

    public bool TryRead(string path, out byte[] data) => _files.TryGetValue(path, out data!);

    public IEnumerable<string> List(string folder)
    {
        // The added slash keeps "scenes" from matching "scenes2/a.yaml"; an empty prefix matches
        // every key.
        var prefix = folder.Length == 0 ? "" : folder.TrimEnd('/') + "/";
        return _files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
    }
}
