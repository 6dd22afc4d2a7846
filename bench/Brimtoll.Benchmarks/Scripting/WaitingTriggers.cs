using Engine;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// A scene of 10,000 triggers of three conditions each, armed and waiting. The condition list of a
/// waiting trigger ends in a false one, so it never fires and every tick reads all its conditions.
/// <c>firing</c> triggers, spread evenly over the scene, are flows that loop instead: their conditions hold
/// and their one completed action restarts them, so each fires on every second tick (half of them per tick).
/// </summary>
internal sealed class WaitingTriggers : IDisposable
{
    public const int Triggers = 10_000;
    public const int ConditionsPerTrigger = 3;
    public const double Frame = 1.0 / 64;

    public readonly Runtime Runtime;
    public readonly TriggerManager Manager;
    public readonly ConditionBase[] Conditions = new ConditionBase[Triggers * ConditionsPerTrigger];

    public WaitingTriggers(int firing = 0)
    {
        Log.SetSinks();
        Runtime = new Runtime(seed: 1);
        var scheduler = new SceneObject(Runtime, "scheduler", active: false);
        Manager = scheduler.AddComponent<TriggerManager>();
        Manager.UpdateRate = 0; // a tick on every frame
        scheduler.SetActive(true);

        var root = new SceneObject(Runtime, "flows");
        var late = new List<SceneObject>();
        for (int t = 0; t < Triggers; t++)
        {
            var obj = new SceneObject(Runtime, "trigger" + t, root, active: false);
            var trigger = obj.AddComponent<TriggerBase>();
            bool fires = firing > 0 && t % (Triggers / firing) == 0;
            for (int c = 0; c < ConditionsPerTrigger; c++)
            {
                var condition = obj.AddComponent<ConditionBase>();
                condition._isConditionTrue = fires || c < ConditionsPerTrigger - 1;
                trigger.TriggerConditions.Add(condition);
                Conditions[t * ConditionsPerTrigger + c] = condition;
            }
            if (fires)
            {
                var again = obj.AddComponent<ResetTriggerAction>();
                again.TriggersToReset.Add(trigger);
                trigger.CompletedActions.Add(again);
            }
            // Every second looping flow starts a frame (one tick) later, so that as many fire on every tick.
            if (fires && t / (Triggers / firing) % 2 == 1)
                late.Add(obj);
            else
                obj.SetActive(true);
        }

        // Frame 1 arms every trigger, frame 2 moves them to the waiting list; the rest warms the pools up.
        Runtime.Step(Frame);
        foreach (var obj in late)
            obj.SetActive(true);
        for (int n = 0; n < 15; n++)
            Runtime.Step(Frame);
        int waiting = 0;
        foreach (var trigger in Manager.TriggersWaiting)
        {
            if (trigger.CompletedActions.Count == 0)
                waiting++;
        }
        if (waiting != Triggers - firing)
            throw new InvalidOperationException($"Expected {Triggers - firing} waiting triggers, found {waiting}.");
    }

    public void Dispose() => Runtime.Dispose();
}
