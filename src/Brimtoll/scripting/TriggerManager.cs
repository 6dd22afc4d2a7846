using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace Brimtoll;

/// <summary>
/// The trigger scheduler: one per scene. Every <see cref="UpdateRate"/> seconds of real time one tick moves
/// the enlisted triggers through the starting, waiting and finishing lists. Walks go from the last entry
/// to the first so that removals at the walk position and appends made by the routines a walk starts do
/// not disturb it; every other change waits for the end of the walk or for the request stages. Whatever leaves
/// a list in one tick comes out in one pass over it: a walk's leavers by the positions where the walk met them
/// (<see cref="StageWalk"/>), a batch of requests by marks on the requested triggers (<see cref="TriggerLists"/>).
/// </summary>
[ExecutionOrder(-1000)]
public class TriggerManager : Component
{
    private const int ListCapacity = 256;

    /// <summary>The active scheduler of the current runtime; triggers reach it only through this.</summary>
    public static TriggerManager? myInstance
    {
        get => GameContext.CurrentOrNull?.Triggers;
        set => GameContext.Publish(value, static (context, instance) => context.Triggers = instance);
    }

    /// <summary>Removal requests, taken out of every stage list at the end of the next tick.</summary>
    public List<TriggerBase> triggers = new();

    /// <summary>Restart requests, moved back to the starting list at the end of the next tick.</summary>
    public List<TriggerBase> triggerrestart = new(ListCapacity);

    public List<TriggerBase> TriggersStarting = new(ListCapacity);

    public List<TriggerBase> TriggersWaiting = new(ListCapacity);

    public List<TriggerBase> TriggersFinishing = new(ListCapacity);

    /// <summary>Scratch list of one stage; empty between stages.</summary>
    public List<TriggerBase> TriggerRemoveList = new(ListCapacity);

    /// <summary>Seconds of real time between two ticks.</summary>
    public float UpdateRate;

    private Routine? _loop;

    // The waiting walk's position while a trigger's conditions are read, for its fault handler.
    private int _asking;

    // Where the leavers of the walk in progress were met.
    private readonly StageWalk _walk = new();

    // Which triggers the waiting list holds, so that a restart need not pass over it to find out.
    private readonly ListCount _waitingCount = new();

    // Where each trigger of the starting list was put, so that a screen's many triggers enlist without a pass over
    // the list each. A trigger found where it was put is in the list; one found elsewhere has the list taken afresh.
    // Trusted between ticks while the list is the one it was taken from and has the length enlisting left it with;
    // a tick edits the list itself, so enlisting during one passes over the list and a tick drops the trust. (A
    // trigger another piece of code appended while taking one out, the length unchanged, is not seen.)
    private readonly Dictionary<TriggerBase, int> _starting = new(ReferenceEqualityComparer.Instance);
    private List<TriggerBase>? _startingList;
    private int _startingCount = -1;
    private bool _inTick;

    // The sum of the keys of the present entries the waiting walk met, which tells its counts whether the list is
    // still the one they cover.
    private int _metSum;

    /// <summary>How often the waiting list was counted afresh for the requests; a steady list is counted once.</summary>
    internal int WaitingRecounts => _waitingCount.Recounts;

    public virtual void EnlistTrigger(TriggerBase trigger)
    {
        var list = TriggersStarting;
        if (_inTick || trigger is null)
        {
            if (!TriggerLists.Contains(list, trigger))
                list.Add(trigger!);
            return;
        }
        if (!ReferenceEquals(list, _startingList) || list.Count != _startingCount)
            TakeStarting(list);
        if (_starting.TryGetValue(trigger, out int at))
        {
            if ((uint)at < (uint)list.Count && ReferenceEquals(list[at], trigger))
                return;
            TakeStarting(list);
            if (_starting.ContainsKey(trigger))
                return;
        }
        _starting[trigger] = list.Count;
        list.Add(trigger);
        _startingCount = list.Count;
    }

