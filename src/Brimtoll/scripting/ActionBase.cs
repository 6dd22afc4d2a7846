using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// A component that does one thing as a routine. Every override of <see cref="StartAction"/> first runs
/// the base routine (the common start steps, which may gate or skip the action), ends at once when that
/// left <see cref="IsDone"/> set, then does its own work and ends with <see cref="DoneAction"/>.
/// </summary>
public class ActionBase : Component
{
    /// <summary>Set by the common start steps, cleared by <see cref="ResetAction"/>.</summary>
    public bool IsStarted;

    /// <summary>The action has finished or was skipped; only <see cref="DoneAction"/> sets it.</summary>
    public bool IsDone;

    /// <summary>Label for the scene author; never read.</summary>
    public string myName = "";

    /// <summary>How <see cref="ActionCondition"/> gates the action.</summary>
    public ConditionTypes conditionType = ConditionTypes.NoCondition;

    /// <summary>The gating condition; gating is off while it is missing.</summary>
    public ConditionBase? ActionCondition;

    /// <summary>Polled every frame: when set, the action is started once and the flag cleared.</summary>
    public bool Restart;

    /// <summary>
    /// The action's routine. The base routine is the common start steps: it marks the run started,
    /// applies the gate and, on a skip, runs <see cref="DoneAction"/> and stops every routine on this
    /// action's own frame scheduler (the caller's too when it runs there).
    /// </summary>
    public virtual IEnumerator StartAction(object? parameters)
    {
        IsStarted = true;
        IsDone = false;
        var condition = ActionCondition;
        if (condition.IsMissing())
            yield break;
        switch (conditionType)
        {
            case ConditionTypes.SkipIfConditionWrong:
                if (condition.IsConditionTrue)
                    yield break;
                break;
            case ConditionTypes.SkipIfConditionRight:
                if (!condition.IsConditionTrue)
                    yield break;
                break;
            case ConditionTypes.WaitForCondition:
                while (!condition.IsConditionTrue)
                    yield return BetterWaitForSeconds.WaitRealtime(Helper.DefaultUpdateRate);
                yield break;
            default:
                yield break;
        }
        yield return DoneAction();
        StopAllRoutines();
    }

    /// <summary>Marks the action done; the only writer of <see cref="IsDone"/>.</summary>
    public virtual IEnumerator DoneAction()
    {
        IsDone = true;
        yield break;
    }

    /// <summary>Clears the run flags; stops nothing.</summary>
    public virtual void ResetAction()
    {
        IsStarted = false;
        IsDone = false;
    }

    /// <summary>
    /// Starts the action on its own frame scheduler unless its gate would skip it; a gated-out action keeps
    /// the flags of its previous run. Nothing starts while the action's scene object is inactive.
    /// </summary>
    public virtual void InvokeStartAction(object? parameters)
    {
        var condition = ActionCondition;
        if (condition.IsPresent())
        {
            if (conditionType == ConditionTypes.SkipIfConditionRight && condition.IsConditionTrue)
                return;
            if (conditionType == ConditionTypes.SkipIfConditionWrong && !condition.IsConditionTrue)
                return;
        }
        StartRoutine(StartAction(parameters));
    }

    /// <summary>Starts the action with no parameter object; for events configured in the scene.</summary>
    public virtual void InvokeStartAction() => InvokeStartAction(null);

    /// <summary>The same as <see cref="InvokeStartAction()"/>; for events configured in the scene.</summary>
    public virtual void InvokeRestart() => InvokeStartAction();

    protected override void OnUpdate()
    {
        if (!Restart)
            return;
        InvokeStartAction();
        Restart = false;
    }
}
