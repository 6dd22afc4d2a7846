using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;

namespace Brimtoll;

/// <summary>
/// One step of a flow: runs its start actions one after another, waits until all its conditions hold,
/// then runs its completed actions one after another. The trigger scheduler moves it through these
/// stages; the trigger itself never starts its own routines.
/// </summary>
public class TriggerBase : Component
{
    // The number of the last stage walk that saw this trigger leave its list (StageWalk). A walk reads it for
    // every trigger it meets after one has left; declared before every other int, it sits among the first
    // fields, on the cache line that the walk reads anyway.
    internal int _walkMark;

    // This trigger's share of the sum by which a waiting list's counts notice an entry replaced behind the
    // scheduler (ListCount); random, so that no replacement keeps the sum except by a 1-in-2^31 chance. Beside
    // the walk's mark, on the line the waiting walk reads anyway.
    internal readonly int _listKey = Random.Shared.Next() | 1;

    /// <summary>Label for the scene author; never read.</summary>
    public string myName = "";

    /// <summary>Enlist automatically: on the first frame when global, on every activation otherwise.</summary>
    public bool IsAutoStart = true;

    /// <summary>The start actions have all run; the trigger waits for its conditions or is finishing.</summary>
    public bool IsActivated;

    /// <summary>The completed actions have all run.</summary>
    public bool IsDone;

    public List<ActionBase?> StartActions = new();

    public List<ConditionBase?> TriggerConditions = new();

    public List<ActionBase?> CompletedActions = new();

    // Declared after the lists, so that TriggerConditions, which every walk reads, sits nearer the object's start.

    /// <summary>The last routine the scheduler started for this trigger; used to stop it.</summary>
    internal Routine? _currentTriggerRoutine;

    /// <summary>The routines run on the scheduler instead of the trigger, and automatic enlisting happens once.</summary>
    public bool IsGlobal;

    /// <summary>Index of the pass in progress.</summary>
    protected int i;

    /// <summary>Bound of the pass in progress; also the running index of the resets.</summary>
    protected int length;

    public bool IsStartStarted;

    public bool IsCompleteStarted;

    // Bumped whenever the current routine is stopped. The scheduler learns a routine's handle only after
    // its first step, so a stop requested inside that step (a start or completed action that resets or
    // deactivates its own trigger without waiting) cannot reach it by handle; the routine sees the bump
    // after the action returns and ends as if it had been stopped there.
    private int _run;

    // Scratch of the scheduler's list edits (TriggerLists): removals this trigger still owes in the batch being
    // applied, its requests in that batch, and its occurrences counted in a list. All 0 between batches.
    internal int _owed;
    internal int _requests;
    internal int _seen;

    // How often the list counted by _countedIn (a scheduler's waiting list) holds this trigger, while that
    // count's generation is _countedGeneration (ListCount).
    internal ListCount? _countedIn;
    internal int _countedGeneration;
    internal int _count;

    /// <summary>Runs the start actions in order, each awaited to its end, then arms the trigger.</summary>
    public virtual IEnumerator TriggerStart()
    {
        if (IsDone || IsActivated)
            yield break;
        int run = _run;
        IsStartStarted = true;
        if (StartActions.Count == 0)
        {
            IsActivated = true;
            yield break;
        }
        i = 0;
        length = StartActions.Count;
        while (i < length)
        {
            var action = StartActions[i];
            if (action.IsPresent())
            {
                yield return action.StartAction(null);
                if (run != _run)
                    yield break;
            }
            else if (this.IsPresent() && Transform.IsPresent())
            {
                Log.Info("Trigger list element is missing, index: " + i + " name: " + SceneObject.Name + " : " + Transform);
            }
            else
            {
                Log.Info("Trigger list element is missing because transform was removed");
            }
            i++;
        }
        IsActivated = true;
    }

    /// <summary>
    /// True when every condition holds. Every present condition is read on every call, and a missing one
    /// holds the trigger back (and is logged) for as long as it is missing.
    /// </summary>
    public virtual bool IsConditionTrue()
    {
        // Every tick reads every condition of every waiting trigger: the pass runs over a span with a local index,
        // and i and length, which end equal to the number of conditions, are written only when that changes
        // them, so that the steady walk leaves the triggers' memory clean.
        var conditions = CollectionsMarshal.AsSpan(TriggerConditions);
        int count = conditions.Length;
        if (length != count)
            length = count;
        // Plain conditions are answered from their fields, exactly as their getter would, in a loop without calls,
        // since every waiting trigger pays for this loop on every tick; from the first condition that is missing or
        // derived the pass goes on out of line.
        bool result = true;
        int n = 0;
        for (; n < conditions.Length; n++)
        {
            var condition = conditions[n];
            if (condition is null || condition.GetType() != typeof(ConditionBase) || condition.IsMissing())
                break;
            result &= condition._isConditionTrue != condition.IsInvert;
        }
        if (n < conditions.Length)
        {
            // As a pass that wrote its index all along, in case a derived condition throws.
            i = 0;
            result = ReadRest(conditions, n, result);
        }
        if (i != count)
            i = count;
        return result;
    }

