/*
 * Checks when a scripted action does its work, skips it or waits, depending on its condition type
 * and condition. A condition is read in two places: InvokeStartAction has a gate that can refuse
 * to start anything, and the common steps inside StartAction can skip or hold the work.
 * InvokeStartAction runs the routine on the action's own scheduler, while a Host component or a
 * trigger runs StartAction from outside, and that decides what a skip stops. Flow supplies the
 * world, the step actions and a journal of their work; a WorkAt of -1 means that the work has not
 * begun.
 */
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>The common start steps, the gate of InvokeStartAction and the skip path.</summary>
public class ActionGateTests
{
    /// <summary>An action gated by a condition: answer null leaves the condition empty.</summary>
    private static StepAction Gated(Flow f, ConditionTypes type, bool? answer, string name = "A")
    {
        var action = f.Step(name);
        action.conditionType = type;
        if (answer is bool value)
            action.ActionCondition = f.Flag(name + "Cond", value);
        return action;
    }

    /// <summary>
    /// Only a skip type whose condition gives the skipping answer prevents the work. A type value
    /// outside the named ones, such as 7, runs the work even though its condition is false.
    /// </summary>
    [Theory]
    [InlineData(ConditionTypes.NoCondition, false, true)]
    [InlineData(ConditionTypes.SkipIfConditionWrong, false, false)]
    [InlineData(ConditionTypes.SkipIfConditionWrong, true, true)]
    [InlineData(ConditionTypes.SkipIfConditionWrong, null, true)] // a missing condition switches gating off
    [InlineData(ConditionTypes.SkipIfConditionRight, true, false)]
    [InlineData(ConditionTypes.SkipIfConditionRight, false, true)]
    [InlineData(ConditionTypes.WaitForCondition, true, true)]
    [InlineData((ConditionTypes)7, false, true)]
    public void The_common_start_steps_run_or_skip_the_work_and_leave_the_action_done_either_way(ConditionTypes type, bool? answer, bool works)
    {
        using var f = new Flow();
        var action = Gated(f, type, answer);
        var host = f.W.Object("host").AddComponent<Host>();

        // StartRoutine runs the routine at once up to its first wait, so work that is let through
        // is stamped with time 0 before any frame has run.
        host.StartRoutine(action.StartAction(null));

        Assert.Equal(works, action.WorkAt == 0);
        Assert.True(action.IsStarted);
        Assert.True(action.IsDone);
        Assert.True(action.ResumedAfterCommonSteps); // the caller's routine is not the action's own
    }

    [Fact]
    public void A_skipped_start_action_counts_as_done_stops_its_own_routines_and_the_trigger_goes_on()
    {
        using var f = new Flow();
        var skipped = Gated(f, ConditionTypes.SkipIfConditionWrong, true, "Skipped");
        skipped.Seconds = 10;
        skipped.InvokeStartAction(); // an earlier run on the action's own scheduler, still waiting
        Assert.Equal(1, skipped.RunningRoutineCount);
        // The condition turns false only after the first run has passed it, so the trigger's start
        // is the one that skips. The journal is cleared to drop the first run's entry.
        skipped.ActionCondition!._isConditionTrue = false;
        f.Journal.Clear();

        // The skipped action still has ten seconds to wait from its earlier run. It must end up
        // done with no routine left, or the trigger would not reach Next within one tick.
        var t = f.Trigger("T", start: [skipped, f.Step("Next")]);
        f.Ticks(1);

        Assert.Equal(["Next work", "Next end"], f.Journal);
        Assert.True(skipped.IsDone);
        Assert.Equal(0, skipped.RunningRoutineCount);
        Assert.True(t.IsActivated);
    }

    [Theory]
    [InlineData(true, false)] // on its own scheduler the caller is stopped with the rest
    [InlineData(false, true)] // from another routine the caller resumes, finds IsDone and ends
    public void The_skip_path_stops_the_calling_routine_only_when_it_runs_on_the_actions_own_scheduler(bool invoked, bool resumes)
    {
        using var f = new Flow();
        // When invoked, the gate takes true and lets the start through, then the common steps take
        // false and skip. A start from the host bypasses the gate, so one answer is enough. A
        // further read would throw on the empty queue, and the check below shows that none is left
        // over.
        var answers = new Queue<bool>(invoked ? [true, false] : [false]); // the gate reads first, then the common steps
        var action = f.Step("A");
        action.conditionType = ConditionTypes.SkipIfConditionWrong;
        action.ActionCondition = f.Func("C", answers.Dequeue);

        if (invoked)
            action.InvokeStartAction();
        else
            f.W.Object("host").AddComponent<Host>().StartRoutine(action.StartAction(null));

        Assert.Empty(answers);
        Assert.Equal(resumes, action.ResumedAfterCommonSteps);
        Assert.True(action.IsDone);
        Assert.Equal(-1, action.WorkAt);
        Assert.Equal(0, action.RunningRoutineCount);
    }

