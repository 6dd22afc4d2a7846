namespace Brimtoll;

/// <summary>
/// Remembers the enciphered form of preference names, up to a capacity. When full it forgets the oldest name
/// it learnt, one per new name, so a screen that reads more names than it holds still finds every name it read
/// recently instead of losing them all at once.
/// </summary>
internal sealed class NameMemo
{
    private readonly Dictionary<string, string> _physical = new(StringComparer.Ordinal);
    // The names in the order they were learnt, oldest first.
    private readonly Queue<string> _order = new();

    public NameMemo(int capacity) => Capacity = Math.Max(1, capacity);

    public int Capacity { get; private set; }

    public int Count => _physical.Count;

    public bool TryGet(string name, out string physical) => _physical.TryGetValue(name, out physical!);

    /// <summary>Learns a name's enciphered form, forgetting the oldest name when full.</summary>
    public void Add(string name, string physical)
    {
        if (_physical.TryAdd(name, physical))
        {
            _order.Enqueue(name);
            while (_physical.Count > Capacity)
                _physical.Remove(_order.Dequeue());
        }
    }

    /// <summary>Holds at least this many names from now on (it never shrinks).</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= Capacity)
            return;
        Capacity = capacity;
        _physical.EnsureCapacity(Math.Min(capacity, _physical.Count * 2 + 16));
    }
}
