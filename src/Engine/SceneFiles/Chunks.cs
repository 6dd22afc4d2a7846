namespace Engine;

/// <summary>
/// An append-only list kept in fixed-size blocks: a large scene's thousands of entries never make it copy (and
/// drop) a doubling array, and no block is large enough for the large-object heap.
/// </summary>
internal sealed class Chunks<T>
{
    private const int Size = 512;
    private readonly List<T[]> _blocks = new();
    private int _count;

    public int Count => _count;

    public void Add(T item)
    {
        if (_count % Size == 0)
            _blocks.Add(new T[Size]);
        _blocks[^1][_count % Size] = item;
        _count++;
    }

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly Chunks<T> _chunks;
        private int _index;

        public Enumerator(Chunks<T> chunks)
        {
            _chunks = chunks;
            _index = -1;
        }

        public readonly T Current => _chunks._blocks[_index / Size][_index % Size];

        public bool MoveNext() => ++_index < _chunks._count;
    }
}