    /// <summary>The rest of a pass from condition <paramref name="n"/>: every present one is read, each missing one logged.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool ReadRest(ReadOnlySpan<ConditionBase?> conditions, int n, bool result)
    {
        for (; n < conditions.Length; n++)
        {
            var condition = conditions[n];
            if (condition.IsMissing())
            {
                i = n;
                LogMissingCondition();
                result = false;
            }
            else
            {
                result &= condition.IsConditionTrue;
            }
        }
        return result;
    }

    private void LogMissingCondition()
    {
        if (this.IsPresent())
            Log.Info("Trigger condition went missing! index: " + i + " name: " + SceneObject.Name + " : " + Transform);
        else
            Log.Info("Trigger condition went missing!");
    }

    /// <summary>Runs the completed actions in order, each awaited to its end, then marks the trigger done.</summary>
    public virtual IEnumerator TriggerFinish()
    {
        int run = _run;
        IsCompleteStarted = true;
        if (CompletedActions.Count == 0)
        {
            IsActivated = false;
            IsDone = true;
            yield break;
        }
        i = 0;
        length = CompletedActions.Count;
        while (i < CompletedActions.Count)
        {
            var action = CompletedActions[i];
            if (action.IsPresent())
            {
                yield return action.StartAction(null);
                if (run != _run)
                    yield break;
            }
            else if (this.IsPresent() && Transform.IsPresent())
            {
                Log.Info("Trigger action went missing! index: " + i + " name: " + SceneObject.Name + " : " + Transform);
            }
            else
            {
                Log.Info("Trigger itself went missing");
            }
            i++;
        }
        IsActivated = false;
        IsDone = true;
    }

    /// <summary>Enlists a trigger that is neither done nor armed; for triggers without automatic start.</summary>
    public virtual void StartTrigger()
    {
        if (IsDone || IsActivated)
            return;
        Enlist();
    }

    /// <summary>
    /// Stops the trigger's routine, resets its conditions and actions and clears its flags at once; the
    /// scheduler re-runs it from its start actions (restart) or drops it at its next restart or removal stage.
    /// </summary>
    public virtual void RestartTrigger(bool restart)
    {
        StopCurrentRoutine();
        for (length = TriggerConditions.Count - 1; length >= 0; length--)
        {
            var condition = TriggerConditions[length];
            if (condition.IsPresent())
                condition.ResetCondition();
        }
        for (length = StartActions.Count - 1; length >= 0; length--)
        {
            var action = StartActions[length];
            if (action.IsPresent())
                action.ResetAction();
        }
        for (length = CompletedActions.Count - 1; length >= 0; length--)
        {
            var action = CompletedActions[length];
            if (action.IsPresent())
                action.ResetAction();
        }
        var scheduler = Scheduler();
        if (scheduler is not null)
        {
            if (restart)
                scheduler.RestartTrigger(this);
            else
                scheduler.RemoveTrigger(this);
        }
        IsActivated = false;
        IsDone = false;
        IsStartStarted = false;
        IsCompleteStarted = false;
    }

    protected override void OnStart()
    {
        if (IsAutoStart && IsGlobal)
            Enlist();
    }

    protected override void OnActivate()
    {
        if (IsAutoStart && !IsGlobal)
            Enlist();
    }

    protected override void OnDeactivate() => Halt();

    protected override void OnDestroy() => Halt();

    private void Halt()
    {
        if (IsActivated && !IsDone)
            IsActivated = false;
        StopCurrentRoutine();
    }

    /// <summary>Stops the current routine where it runs: on the scheduler when global, on the trigger otherwise.</summary>
    private void StopCurrentRoutine()
    {
        _run++;
        var routine = _currentTriggerRoutine;
        if (routine is null)
            return;
        if (!IsGlobal)
            StopRoutine(routine);
        else if (GameContext.Of(this).Triggers is { } scheduler && scheduler.IsPresent())
            scheduler.StopRoutine(routine);
    }

    private void Enlist() => Scheduler()?.EnlistTrigger(this);

    // Without a scheduler there is nowhere to enlist; say so instead of failing the hook or the resetting routine.
    private TriggerManager? Scheduler()
    {
        var scheduler = GameContext.Of(this).Triggers;
        if (scheduler.IsPresent())
            return scheduler;
        Log.Error("No trigger scheduler is active for " + this);
        return null;
    }
}
