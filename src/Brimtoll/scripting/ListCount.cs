using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Brimtoll;

/// <summary>
/// How often each trigger occurs in one stage list (the scheduler's waiting list), kept up by the scheduler's
/// own edits, so that a request can tell that a trigger is not in the list without a pass over it. The counts
/// are trusted only while the list is the one counted and its version shows no edit since the scheduler's last
/// counted one: any other change (another list put in its place, an edit by other code or an edit of the
/// scheduler's that does not count) drops the trust, and the next request that needs it counts the list again.
/// A trigger carries the count of at most one list; one that another trusted count holds stops this one from
/// being trusted, so two schedulers never steal each other's counts.
/// </summary>
internal sealed class ListCount
{
    // A trigger's count is this one's only while it names both this object and its generation.
    private int _generations;

    private List<TriggerBase>? _list;
    private int _version;

    // 0 while not trusted.
    private int _generation;

    // The list's own edit number; every edit through the list (not through a span over it) moves it.
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_version")]
    private static extern ref int VersionOf(List<TriggerBase> list);

    // The edit number is the list's private field: a runtime without it leaves the counts never trusted, so every
    // request takes the general way instead of failing.
    private static readonly bool VersionReadable = CanReadVersion();

    private static bool CanReadVersion()
    {
        try
        {
            var probe = new List<TriggerBase>();
            int before = VersionOf(probe);
            probe.Add(null!);
            return VersionOf(probe) != before;
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    /// <summary>Whether the counts are those of <paramref name="list"/> as it is now.</summary>
    public bool Trusted(List<TriggerBase> list)
    {
        if (_generation != 0 && (!ReferenceEquals(list, _list) || VersionOf(list) != _version))
            _generation = 0;
        return _generation != 0;
    }

    /// <summary>Whether a trusted count has this trigger in the list.</summary>
    public bool Holds(TriggerBase trigger) => ReferenceEquals(trigger._countedIn, this) && trigger._countedGeneration == _generation;

    /// <summary>The scheduler appended the trigger to the list; <paramref name="trusted"/> is what <see cref="Trusted"/> said just before.</summary>
    public void Added(List<TriggerBase> list, TriggerBase trigger, bool trusted)
    {
        if (!trusted)
            return;
        if (Holds(trigger))
            trigger._count++;
        else if (!Claim(trigger))
            return;
        _version = VersionOf(list);
    }

    /// <summary>
    /// The scheduler took one first occurrence per leaver (or request) out of the list, where there was one;
    /// <paramref name="trusted"/> is what <see cref="Trusted"/> said just before.
    /// </summary>
    public void Removed(List<TriggerBase> list, List<TriggerBase> leavers, bool trusted)
    {
        if (!trusted)
            return;
        foreach (var trigger in CollectionsMarshal.AsSpan(leavers))
        {
            if (trigger is not null && Holds(trigger) && --trigger._count == 0)
                trigger._countedIn = null;
        }
        _version = VersionOf(list);
    }

    /// <summary>Counts the list afresh; false when a trigger in it is held by another trusted count.</summary>
    public bool Recount(List<TriggerBase> list)
    {
        if (!VersionReadable)
        {
            _generation = 0;
            return false;
        }
        if (++_generations == 0)
            _generations = 1;
        _generation = _generations;
        _list = list;
        foreach (var trigger in CollectionsMarshal.AsSpan(list))
        {
            if (trigger is null)
                continue;
            if (Holds(trigger))
                trigger._count++;
            else if (!Claim(trigger))
                return false;
        }
        _version = VersionOf(list);
        return true;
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
