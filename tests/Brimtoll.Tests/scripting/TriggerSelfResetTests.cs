/*
 * Runs a trigger whose own action list holds a ResetTriggerAction aimed at that trigger. Flow
 * supplies the world, the scheduler ticks and a journal of the work each step does. A step called
 * Rest stands behind the reset in each pass, so a count of zero for it shows that the running
 * routine was cut off. The first test leaves the reset at its restarting default, the second turns
 * the restart off and starts the trigger again by hand.
 */
namespace Brimtoll.Tests.Scripting;

/// <summary>
/// A trigger reset by one of its own actions: the reset stops the routine that runs the action, whether
/// the action runs in the routine's first step (no wait before it) or later.
/// </summary>
public class TriggerSelfResetTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_trigger_restarted_by_its_own_action_runs_again_and_skips_the_rest_of_that_pass(bool fromStartActions, bool waitBefore)
    {
        using var f = new Flow();
        var reset = f.W.Add<ResetTriggerAction>("Reset");
        var rest = f.Step("Rest");
        var counted = f.Step("Counted");
        ActionBase?[] pass = waitBefore ? [counted, f.Step("Pause", 0.5f), reset, rest] : [counted, reset, rest];
        var t = fromStartActions ? f.Trigger("T", start: pass) : f.Trigger("T", completed: pass);
        // The reset can only be aimed now: the trigger is built from a list that already contains
        // the reset.
        reset.TriggersToReset.Add(t);

        f.Ticks(12);

        Assert.Equal(0, f.Count("Rest work"));
        // One run gives a count of 1, so 2 or more proves that the pass began anew.
        Assert.True(f.Count("Counted work") >= 2, string.Join(", ", f.Journal));
        Assert.False(t.IsDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_removed_by_its_own_completed_action_leaves_the_lists_with_clear_flags_and_can_be_started_again(bool waitBefore)
    {
        using var f = new Flow();
        var reset = f.W.Add<ResetTriggerAction>("Reset");
        reset.RestartAswell = false;
        var rest = f.Step("Rest");
        ActionBase?[] completed = waitBefore ? [f.Step("Pause", 0.5f), reset, rest] : [reset, rest];
        var t = f.Trigger("T", start: [f.Step("Begin")], completed: completed);
        reset.TriggersToReset.Add(t);

        f.Ticks(6);
        Assert.Equal("none", f.Stage(t));
        Assert.False(t.IsActivated || t.IsDone || t.IsStartStarted || t.IsCompleteStarted);
        Assert.Equal(0, f.Count("Rest work"));

        t.StartTrigger();
        f.Ticks(1);
        // One "Begin work" comes from the first run and one from the run after StartTrigger.
        Assert.Equal(2, f.Count("Begin work"));
    }
}