    private void TakeStarting(List<TriggerBase> list)
    {
        _starting.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } t)
                _starting.TryAdd(t, i);
        }
        _startingList = list;
        _startingCount = list.Count;
    }

    public virtual void RestartTrigger(TriggerBase trigger) => triggerrestart.Add(trigger);

    public virtual void RemoveTrigger(TriggerBase trigger) => triggers.Add(trigger);

    private GameContext? _context;

    // This scheduler's runtime's context, found once: every stage walk takes its number there.
    private GameContext Context => _context ??= GameContext.Of(this);

    protected override void OnActivate()
    {
        Context.Triggers = this;
        TriggersStarting = new List<TriggerBase>(ListCapacity);
        TriggersWaiting = new List<TriggerBase>(ListCapacity);
        TriggersFinishing = new List<TriggerBase>(ListCapacity);
        TriggerRemoveList = new List<TriggerBase>(ListCapacity);
        triggerrestart = new List<TriggerBase>(ListCapacity);
        _loop = StartRoutine(UpdateLoop());
    }

    // Disabling a component keeps its routines; without this a disable and enable would leave two loops
    // ticking at twice the rate.
    protected override void OnDeactivate() => StopRoutine(_loop);

    private IEnumerator UpdateLoop()
    {
        while (true)
        {
            yield return BetterWaitForSeconds.WaitRealtime(UpdateRate);
            Tick();
        }
    }

    /// <summary>One tick: the three stage walks, then the removal and restart requests. Never yields.</summary>
    internal void Tick()
    {
        _inTick = true;
        RunStarting();
        RunWaiting();
        RunFinishing();
        RunRemovals();
        RunRestarts();
        _inTick = false;
        _startingCount = -1;
    }

    private void RunStarting()
    {
        var list = TriggersStarting;
        var walk = _walk;
        walk.Begin(Context);
        for (int k = list.Count - 1; k >= 0; k--)
        {
            var trigger = list[k];
            if (trigger.IsMissing())
            {
                list.RemoveAt(k);
                walk.Missing();
                continue;
            }
            if (walk.AnyLeft)
                walk.Met(trigger);
            if (!trigger.IsStartStarted)
            {
                var routine = trigger.TriggerStart();
                trigger._currentTriggerRoutine = trigger.IsGlobal ? StartRoutine(routine) : trigger.StartRoutine(routine);
            }
            else if (trigger.IsActivated)
            {
                var waiting = TriggersWaiting;
                bool counted = _waitingCount.Trusted(waiting);
                waiting.Add(trigger);
                _waitingCount.Added(trigger, counted);
                Leaves(trigger, k);
            }
        }
        RemoveListed(list);
    }

    private void RunWaiting()
    {
        var list = TriggersWaiting;
        _walk.Begin(Context);
        _metSum = 0;
        bool whole = true;
        int k = list.Count - 1;
        while (k >= 0)
        {
            // A condition that throws (a corrupt stored preference, say) must not end the loop: that would
            // stop every flow of the screen. Its trigger does not fire on this tick and the walk goes on.
            // One protected region per walk rather than one per trigger keeps the steady tick cheap, and the walk
            // itself runs in a method of its own so that the region does not slow its loop.
            try
            {
                k = WalkWaiting(list, k);
            }
            catch (Exception ex)
            {
                k = _asking;
                var trigger = (uint)k < (uint)list.Count ? list[k] : null;
                Guard.Fault("triggers", trigger, "IsConditionTrue", ex, "mend the condition (or the stored value it reads); the trigger waits and is asked again next tick");
                k--;
                whole = false;
            }
        }
        if (whole)
            _waitingCount.Walked(list.Count, _metSum);
        else
            _waitingCount.Forget();
        if (TriggerRemoveList.Count == 0)
            return;
        bool counted = _waitingCount.Trusted(list);
        var leavers = TriggerRemoveList;
        _walk.RemoveFrom(list, leavers);
        _waitingCount.Removed(leavers, counted);
        leavers.Clear();
    }

    /// <summary>The waiting walk from <paramref name="k"/> down; returns -1 when it is through.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int WalkWaiting(List<TriggerBase> list, int k)
    {
        var walk = _walk;
        bool anyLeft = walk.AnyLeft;
        int sum = 0;
        for (; k >= 0; k--)
        {
            var trigger = list[k];
            if (trigger.IsMissing())
            {
                list.RemoveAt(k);
                walk.Missing();
                _waitingCount.TookOut(trigger);
                continue;
            }
            sum = unchecked(sum + trigger._listKey);
            if (anyLeft)
                walk.Met(trigger);
            _asking = k;
            if (trigger.IsConditionTrue())
            {
                TriggersFinishing.Add(trigger);
                Leaves(trigger, k);
                anyLeft = true;
            }
        }
        _metSum = unchecked(_metSum + sum);
        return -1;
    }

    private void RunFinishing()
    {
        var list = TriggersFinishing;
        var walk = _walk;
        walk.Begin(Context);
        for (int k = list.Count - 1; k >= 0; k--)
        {
            var trigger = list[k];
            if (trigger.IsMissing())
            {
                list.RemoveAt(k);
                walk.Missing();
                continue;
            }
            if (walk.AnyLeft)
                walk.Met(trigger);
            if (!trigger.IsCompleteStarted && trigger.IsStartStarted)
                StartFinish(trigger);
            else if (trigger.IsDone)
                Leaves(trigger, k);
        }
        RemoveListed(list);
    }

    /// <summary>
    /// A trigger whose own object is switched off still gets its finishing routine: the object is switched
    /// on for the start and off again at once, with the hooks that brings.
    /// </summary>
    private void StartFinish(TriggerBase trigger)
    {
        if (trigger.IsGlobal)
        {
            trigger._currentTriggerRoutine = StartRoutine(trigger.TriggerFinish());
            return;
        }
        var owner = trigger.SceneObject;
        if (owner.ActiveSelf)
        {
            trigger._currentTriggerRoutine = trigger.StartRoutine(trigger.TriggerFinish());
            return;
        }
        owner.SetActive(true);
        trigger._currentTriggerRoutine = trigger.StartRoutine(trigger.TriggerFinish());
        owner.SetActive(false);
    }

    /// <summary>The entry at <paramref name="k"/> of the stage's list leaves it after the walk.</summary>
    private void Leaves(TriggerBase trigger, int k)
    {
        TriggerRemoveList.Add(trigger);
        _walk.Leaves(trigger, k);
    }

    /// <summary>After a stage's walk: each entry of the scratch list takes its first occurrence out of the stage's list.</summary>
    private void RemoveListed(List<TriggerBase> list)
    {
        var remove = TriggerRemoveList;
        if (remove.Count == 0)
            return;
        _walk.RemoveFrom(list, remove);
        remove.Clear();
    }

    private void RunRemovals()
    {
        var requests = triggers;
        if (requests.Count == 0)
            return;
        var waiting = TriggersWaiting;
        if (!WaitingHoldsAny(requests))
        {
            TriggerLists.Remove(requests, TriggersStarting, null, TriggersFinishing);
        }
        else
        {
            bool counted = _waitingCount.Trusted(waiting);
            TriggerLists.Remove(requests, TriggersStarting, waiting, TriggersFinishing);
            _waitingCount.Removed(requests, counted);
        }
        requests.Clear();
    }

    private void RunRestarts()
    {
        var requests = triggerrestart;
        if (requests.Count == 0)
            return;
        var waiting = TriggersWaiting;
        if (!WaitingHoldsAny(requests))
        {
            TriggerLists.Restart(requests, TriggersStarting, null, TriggersFinishing);
        }
        else
        {
            // Each request takes out at most one occurrence, as a leaver of a walk does: the counts follow.
            bool counted = _waitingCount.Trusted(waiting);
            TriggerLists.Restart(requests, TriggersStarting, waiting, TriggersFinishing);
            _waitingCount.Removed(requests, counted);
        }
        requests.Clear();
    }

    /// <summary>Whether the waiting list may hold any of the triggers; false only when its counts say so.</summary>
    private bool WaitingHoldsAny(List<TriggerBase> requests)
    {
        var waiting = TriggersWaiting;
        if (waiting.Count == 0)
            return false;
        var count = _waitingCount;
        if (!count.Trusted(waiting) && !count.Recount(waiting))
            return true;
        foreach (var trigger in requests)
        {
            if (trigger is null || count.Holds(trigger))
                return true;
        }
        return false;
    }
}
