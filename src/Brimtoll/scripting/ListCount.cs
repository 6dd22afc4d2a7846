using System.Runtime.InteropServices;

namespace Brimtoll;

/// <summary>
/// How often each trigger occurs in one stage list (the scheduler's waiting list), kept up by the scheduler's
/// own edits, so that a request can tell that a trigger is not in the list without a pass over it. The list is a
/// public field that other code may edit, and nothing on a plain list says that it was edited, so the counts
/// carry their own record of what they cover: the list, its length and the sum of its entries' keys. A change of
/// list or of length drops the trust at once; an edit that keeps the length (an entry replaced) shows in the sum,
/// which the waiting walk adds up over every entry it reads anyway. Any other change (an edit of the scheduler's
/// that does not count, a walk cut short by a fault) drops the trust too, and the next request that needs it
/// counts the list again. A trigger carries the count of at most one list; one that another trusted count holds
/// stops this one from being trusted, so two schedulers never steal each other's counts.
/// </summary>
internal sealed class ListCount
{
    // A trigger's count is this one's only while it names both this object and its generation.
    private int _generations;

    private List<TriggerBase>? _list;

    // The entries the counts cover, and the sum of their keys (wrapping).
    private int _entries;
    private int _sum;

    // 0 while not trusted.
    private int _generation;

    /// <summary>Passes over the list made to count it afresh; a steady list is counted once.</summary>
    public int Recounts { get; private set; }

    /// <summary>Whether the counts are those of <paramref name="list"/> as it is now.</summary>
    public bool Trusted(List<TriggerBase> list)
    {
        if (_generation != 0 && (!ReferenceEquals(list, _list) || list.Count != _entries))
            _generation = 0;
        return _generation != 0;
    }

    /// <summary>Whether a trusted count has this trigger in the list.</summary>
    public bool Holds(TriggerBase trigger) => ReferenceEquals(trigger._countedIn, this) && trigger._countedGeneration == _generation;

    /// <summary>The scheduler appended the trigger to the list; <paramref name="trusted"/> is what <see cref="Trusted"/> said just before.</summary>
    public void Added(TriggerBase trigger, bool trusted)
    {
        if (!trusted)
            return;
        if (Holds(trigger))
            trigger._count++;
        else if (!Claim(trigger))
            return;
        Covered(trigger);
    }

    /// <summary>
    /// The scheduler took one first occurrence per leaver (or request) out of the list, where there was one;
    /// <paramref name="trusted"/> is what <see cref="Trusted"/> said just before.
    /// </summary>
    public void Removed(List<TriggerBase> leavers, bool trusted)
    {
        if (!trusted)
            return;
        foreach (var trigger in CollectionsMarshal.AsSpan(leavers))
        {
            if (trigger is not null && Holds(trigger))
                Dropped(trigger);
        }
    }

    /// <summary>The walk took the entry out at its position (a missing one).</summary>
    public void TookOut(TriggerBase? trigger)
    {
        if (trigger is not null && _generation != 0 && Holds(trigger))
            Dropped(trigger);
        else
            _generation = 0;
    }

    /// <summary>
    /// A walk over the whole list met present entries whose keys add up to <paramref name="sum"/> and left it
    /// <paramref name="length"/> long; unless the counts cover just that, the list was edited behind the scheduler.
    /// </summary>
    public void Walked(int length, int sum)
    {
        if (length != _entries || sum != _sum)
            _generation = 0;
    }

    /// <summary>The counts no longer say anything (a walk cut short).</summary>
    public void Forget() => _generation = 0;

    /// <summary>Counts the list afresh; false when a trigger in it is held by another trusted count.</summary>
    public bool Recount(List<TriggerBase> list)
    {
        Recounts++;
        if (++_generations == 0)
            _generations = 1;
        _generation = _generations;
        _list = list;
        _entries = 0;
        _sum = 0;
        foreach (var trigger in CollectionsMarshal.AsSpan(list))
        {
            if (trigger is null)
            {
                _generation = 0;
                return false;
            }
            if (Holds(trigger))
                trigger._count++;
            else if (!Claim(trigger))
                return false;
            Covered(trigger);
        }
        return true;
    }

    private void Covered(TriggerBase trigger)
    {
        _entries++;
        _sum = unchecked(_sum + trigger._listKey);
    }

    private void Dropped(TriggerBase trigger)
    {
        if (--trigger._count == 0)
            trigger._countedIn = null;
        _entries--;
        _sum = unchecked(_sum - trigger._listKey);
    }

    // Takes a trigger that no trusted count holds, with one occurrence; otherwise stops trusting this count.
    private bool Claim(TriggerBase trigger)
    {
        var other = trigger._countedIn;
        if (other is not null && !ReferenceEquals(other, this) && other._generation == trigger._countedGeneration)
        {
            _generation = 0;
            return false;
        }
        trigger._countedIn = this;
        trigger._countedGeneration = _generation;
        trigger._count = 1;
        return true;
    }
}
