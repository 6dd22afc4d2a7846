using System.Runtime.InteropServices;

namespace Brimtoll;

/// <summary>
/// The trigger scheduler's edits of its stage lists. Each request takes out the first occurrence of its
/// trigger that is still in the list, exactly as one <c>List.Remove</c> per request would, but a batch of
/// requests is taken out in one compacting pass over the list, so many triggers leaving a list in one tick
/// cost time linear in the list instead of one shift of the list per trigger. Occurrences are told by identity.
/// A trigger owes removals only while a batch is applied (its scratch counters are 0 between batches).
/// </summary>
internal static class TriggerLists
{
    // Up to this many requests, taking each out on its own (a scan to its first occurrence and a shift of
    // the rest) is cheaper than a pass that reads every trigger of the list.
    private const int DirectBatch = 4;

    /// <summary>Whether the list holds this very trigger.</summary>
    public static bool Contains(List<TriggerBase> list, TriggerBase? trigger) => IndexOf(CollectionsMarshal.AsSpan(list), trigger) >= 0;

    /// <summary>Takes the first occurrence of each request out of the list: a trigger requested n times loses its first n occurrences.</summary>
    public static void RemoveEach(List<TriggerBase> list, List<TriggerBase> requests)
    {
        var batch = CollectionsMarshal.AsSpan(requests);
        if (batch.Length == 0 || list.Count == 0)
            return;
        if (batch.Length <= DirectBatch || HasEmpty(batch))
        {
            for (int k = batch.Length - 1; k >= 0; k--)
                RemoveFirst(list, batch[k]);
            return;
        }
        foreach (var trigger in batch)
            trigger._owed++;
        Compact(list, counting: false);
        foreach (var trigger in batch)
            trigger._owed = 0;
    }

    /// <summary>
    /// The removal requests: each is taken out (first occurrence) of the starting, waiting and finishing lists,
    /// the requests walked from the last to the first. A null waiting list is one known to hold none of them.
    /// </summary>
    public static void Remove(List<TriggerBase> requests, List<TriggerBase> starting, List<TriggerBase>? waiting, List<TriggerBase> finishing)
    {
        var batch = CollectionsMarshal.AsSpan(requests);
        if (batch.Length <= DirectBatch || HasEmpty(batch))
        {
            for (int k = batch.Length - 1; k >= 0; k--)
            {
                var trigger = batch[k];
                RemoveFirst(starting, trigger);
                if (waiting is not null)
                    RemoveFirst(waiting, trigger);
                RemoveFirst(finishing, trigger);
            }
            return;
        }
        Count(batch);
        RemoveCounted(batch, starting, counting: false);
        if (waiting is not null)
            RemoveCounted(batch, waiting, counting: false);
        RemoveCounted(batch, finishing, counting: false);
        Reset(batch);
    }

    /// <summary>
    /// The restart requests, walked from the last to the first: each is taken out (first occurrence) of the
    /// waiting, finishing and starting lists and then appended to the starting list. A null waiting list is
    /// one known to hold none of them.
    /// </summary>
    public static void Restart(List<TriggerBase> requests, List<TriggerBase> starting, List<TriggerBase>? waiting, List<TriggerBase> finishing)
    {
        var batch = CollectionsMarshal.AsSpan(requests);
        if (batch.Length <= DirectBatch || HasEmpty(batch))
        {
            for (int k = batch.Length - 1; k >= 0; k--)
            {
                var trigger = batch[k];
                if (waiting is not null)
                    RemoveFirst(waiting, trigger);
                RemoveFirst(finishing, trigger);
                RemoveFirst(starting, trigger);
                starting.Add(trigger);
            }
            return;
        }
        Count(batch);
        if (waiting is not null)
            RemoveCounted(batch, waiting, counting: false);
        RemoveCounted(batch, finishing, counting: false);
        RemoveCounted(batch, starting, counting: true);
        // One by one, a trigger's request takes out its first occurrence in the starting list and appends it
        // again. Once its c occurrences from before are gone (c of its first requests), each further request
        // takes out the oldest copy its earlier requests appended. So of m requests, the copies of the last
        // min(m, max(c, 1)) remain, in the order of the requests.
        foreach (var trigger in batch)
            trigger._owed = 0;
        for (int k = batch.Length - 1; k >= 0; k--)
        {
            var trigger = batch[k];
            int nth = ++trigger._owed;
            int kept = Math.Min(trigger._requests, Math.Max(trigger._seen, 1));
            if (nth > trigger._requests - kept)
                starting.Add(trigger);
        }
        Reset(batch);
    }

    private static void Count(ReadOnlySpan<TriggerBase> batch)
    {
        foreach (var trigger in batch)
            trigger._requests++;
    }

    private static void Reset(ReadOnlySpan<TriggerBase> batch)
    {
        foreach (var trigger in batch)
        {
            trigger._requests = 0;
            trigger._owed = 0;
            trigger._seen = 0;
        }
    }

    private static void RemoveCounted(ReadOnlySpan<TriggerBase> batch, List<TriggerBase> list, bool counting)
    {
        foreach (var trigger in batch)
            trigger._owed = trigger._requests;
        Compact(list, counting);
    }

    /// <summary>
    /// Drops each entry that still owes a removal (one per removal owed, front first) and keeps the rest in
    /// their order. Counting, it also counts every occurrence of a requested trigger, dropped or kept.
    /// </summary>
    private static void Compact(List<TriggerBase> list, bool counting)
    {
        var span = CollectionsMarshal.AsSpan(list);
        int write = 0;
        for (int read = 0; read < span.Length; read++)
        {
            var trigger = span[read];
            if (trigger is not null)
            {
                if (counting && trigger._requests > 0)
                    trigger._seen++;
                if (trigger._owed > 0)
                {
                    trigger._owed--;
                    continue;
                }
            }
            // Entries before the first drop stay where they are: a batch of requests usually owes nothing to
            // most of the lists it passes over, and each reference stored costs a write barrier.
            if (write != read)
                span[write] = trigger!;
            write++;
        }
        if (write < span.Length)
            list.RemoveRange(write, span.Length - write);
    }

    private static void RemoveFirst(List<TriggerBase> list, TriggerBase? trigger)
    {
        int at = IndexOf(CollectionsMarshal.AsSpan(list), trigger);
        if (at >= 0)
            list.RemoveAt(at);
    }

    private static int IndexOf(ReadOnlySpan<TriggerBase> span, TriggerBase? trigger)
    {
        for (int n = 0; n < span.Length; n++)
        {
            if (ReferenceEquals(span[n], trigger))
                return n;
        }
        return -1;
    }

    // An empty request carries no counters; such a batch takes the direct way.
    private static bool HasEmpty(ReadOnlySpan<TriggerBase> batch)
    {
        foreach (var trigger in batch)
        {
            if (trigger is null)
                return true;
        }
        return false;
    }
}
