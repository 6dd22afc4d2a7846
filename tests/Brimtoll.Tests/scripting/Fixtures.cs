using System.Collections;
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>
/// An action whose own work is a journal line, an optional callback and an optional real-time wait.
/// It remembers what the common start steps left behind so tests can tell a skip from a run.
/// </summary>
public class StepAction : ActionBase
{
    public List<string>? Journal;
    public float Seconds;
    public Action? Work;

    /// <summary>End the routine without the done step (a child that never reports done).</summary>
    public bool NeverDone;

    public object? Received;
    public double WorkAt = -1;
    public bool ResumedAfterCommonSteps;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        ResumedAfterCommonSteps = true;
        if (IsDone)
            yield break;
        Received = parameters;
        WorkAt = Time.RealTime;
        Journal?.Add(SceneObject.Name + " work");
        Work?.Invoke();
        if (Seconds > 0)
            yield return BetterWaitForSeconds.WaitRealtime(Seconds);
        if (NeverDone)
            yield break;
        Journal?.Add(SceneObject.Name + " end");
        yield return DoneAction();
    }
}

/// <summary>A condition whose answer comes from a callback (which may record the read, change, or throw).</summary>
public class FuncCondition : ConditionBase
{
    public Func<bool> Reply = () => false;
    public List<string>? Journal;

    public override bool IsConditionTrue
    {
        get => Reply();
        set => _isConditionTrue = value;
    }

    public override void ResetCondition() => Journal?.Add(SceneObject.Name + " reset");
}

/// <summary>A component without hooks that hosts routines, as a trigger hosts its actions' routines.</summary>
public sealed class Host : Component
{
}

/// <summary>
/// A world with an active trigger scheduler ticking every 0.25 s (16 frames), made at real time 0,
/// so tick k happens in the frame that reaches k * 0.25 s.
/// </summary>
public sealed class Flow : IDisposable
{
    public const int FramesPerTick = 16;
    public const double Tick = 0.25;

    public readonly World W;
    public readonly TriggerManager Manager;
    public readonly List<string> Journal = new();

    public Flow()
    {
        W = new World();
        Manager = W.Add<TriggerManager>("scheduler");
        Manager.UpdateRate = (float)Tick;
        Manager.SceneObject.SetActive(true);
    }

    public void Ticks(int n = 1) => W.Frames(n * FramesPerTick);

    public TriggerBase Trigger(string name, IEnumerable<ActionBase?>? start = null, IEnumerable<ConditionBase?>? conditions = null,
        IEnumerable<ActionBase?>? completed = null, bool global = false, bool active = true)
    {
        var trigger = W.Add<TriggerBase>(name);
        trigger.IsGlobal = global;
        trigger.StartActions.AddRange(start ?? []);
        trigger.TriggerConditions.AddRange(conditions ?? []);
        trigger.CompletedActions.AddRange(completed ?? []);
        if (active)
            trigger.SceneObject.SetActive(true);
        return trigger;
    }

    public StepAction Step(string name, float seconds = 0, bool active = true)
    {
        var action = W.Add<StepAction>(name);
        action.Journal = Journal;
        action.Seconds = seconds;
        if (active)
            action.SceneObject.SetActive(true);
        return action;
    }

    public ConditionBase Flag(string name, bool value)
    {
        var condition = W.Add<ConditionBase>(name);
        condition._isConditionTrue = value;
        return condition;
    }

    public FuncCondition Func(string name, Func<bool> answer)
    {
        var condition = W.Add<FuncCondition>(name);
        condition.Reply = answer;
        condition.Journal = Journal;
        return condition;
    }

    /// <summary>The stage lists that hold the trigger, e.g. "starting", "starting+finishing", or "none".</summary>
    public string Stage(TriggerBase trigger)
    {
        var stages = new List<string>();
        if (Manager.TriggersStarting.Contains(trigger))
            stages.Add("starting");
        if (Manager.TriggersWaiting.Contains(trigger))
            stages.Add("waiting");
        if (Manager.TriggersFinishing.Contains(trigger))
            stages.Add("finishing");
        return stages.Count == 0 ? "none" : string.Join("+", stages);
    }

    public int Count(string line) => Journal.Count(l => l == line);

    public void Dispose() => W.Dispose();
}
