/*
 * Tests the actions that steer other work: running children in sequence or in parallel, waiting
 * for time or a condition, and resetting triggers. Each test builds a Flow, whose clock starts at
 * real time 0, wires up the action, activates its object and starts it, either through
 * InvokeStartAction or on a separate Host. DoneAt then steps the world frame by frame until the
 * done flag appears, so expected times are exact multiples of a 1/64 s frame. StepAction children
 * record when they worked and what parameter reached them.
 */
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>CompositeAction, ParallelActions, WaitAction and ResetTriggerAction.</summary>
public class FlowActionTests
{
    /// <summary>Runs frames until the action is done; returns the real time at which it was first seen done.</summary>
    private static double DoneAt(Flow f, ActionBase action, double limit = 10)
    {
        // The flag is tested before stepping, so an action that is already done returns the
        // current time without using a frame. The limit is an absolute real time, not a span from
        // the call.
        while (!action.IsDone && Time.RealTime < limit)
            f.W.Frames(1);
        // Infinity stands for never done, so a hanging action fails the comparison of times with a
        // clear value and does not loop for ever.
        return action.IsDone ? Time.RealTime : double.PositiveInfinity;
    }

    /// <summary>
    /// Each child takes 0.5 s. In sequence the second starts at 0.5 and the composite is done at
    /// 1.0; detached, both start at 0 and the composite is done at once while they are still
    /// running.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5, 1.0)]
    [InlineData(true, 0.0, 0.0)]
    public void A_composite_runs_its_actions_in_sequence_or_detached_side_by_side(bool detached, double secondStartsAt, double compositeDoneAt)
    {
        using var f = new Flow();
        var first = f.Step("First", 0.5f);
        var second = f.Step("Second", 0.5f);
        var composite = f.W.Add<CompositeAction>("Composite");
        composite.DetachFromParent = detached;
        composite.actions.AddRange([first, null, second]);
        composite.SceneObject.SetActive(true);
        var host = f.W.Object("host").AddComponent<Host>();

        // The Host owns the composite's own routine, so the composite's routine count covers just
        // the detached children.
        host.StartRoutine(composite.StartAction("p"));
        if (detached)
            Assert.Equal(2, composite.RunningRoutineCount); // the children run on the composite's scheduler

        Assert.Equal(compositeDoneAt, DoneAt(f, composite));
        Assert.Equal(secondStartsAt, second.WorkAt);
        Assert.Equal("p", first.Received);
        Assert.Equal("p", second.Received);
        // Time has already moved on in the earlier DoneAt call. In sequence the second child is
        // done by 1.0 and this returns immediately; detached, it runs on from 0 to 0.5.
        Assert.Equal(secondStartsAt + 0.5, DoneAt(f, second));
    }

    [Theory]
    [InlineData(typeof(CompositeAction))]
    [InlineData(typeof(ParallelActions))]
    public void An_empty_flow_action_is_done_at_once(Type type)
    {
        using var f = new Flow();
        var action = (ActionBase)f.W.Object("flow").AddComponent(type);

        action.InvokeStartAction();

        Assert.True(action.IsDone);
    }

    [Theory]
    [InlineData(true, 2.25)] // the 2 s child is seen done at the first quarter-second poll after 2 s
    [InlineData(false, 0.0)]
    public void ParallelActions_starts_every_child_at_once_and_with_WaitUntilDone_waits_for_all_of_them(bool waitUntilDone, double doneAt)
    {
        using var f = new Flow();
        var parallel = f.W.Add<ParallelActions>("Parallel");
        parallel.WaitUntilDone = waitUntilDone;
        var oneSecond = f.Step("One", 1);
        var twoSeconds = f.Step("Two", 2);
        parallel.actions.AddRange([oneSecond, null, twoSeconds]);
        parallel.SceneObject.SetActive(true);

        parallel.InvokeStartAction("p");

        Assert.Equal(0, oneSecond.WorkAt);
        Assert.Equal(0, twoSeconds.WorkAt);
        Assert.Equal("p", twoSeconds.Received);
        Assert.Equal(doneAt, DoneAt(f, parallel));
        if (!waitUntilDone)
            Assert.Equal(2, parallel.RunningRoutineCount); // its children still run on its scheduler
    }

    [Fact]
    public void ParallelActions_waits_for_the_done_flag_not_for_the_end_of_the_childs_routine()
    {
        using var f = new Flow();
        var parallel = f.W.Add<ParallelActions>("Parallel");
        var silent = f.Step("Silent", 0.5f);
        silent.NeverDone = true;
        parallel.actions.Add(silent);
        parallel.SceneObject.SetActive(true);

        parallel.InvokeStartAction();
        // The child's routine ends at 0.5 s without setting its flag. Ten times that span later
        // the parent must still be polling, which shows that the end of a routine does not count
        // as done.
        f.W.Seconds(5);

        Assert.Equal(1, parallel.RunningRoutineCount); // only the parallel action's own routine is left
        Assert.False(parallel.IsDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_default_WaitAction_waits_one_second_of_real_time_even_with_time_stopped(bool isRealTime)
    {
        using var f = new Flow();
        var wait = f.W.Add<WaitAction>("Wait");
        wait.isRealTime = isRealTime;
        wait.SceneObject.SetActive(true);
        // With scaled time stopped, a wait measured in scaled time would never end and DoneAt
        // would give infinity. Both rows expect 1.0, so the value of isRealTime does not alter the
        // result.
        Time.TimeScale = 0;

        wait.InvokeStartAction();

        Assert.Equal(1.0, DoneAt(f, wait));
    }

    [Fact]
    public void A_WaitAction_with_a_condition_polls_it_every_quarter_second_and_ignores_its_duration()
    {
        using var f = new Flow();
        var wait = f.W.Add<WaitAction>("Wait");
        wait.WaitDuration = 0.01f;
        var condition = f.Flag("C", false);
        wait.UntilTrueCondition = condition;
        wait.SceneObject.SetActive(true);

        wait.InvokeStartAction();
        // The polls at 0.25 and 0.5 s find the condition false. It turns true after about 0.6 s
        // and is noticed at the 0.75 s poll; the 0.01 s duration would have ended the wait long
        // before.
        f.W.Seconds(0.6);
        Assert.False(wait.IsDone);
        condition._isConditionTrue = true;

        Assert.Equal(0.75, DoneAt(f, wait));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ResetTriggerAction_resets_each_listed_trigger_and_passes_over_missing_ones(bool restartAswell)
    {
        using var f = new Flow();
        var first = f.Trigger("First", conditions: [f.Flag("C1", false)]);
        var second = f.Trigger("Second", conditions: [f.Flag("C2", false)]);
        // The ticks let the scheduler take up both triggers, and their false conditions keep them
        // from completing before the reset.
        f.Ticks(2);
        var reset = f.W.Add<ResetTriggerAction>("Reset");
        reset.RestartAswell = restartAswell;
        reset.TriggersToReset.AddRange([first, null, second]);
        reset.SceneObject.SetActive(true);

        reset.InvokeStartAction();

        Assert.True(reset.IsDone);
        Assert.False(first.IsActivated || first.IsStartStarted || second.IsActivated || second.IsStartStarted);
        // No tick runs between the reset and this check, so the requests are still in the
        // manager's list. RestartAswell decides which list receives them, and the order follows
        // TriggersToReset with the null left out.
        var requests = restartAswell ? f.Manager.triggerrestart : f.Manager.triggers;
        Assert.Equal([first, second], requests);
    }
}
