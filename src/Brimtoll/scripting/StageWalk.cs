using System.Runtime.InteropServices;

namespace Brimtoll;

/// <summary>
/// What one stage walk of the trigger scheduler notes about the entries that leave its list: where each was met.
/// After the walk they come out by position, in one pass that reads no trigger, which is exactly what taking out
/// each one's first occurrence does as long as no leaver is in the list twice. A leaver met a second time further
/// down the walk, or a list changed in a way the walk did not make, sends the removal the general way
/// (<see cref="TriggerLists.RemoveEach"/>).
/// </summary>
internal sealed class StageWalk
{
    private int _walk;
    private int[] _at = new int[256];
    private int _count;
    private int _missing;
    private bool _metTwice;

    /// <summary>Whether any entry has left so far in this walk.</summary>
    public bool AnyLeft => _count > 0;

    // Walks are numbered across all schedulers of the runtime, so a trigger's mark names the one walk that saw it leave.
    public void Begin(GameContext context)
    {
        _walk = ++context.StageWalks;
        _count = 0;
        _missing = 0;
        _metTwice = false;
    }

    /// <summary>The walk took a missing entry out at its position: the leavers met above it move down by one.</summary>
    public void Missing() => _missing++;

    /// <summary>A present entry met after a leaver: is it one of the leavers again?</summary>
    public void Met(TriggerBase trigger)
    {
        if (trigger._walkMark == _walk)
            _metTwice = true;
    }

    /// <summary>The entry at <paramref name="k"/> leaves the list (it has been added to the scratch list).</summary>
    public void Leaves(TriggerBase trigger, int k)
    {
        if (_count == _at.Length)
            Array.Resize(ref _at, _count * 2);
        // Stored with the missing entries taken out so far; those taken out later lie below it.
        _at[_count++] = k + _missing;
        trigger._walkMark = _walk;
    }

    /// <summary>After the walk: takes the leavers out of the list, the first occurrence of each. True when by position.</summary>
    public bool RemoveFrom(List<TriggerBase> list, List<TriggerBase> leavers)
    {
        if (_metTwice || leavers.Count != _count || !AtTheirPlaces(list, leavers))
        {
            TriggerLists.RemoveEach(list, leavers);
            return false;
        }
        // The positions fall from the first leaver to the last; the rest of the list closes up over them.
        var span = CollectionsMarshal.AsSpan(list);
        int write = _at[_count - 1] - _missing;
        int read = write;
        for (int j = _count - 1; j >= 0; j--)
        {
            int at = _at[j] - _missing;
            span[read..at].CopyTo(span[write..]);
            write += at - read;
            read = at + 1;
        }
        span[read..].CopyTo(span[write..]);
        write += span.Length - read;
        list.RemoveRange(write, span.Length - write);
        return true;
    }

    private bool AtTheirPlaces(List<TriggerBase> list, List<TriggerBase> leavers)
    {
        var span = CollectionsMarshal.AsSpan(list);
        var left = CollectionsMarshal.AsSpan(leavers);
        for (int j = 0; j < _count; j++)
        {
            int at = _at[j] - _missing;
            if ((uint)at >= (uint)span.Length || !ReferenceEquals(span[at], left[j]))
                return false;
        }
        return true;
    }
}
