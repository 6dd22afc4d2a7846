using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A set of handlers kept in the order they were added, with adding, removing and asking for one in constant
/// time: what a scene's components register with on activation and leave on deactivation, so that loading or
/// tearing down a scene of many of them stays linear. A removal leaves an empty slot; slots are closed up, keeping
/// the order, once they outnumber the entries, or when the owner calls <see cref="Compact"/> between its walks.
/// Entries are told apart by identity.
/// </summary>
public sealed class OrderedRegistry<T> where T : class
{
    // Below this many empty slots a removal never closes them up: a small registry is compacted by its owner.
    private const int MinHolesToCompact = 32;

    private readonly List<T?> _slots = new();
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many entries it holds.</summary>
    public int Count => _index.Count;

    public bool Contains(T item) => _index.ContainsKey(item);

    /// <summary>Adds the entry at the end; false when it is there already (it keeps its place).</summary>
    public bool Add(T item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!_index.TryAdd(item, _slots.Count))
            return false;
        _slots.Add(item);
        return true;
    }

    /// <summary>Takes the entry out; false when it was not there.</summary>
    public bool Remove(T item)
    {
        if (!_index.Remove(item, out int slot))
            return false;
        _slots[slot] = null;
        int holes = _slots.Count - _index.Count;
        if (_index.Count == 0)
            _slots.Clear();
        else if (holes >= MinHolesToCompact && holes > _index.Count)
            Compact();
        return true;
    }

    /// <summary>Moves the entry to the end (adding it when it was not there).</summary>
    public void MoveToEnd(T item)
    {
        Remove(item);
        Add(item);
    }

    /// <summary>
    /// Copies the entries in order into <paramref name="into"/> (grown when short) and returns how many there are:
    /// the snapshot a walk goes over, so handlers may add and remove entries while it runs.
    /// </summary>
    public int CopyTo(ref T[] into)
    {
        if (into.Length < _index.Count)
            into = new T[Math.Max(_index.Count, into.Length * 2)];
        int n = 0;
        foreach (var item in CollectionsMarshal.AsSpan(_slots))
        {
            if (item is not null)
                into[n++] = item;
        }
        return n;
    }

    /// <summary>Closes up the empty slots, keeping the order.</summary>
    public void Compact()
    {
        if (_slots.Count == _index.Count)
            return;
        var span = CollectionsMarshal.AsSpan(_slots);
        int write = 0;
        for (int read = 0; read < span.Length; read++)
        {
            var item = span[read];
            if (item is null)
                continue;
            if (write != read)
            {
                span[write] = item;
                _index[item] = write;
            }
            write++;
        }
        _slots.RemoveRange(write, _slots.Count - write);
    }
}
