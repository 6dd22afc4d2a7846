namespace Engine;

/// <summary>
/// Finds an object of a list (an object's children, a file's roots) by name for the references of one load. The
/// tree is complete and no longer changes while references are resolved, so a long list gets an index of the first
/// object of each name, made on its first lookup: a scene of many panels then resolves each reference in steps
/// that do not grow with the panels. An index whose list changed length is made again.
/// </summary>
internal sealed class SceneNames
{
    // Below this many objects a walk down the list is quicker than an index.
    private const int Indexed = 16;

    private readonly Dictionary<IReadOnlyList<SceneObject>, (int Count, Dictionary<string, SceneObject> ByName)> _indexes = new(ReferenceEqualityComparer.Instance);

    /// <summary>The first object of the list with this name, or null.</summary>
    public SceneObject? Find(IReadOnlyList<SceneObject> list, ReadOnlySpan<char> name)
    {
        if (list.Count < Indexed)
        {
            foreach (var c in list)
            {
                if (name.SequenceEqual(c.Name))
                    return c;
            }
            return null;
        }
        if (!_indexes.TryGetValue(list, out var index) || index.Count != list.Count)
        {
            var byName = new Dictionary<string, SceneObject>(list.Count, StringComparer.Ordinal);
            foreach (var c in list)
                byName.TryAdd(c.Name, c);
            _indexes[list] = index = (list.Count, byName);
        }
        return index.ByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var found) ? found : null;
    }
}
