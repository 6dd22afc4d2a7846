namespace Engine;

/// <summary>
/// Finds an object of a list (an object's children, a file's roots) by name for the references of one load. The
/// tree is complete and no longer changes while references are resolved, so a long list gets an index of the first
/// object of each name, made on its first lookup: a scene of many panels then resolves each reference in steps
/// that do not grow with the panels. An index whose list changed length is made again. The "nearest name" hint of
/// a name a long list lacks is kept with its index: a renamed root can leave thousands of references missing the
/// same name.
/// </summary>
internal sealed class SceneNames
{
    // Below this many objects a walk down the list is quicker than an index.
    private const int Indexed = 16;

    // Names compared for hints in one load: a file of thousands of different missing names against thousands of
    // roots would otherwise cost their product; past it the errors go without a hint.
    private const long HintComparisons = 2_000_000;

    private readonly Dictionary<IReadOnlyList<SceneObject>, Index> _indexes = new(ReferenceEqualityComparer.Instance);
    private long _hintBudget = HintComparisons;

    private sealed record Index(int Count, Dictionary<string, SceneObject> ByName)
    {
        public Dictionary<string, string>? Hints;
    }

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
        return IndexOf(list).ByName.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(name, out var found) ? found : null;
    }

    /// <summary>" (nearest: \"X\")" for a name the list lacks when one of its names is near, else empty.</summary>
    public string Hint(IReadOnlyList<SceneObject> list, string name)
    {
        if (list.Count < Indexed)
            return NearestName.Hint(name, list.Select(c => c.Name), ref _hintBudget);
        var index = IndexOf(list);
        var hints = index.Hints ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (!hints.TryGetValue(name, out var hint))
            hints[name] = hint = NearestName.Hint(name, index.ByName.Keys, ref _hintBudget);
        return hint;
    }

    private Index IndexOf(IReadOnlyList<SceneObject> list)
    {
        if (!_indexes.TryGetValue(list, out var index) || index.Count != list.Count)
        {
            var byName = new Dictionary<string, SceneObject>(list.Count, StringComparer.Ordinal);
            foreach (var c in list)
                byName.TryAdd(c.Name, c);
            _indexes[list] = index = new Index(list.Count, byName);
        }
        return index;
    }
}
