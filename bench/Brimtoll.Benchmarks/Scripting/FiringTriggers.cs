using Engine;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// A scene of triggers with one condition that holds and no actions, all armed in the waiting list, so
/// that they all fire in the next tick. The scheduler's own loop never ticks (its rate is a day); the
/// benchmarks call the tick directly and put the triggers back with <see cref="Arm"/> before each one.
/// </summary>
internal sealed class FiringTriggers : IDisposable
{
    public readonly Runtime Runtime;
    public readonly TriggerManager Manager;
    public readonly TriggerBase[] Triggers;

    public FiringTriggers(int triggers)
    {
        Log.SetSinks();
        Runtime = new Runtime(seed: 1);
        var scheduler = new SceneObject(Runtime, "scheduler", active: false);
        Manager = scheduler.AddComponent<TriggerManager>();
        Manager.UpdateRate = 86_400;
        scheduler.SetActive(true);

        Triggers = new TriggerBase[triggers];
        var root = new SceneObject(Runtime, "flows");
        for (int t = 0; t < triggers; t++)
        {
            var obj = new SceneObject(Runtime, "trigger" + t, root);
            var trigger = obj.AddComponent<TriggerBase>();
            var condition = obj.AddComponent<ConditionBase>();
            condition._isConditionTrue = true;
            trigger.TriggerConditions.Add(condition);
            Triggers[t] = trigger;
        }
        // Two rounds let every list and every trigger's routine bookkeeping grow to the load once.
        for (int n = 0; n < 2; n++)
        {
            Arm();
            Manager.Tick();
            Manager.Tick();
            BareFire();
        }
        Arm();
    }

    /// <summary>Every trigger armed and waiting, in scene order; ended routines compacted away; a fresh GC budget.</summary>
    public void Arm()
    {
        Manager.TriggersStarting.Clear();
        Manager.TriggersFinishing.Clear();
        var waiting = Manager.TriggersWaiting;
        waiting.Clear();
        foreach (var trigger in Triggers)
        {
            trigger.IsStartStarted = true;
            trigger.IsActivated = true;
            trigger.IsCompleteStarted = false;
            trigger.IsDone = false;
            waiting.Add(trigger);
        }
        Runtime.Scheduler.ResumeAll();
        GC.Collect();
    }

    /// <summary>
    /// The floor: what firing costs without the stage lists. Every trigger's conditions are read and its
    /// finishing routine started on it, in the order of the tick's walk.
    /// </summary>
    public void BareFire()
    {
        var triggers = Triggers;
        for (int t = triggers.Length - 1; t >= 0; t--)
        {
            var trigger = triggers[t];
            if (trigger.IsConditionTrue())
                trigger._currentTriggerRoutine = trigger.StartRoutine(trigger.TriggerFinish());
        }
    }

    /// <summary>Whether the last tick fired everything: every trigger done, in the finishing list.</summary>
    public void CheckFired()
    {
        if (Manager.TriggersFinishing.Count != Triggers.Length || Manager.TriggersWaiting.Count != 0)
            throw new InvalidOperationException($"Expected {Triggers.Length} finishing triggers, found {Manager.TriggersFinishing.Count}.");
    }

    public void Dispose() => Runtime.Dispose();
}
