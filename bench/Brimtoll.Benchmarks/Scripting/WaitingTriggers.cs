using Engine;

namespace Brimtoll.Benchmarks.Scripting;

/// <summary>
/// A scene of 10,000 triggers of three conditions each, all armed and waiting: every condition list ends
/// in a false one, so no trigger fires and every tick reads all 30,000 conditions.
/// </summary>
internal sealed class WaitingTriggers : IDisposable
{
    public const int Triggers = 10_000;
    public const int ConditionsPerTrigger = 3;
    public const double Frame = 1.0 / 64;

    public readonly Runtime Runtime;
    public readonly TriggerManager Manager;
    public readonly ConditionBase[] Conditions = new ConditionBase[Triggers * ConditionsPerTrigger];

    public WaitingTriggers()
    {
        Log.SetSinks();
        Runtime = new Runtime(seed: 1);
        var scheduler = new SceneObject(Runtime, "scheduler", active: false);
        Manager = scheduler.AddComponent<TriggerManager>();
        Manager.UpdateRate = 0; // a tick on every frame
        scheduler.SetActive(true);

        var root = new SceneObject(Runtime, "flows");
        for (int t = 0; t < Triggers; t++)
        {
            var obj = new SceneObject(Runtime, "trigger" + t, root, active: false);
            var trigger = obj.AddComponent<TriggerBase>();
            for (int c = 0; c < ConditionsPerTrigger; c++)
            {
                var condition = obj.AddComponent<ConditionBase>();
                condition._isConditionTrue = c < ConditionsPerTrigger - 1;
                trigger.TriggerConditions.Add(condition);
                Conditions[t * ConditionsPerTrigger + c] = condition;
            }
            obj.SetActive(true);
        }

        // Frame 1 arms every trigger, frame 2 moves them to the waiting list; the rest warms the pools up.
        for (int n = 0; n < 8; n++)
            Runtime.Step(Frame);
        if (Manager.TriggersWaiting.Count != Triggers || Manager.TriggersStarting.Count != 0)
            throw new InvalidOperationException($"Expected {Triggers} waiting triggers, found {Manager.TriggersWaiting.Count}.");
    }

    public void Dispose() => Runtime.Dispose();
}