    /// <summary>
    /// A refusal at the gate differs from a skip in the common steps: the action is not marked as
    /// started, and IsDone keeps its earlier value in both directions instead of becoming true.
    /// </summary>
    [Theory]
    [InlineData(ConditionTypes.SkipIfConditionRight, true, false)]
    [InlineData(ConditionTypes.SkipIfConditionRight, true, true)]
    [InlineData(ConditionTypes.SkipIfConditionWrong, false, false)]
    [InlineData(ConditionTypes.SkipIfConditionWrong, false, true)]
    public void InvokeStartAction_with_a_gate_that_skips_starts_nothing_and_keeps_the_previous_flags(ConditionTypes type, bool answer, bool doneBefore)
    {
        using var f = new Flow();
        var action = Gated(f, type, answer);
        action.IsDone = doneBefore;

        action.InvokeStartAction("p");

        Assert.Equal(doneBefore, action.IsDone);
        Assert.False(action.IsStarted);
        Assert.Equal(0, action.RunningRoutineCount);
        Assert.Empty(f.Journal);
    }

    [Theory]
    [InlineData(ConditionTypes.SkipIfConditionRight, false, true)]
    [InlineData(ConditionTypes.SkipIfConditionWrong, true, true)]
    [InlineData(ConditionTypes.NoCondition, false, true)]
    [InlineData(ConditionTypes.WaitForCondition, false, false)] // started, and held by the common steps
    public void InvokeStartAction_with_a_gate_that_passes_starts_the_action_on_its_own_scheduler(ConditionTypes type, bool answer, bool worksAtOnce)
    {
        using var f = new Flow();
        var action = Gated(f, type, answer);
        // The one-second length keeps the routine alive, so it can be counted right after the
        // call. IsDone is set beforehand to show that the start clears it.
        action.Seconds = 1;
        action.IsDone = true;

        action.InvokeStartAction("p");

        Assert.True(action.IsStarted);
        Assert.False(action.IsDone);
        Assert.Equal(1, action.RunningRoutineCount);
        // The work stores the parameter, so a null here means that the common steps are still
        // holding the action back.
        Assert.Equal(worksAtOnce ? "p" : null, action.Received);
    }

    /// <summary>
    /// Polls fall at 0, 0.25, 0.5 and so on. A condition that turns true at 1 + 3/64 s or at 1.25 -
    /// 1/64 s is therefore seen at 1.25 s. These times are exact multiples of the 1/64 second
    /// frame, so the doubles can be compared without a tolerance.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]            // true at the start: the first reading is immediate
    [InlineData(1.0, 1.25)]           // turned true right after the poll at 1 s
    [InlineData(1.0 + 3 / 64.0, 1.25)]
    [InlineData(1.25 - 1 / 64.0, 1.25)]
    public void WaitForCondition_begins_the_work_at_the_first_quarter_second_poll_after_the_condition_turns_true(double trueAt, double workAt)
    {
        using var f = new Flow();
        var action = Gated(f, ConditionTypes.WaitForCondition, false);
        if (trueAt == 0)
            action.ActionCondition!._isConditionTrue = true;

        action.InvokeStartAction();
        if (trueAt > 0)
        {
            f.W.Seconds(trueAt);
            Assert.Equal(-1, action.WorkAt);
            action.ActionCondition!._isConditionTrue = true;
        }
        f.W.Seconds(1);

        Assert.Equal(workAt, action.WorkAt);
    }

    /// <summary>
    /// Five frames run, so a flag that was not cleared would show up as more than one run. A
    /// disabled action does not look at the flag and leaves it set.
    /// </summary>
    [Theory]
    [InlineData(true, 1, false)]
    [InlineData(false, 0, true)]
    public void The_Restart_flag_of_an_enabled_action_starts_it_once_at_its_next_frame_and_is_cleared(bool enabled, int runs, bool flagAfter)
    {
        using var f = new Flow();
        var action = f.Step("A");
        action.Enabled = enabled;
        action.Restart = true;

        f.W.Frames(5);

        Assert.Equal(runs, f.Count("A work"));
        Assert.Equal(flagAfter, action.Restart);
        Assert.Null(action.Received);
    }

    public static TheoryData<string, string?> Invocations => new()
    {
        { "parameters", "p" },
        { "none", null },
        { "restart", null },
    };

    [Theory]
    [MemberData(nameof(Invocations))]
    public void The_invocations_hand_over_their_parameter_object(string how, string? expected)
    {
        using var f = new Flow();
        var action = f.Step("A");
        // The old value makes the null cases meaningful: the work has to overwrite it with null
        // and not just leave the field alone.
        action.Received = "stale";

        switch (how)
        {
            case "parameters": action.InvokeStartAction("p"); break;
            case "none": action.InvokeStartAction(); break;
            default: action.InvokeRestart(); break;
        }

        Assert.Equal(expected, action.Received);
    }

    [Fact]
    public void InvokeStartAction_on_an_inactive_object_starts_nothing()
    {
        using var f = new Flow();
        var action = f.Step("A", active: false);

        action.InvokeStartAction();

        Assert.False(action.IsStarted);
        Assert.Empty(f.Journal);
    }

    [Fact]
    public void A_new_start_clears_IsDone_at_once_and_ResetAction_clears_the_flags_without_stopping_the_run()
    {
        using var f = new Flow();
        var action = f.Step("A", 0.5f);
        action.InvokeStartAction();
        f.W.Seconds(0.5);
        Assert.True(action.IsDone);

        action.InvokeStartAction();
        Assert.False(action.IsDone);

        // The reset touches only the flags. The second run, started at 0.5 s, goes on and sets
        // IsDone again when it ends at 1 s.
        action.ResetAction();
        Assert.False(action.IsStarted || action.IsDone);
        Assert.Equal(1, action.RunningRoutineCount);
        f.W.Seconds(0.5);
        Assert.True(action.IsDone);
    }
}
