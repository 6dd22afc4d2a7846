/*
 * Drives triggers through the scheduler tick by tick and checks which of its lists they sit in and
 * which of their actions ran. Each test builds its own Flow, which supplies the scheduler, steps
 * and conditions, advances time with Ticks and names a trigger's lists with Stage. A trigger
 * normally goes from the starting list to the waiting list and, once its conditions hold, to the
 * finishing list. Enlisting changes the starting list at once, whereas restart and removal
 * requests are queued in triggerrestart and triggers until the next tick. Several tests also edit
 * the lists directly, to check that the scheduler does not rely on outdated knowledge of their
 * contents.
 */
namespace Brimtoll.Tests.Scripting;

/// <summary>What activation, deactivation and the request lists do to a trigger's run.</summary>
public class TriggerLifecycleTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)] // the scheduler has no handle yet while the routine's first step runs
    public void A_trigger_deactivated_while_its_start_actions_run_loses_its_routine_and_stays_stuck_in_the_starting_list(bool global, bool inFirstStep)
    {
        using var f = new Flow();
        var off = f.Step("Off");
        // The object goes off either from inside the first start action, through off.Work, or from
        // the test half a second into the Slow step, when the routine is already suspended.
        var t = f.Trigger("T", start: inFirstStep ? [off, f.Step("Next")] : [f.Step("Slow", 1), f.Step("Next")], global: global);
        if (inFirstStep)
            off.Work = () => t.SceneObject.SetActive(false);
        f.Ticks(1);
        if (!inFirstStep)
        {
            f.W.Seconds(0.5);
            t.SceneObject.SetActive(false);
        }
        Assert.False(t.IsActivated);
        // A global trigger's routine runs on the scheduler, next to the scheduler's own tick loop,
        // so one is subtracted there; otherwise the routine is counted on the trigger itself.
        Assert.Equal(0, global ? f.Manager.RunningRoutineCount - 1 : t.RunningRoutineCount);

        t.SceneObject.SetActive(true);
        f.Ticks(8);
        // Reactivation does not resume the lost routine, and IsStartStarted is still set, so the
        // ticks do not launch the start actions again and Next is not reached.
        Assert.Equal("starting", f.Stage(t));
        Assert.True(t.IsStartStarted);
        Assert.False(t.IsActivated);
        Assert.Equal(0, f.Count("Next work"));
    }

    [Fact]
    public void A_done_trigger_enlisted_again_by_activation_sits_in_the_starting_list_without_effect()
    {
        using var f = new Flow();
        var t = f.Trigger("T", start: [f.Step("Begin")]);
        f.Ticks(3);
        Assert.True(t.IsDone);
        Assert.Equal("none", f.Stage(t));

        t.SceneObject.SetActive(false);
        t.SceneObject.SetActive(true);
        f.Ticks(4);

        // Activation enlists the trigger although it is done, but the ticks pass over it: Begin
        // keeps its single run from before.
        Assert.Equal("starting", f.Stage(t));
        Assert.Equal(1, f.Count("Begin work"));
        t.StartTrigger(); // ignored while done
        Assert.Single(f.Manager.TriggersStarting);
    }

    [Fact]
    public void A_trigger_that_fires_while_its_object_is_off_gets_only_the_first_step_of_its_completed_actions()
    {
        using var f = new Flow();
        var condition = f.Flag("C", false);
        var after = f.Step("After");
        var t = f.Trigger("T", conditions: [condition], completed: [f.Step("First"), f.Step("Slow", 1), after]);
        f.Ticks(2);
        Assert.Equal("waiting", f.Stage(t));

        t.SceneObject.SetActive(false);
        condition._isConditionTrue = true;
        f.Ticks(1);

        // The journal ends with "Slow work" and has no "Slow end": the completed actions ran up to
        // their first wait and were not resumed.
        Assert.Equal(["First work", "First end", "Slow work"], f.Journal);
        Assert.False(t.SceneObject.ActiveSelf);
        Assert.True(t.IsCompleteStarted);
        Assert.False(t.IsDone);
        Assert.False(t.IsActivated);
        Assert.Equal("starting+finishing", f.Stage(t)); // the activation hook enlisted it again

        f.Ticks(8);
        // WorkAt is still -1 because the work of After has not run, even eight ticks later.
        Assert.Equal(-1, after.WorkAt);
        Assert.Equal("starting+finishing", f.Stage(t));
    }

    [Fact]
    public void Restarting_an_armed_trigger_resets_it_at_once_and_reruns_its_start_actions_two_ticks_later()
    {
        using var f = new Flow();
        var begin = f.Step("Begin");
        var condition = f.Func("C", () => false);
        var t = f.Trigger("T", start: [begin], conditions: [condition]);
        f.Ticks(2);
        Assert.Equal("waiting", f.Stage(t));

        t.RestartTrigger(true);
        // These checks come before any tick, so the reset of the trigger, its actions and its
        // conditions has to happen inside the call; just the list change is queued.
        Assert.False(t.IsActivated || t.IsDone || t.IsStartStarted || t.IsCompleteStarted);
        Assert.False(begin.IsDone || begin.IsStarted);
        Assert.Contains("C reset", f.Journal);

        // The first tick carries out the request and puts the trigger into the starting list; its
        // start actions wait for the next tick's walk of that list, so Begin still counts 1 here.
        f.Ticks(1);
        Assert.Equal("starting", f.Stage(t));
        Assert.Equal(1, f.Count("Begin work"));

        f.Ticks(1);
        Assert.Equal(2, f.Count("Begin work"));
        Assert.True(t.IsActivated);
    }

    [Fact]
    public void Removing_a_trigger_takes_it_out_of_every_list_and_StartTrigger_enlists_it_again()
    {
        using var f = new Flow();
        var t = f.Trigger("T", start: [f.Step("Begin")], conditions: [f.Flag("C", false)]);
        f.Ticks(2);

        // With false the call asks for removal, with true for a restart.
        t.RestartTrigger(false);
        Assert.Equal("waiting", f.Stage(t)); // the list change waits for the tick
        f.Ticks(1);
        Assert.Equal("none", f.Stage(t));

        t.StartTrigger();
        f.Ticks(1);
        Assert.Equal(2, f.Count("Begin work"));
    }

    [Fact]
    public void The_removal_stage_runs_before_the_restart_stage()
    {
        using var f = new Flow();
        var t = f.Trigger("T", conditions: [f.Flag("C", false)]);
        f.Ticks(2);

        // The requests are made in the opposite order to the stages. If the restart were handled
        // first, the removal would take the trigger out again and the stage would be "none".
        f.Manager.RestartTrigger(t);
        f.Manager.RemoveTrigger(t);
        f.Ticks(1);

        Assert.Equal("starting", f.Stage(t));
    }

    [Fact]
    public void Enlisting_is_deduplicated_but_restart_and_removal_requests_are_not()
    {
        using var f = new Flow();
        var t = f.Trigger("T", active: false);
        f.Manager.EnlistTrigger(t);
        f.Manager.EnlistTrigger(t);
        Assert.Single(f.Manager.TriggersStarting);

        f.Manager.RestartTrigger(t);
        f.Manager.RestartTrigger(t);
        f.Manager.RemoveTrigger(t);
        f.Manager.RemoveTrigger(t);
        Assert.Equal(2, f.Manager.triggerrestart.Count);
        Assert.Equal(2, f.Manager.triggers.Count);

        f.Ticks(1);
        Assert.Single(f.Manager.TriggersStarting); // each restart entry removes before it appends
        Assert.Empty(f.Manager.triggerrestart);
        Assert.Empty(f.Manager.triggers);
    }

    [Fact]
    public void Enlisting_adds_exactly_what_is_not_in_the_starting_list_whatever_ticks_and_other_code_did_to_it()
    {
        using var f = new Flow();
        // One leaves the starting list in the tick that a restart brings another into it: the same length, other triggers.
        var leaving = f.Trigger("leaving", conditions: [f.Flag("never", false)]);
        var coming = f.Trigger("coming", active: false);
        f.Ticks(1);
        // Shows the scheduler a starting list of one entry. The next tick swaps that entry for
        // another, so the length stays 1 and a duplicate check that went by length would take
        // leaving for still listed.
        f.Manager.EnlistTrigger(leaving);
        Assert.Equal([leaving], f.Manager.TriggersStarting);
        f.Manager.RestartTrigger(coming);
        f.Ticks(1);
        Assert.Equal(("waiting", "starting"), (f.Stage(leaving), f.Stage(coming)));
        f.Manager.EnlistTrigger(coming);
        f.Manager.EnlistTrigger(leaving);
        Assert.Equal([coming, leaving], f.Manager.TriggersStarting);

        // A fixed seed makes a failing sequence repeatable.
        var random = new Random(32);
        // Flags 0, 3, 6 and 9 hold, so their triggers can fire, while the others stay waiting.
        // Triggers with even numbers start active and odd ones inactive, which gives the steps
        // below a mix of listed and unlisted triggers.
        var flags = Enumerable.Range(0, 12).Select(n => f.Flag("C" + n, n % 3 == 0)).ToArray();
        var pool = Enumerable.Range(0, 12).Select(n => f.Trigger("T" + n, conditions: [flags[n]], active: n % 2 == 0)).ToArray();
        for (int step = 0; step < 400; step++)
        {
            var t = pool[random.Next(pool.Length)];
            var list = f.Manager.TriggersStarting;
            // Numbers 5 to 7 go to the default case, and so do 2 and 4 when the list is empty, so
            // enlisting is the most frequent step.
            switch (random.Next(8))
            {
                case 0:
                    f.Ticks(1);
                    break;
                case 1:
                    f.Manager.RestartTrigger(t);
                    break;
                // Other code's edits: taking out, and putting in by way of another list.
                case 2 when list.Count > 0:
                    list.RemoveAt(random.Next(list.Count));
                    break;
                case 3:
                    // May put in a second copy of t, so the lists that follow can hold duplicates.
                    f.Manager.TriggersStarting = [.. list, t];
                    break;
                case 4 when list.Count > 0:
                    // Replaces an entry and then the list object: the length is unchanged, but the
                    // contents and the instance may both differ.
                    list[random.Next(list.Count)] = t;
                    f.Manager.TriggersStarting = [.. list];
                    break;
                default:
                    // Copied before the call, since EnlistTrigger may change the very list that
                    // list refers to.
                    var expected = list.Contains(t) ? [.. list] : list.Append(t).ToList();
                    f.Manager.EnlistTrigger(t);
                    Assert.Equal(expected, f.Manager.TriggersStarting);
                    break;
            }
        }
    }

    [Fact]
    public void A_batch_of_requests_with_repeats_and_unlisted_triggers_changes_only_what_each_request_names()
    {
        using var f = new Flow();
        var t = Enumerable.Range(0, 8).Select(n => f.Trigger("T" + n, conditions: [f.Flag("C" + n, false)])).ToArray();
        var unlisted = f.Trigger("U", active: false);
        f.Ticks(2);
        string Names(List<TriggerBase> list) => string.Join(" ", list.Select(x => x.SceneObject.Name));
        // The order is reversed because the scheduler walks the starting list from last to first
        // and appends each trigger to the waiting list as it goes.
        Assert.Equal("T7 T6 T5 T4 T3 T2 T1 T0", Names(f.Manager.TriggersWaiting));

        foreach (var restart in new[] { t[1], t[3], t[3], t[5], unlisted, t[1] })
            f.Manager.RestartTrigger(restart);
        foreach (var remove in new[] { t[6], t[6], t[7], unlisted, t[0] })
            f.Manager.RemoveTrigger(remove);
        f.Ticks(1);

        // Removals first; then each restart request, from the last to the first, takes its trigger out and appends it,
        // so a repeated one ends up where its earliest request put it.
        Assert.Equal("T4 T2", Names(f.Manager.TriggersWaiting));
        // Taken from the last request, the starting list grows as T1, then T1 U, T1 U T5 and T1 U
        // T5 T3. The second T3 changes nothing, and the earliest T1 request moves T1 to the end,
        // giving U T5 T3 T1. U's removal found nothing to remove, and its restart still enlists
        // it.
        Assert.Equal("U T5 T3 T1", Names(f.Manager.TriggersStarting));
        Assert.Empty(f.Manager.TriggersFinishing);
        Assert.Empty(f.Manager.triggers);
        Assert.Empty(f.Manager.triggerrestart);
    }

    /// <summary>
    /// The request count is 1 or 6 so that both a single request and a batch are covered; just the
    /// first of the requested triggers is slipped into the waiting list.
    /// </summary>
    [Theory]
    [InlineData("add", 1, false)]
    [InlineData("add", 6, false)]
    [InlineData("insert", 1, false)]
    [InlineData("insert", 6, false)]
    [InlineData("set", 1, false)]
    [InlineData("set", 6, false)]
    [InlineData("add twice", 6, false)]
    [InlineData("new list", 1, false)]
    [InlineData("new list", 6, false)]
    [InlineData("add", 1, true)]
    [InlineData("insert", 6, true)]
    [InlineData("set", 6, true)]
    [InlineData("add twice", 6, true)]
    [InlineData("new list", 6, true)]
    public void A_request_takes_its_trigger_out_of_a_waiting_list_changed_behind_the_scheduler(string change, int requests, bool removal)
    {
        using var f = new Flow();
        var t = Enumerable.Range(0, 8).Select(n => f.Trigger("T" + n, conditions: [f.Flag("C" + n, false)])).ToArray();
        // Their conditions never hold, so a copy in the waiting list stays there through the walk.
        var others = Enumerable.Range(0, requests).Select(n => f.Trigger("U" + n, conditions: [f.Flag("D" + n, false)], active: false)).ToArray();
        f.Ticks(2);
        // A first restart of triggers in no list lets the scheduler learn what the waiting list holds.
        foreach (var other in others)
            f.Manager.RestartTrigger(other);
        f.Ticks(1);
        // Takes the restarted triggers out of the starting list, so that a copy found later comes
        // from the change below or from the second batch of requests.
        f.Manager.TriggersStarting.Clear();
        string Names(List<TriggerBase> list) => string.Join(" ", list.Select(x => x.SceneObject.Name));
        Assert.Equal("T7 T6 T5 T4 T3 T2 T1 T0", Names(f.Manager.TriggersWaiting));

        var moved = others[0];
        var waiting = f.Manager.TriggersWaiting;
        switch (change)
        {
            case "add": waiting.Add(moved); break;
            case "insert": waiting.Insert(2, moved); break;
            // Index 5 holds T2, which is overwritten and therefore missing from the expected list
            // too; the length stays 8.
            case "set": waiting[5] = moved; break;
            case "add twice": waiting.Add(moved); waiting.Insert(0, moved); break;
            case "new list": f.Manager.TriggersWaiting = [.. waiting, moved]; break;
        }
        var expected = new List<TriggerBase>(f.Manager.TriggersWaiting);
        // Remove takes out the first copy and leaves a second one. For "add twice" the copy at the
        // front goes and the one at the end stays, because one request removes one entry.
        expected.Remove(moved);
        foreach (var other in others)
        {
            if (removal)
                f.Manager.RemoveTrigger(other);
            else
                f.Manager.RestartTrigger(other);
        }
        f.Ticks(1);

        Assert.Equal(Names(expected), Names(f.Manager.TriggersWaiting));
        // Restart requests are handled from last to first, so six of them give U5 U4 U3 U2 U1 U0.
        Assert.Equal(removal ? "" : string.Join(" ", others.Reverse().Select(x => x.SceneObject.Name)), Names(f.Manager.TriggersStarting));
    }

    [Fact]
    public void The_waiting_list_is_counted_once_while_only_the_scheduler_edits_it_and_again_after_an_entry_is_replaced_behind_it()
    {
        using var f = new Flow();
        var t = Enumerable.Range(0, 8).Select(n => f.Trigger("T" + n, conditions: [f.Flag("C" + n, false)])).ToArray();
        var gate = f.Flag("G", false);
        var looping = f.Trigger("P", conditions: [gate]);
        var unlisted = f.Trigger("U", conditions: [f.Flag("E", false)], active: false);
        f.Ticks(2);
        string Names(List<TriggerBase> list) => string.Join(" ", list.Select(x => x.SceneObject.Name));

        // Requests of a trigger in no waiting list, while the scheduler itself moves another one out of the
        // waiting list and back: the counts it keeps stay good, so the list is passed over once only.
        for (int round = 0; round < 4; round++)
        {
            f.Manager.RestartTrigger(unlisted);
            // The gate is open in rounds 0 and 2 and closed in 1 and 3, so P alternately fires, to
            // be restarted once done, and waits.
            gate._isConditionTrue = round % 2 == 0;
            f.Ticks(1);
            if (looping.IsDone)
                f.Manager.RestartTrigger(looping);
            f.Ticks(1);
        }
        Assert.Equal(1, f.Manager.WaitingRecounts);
        // P is left out because its place depends on when it last came back; the other eight must
        // have kept their order.
        Assert.Equal("T7 T6 T5 T4 T3 T2 T1 T0", Names(f.Manager.TriggersWaiting.Where(x => x != looping).ToList()));

        // Overwrites an entry without changing the length, so the kept counts are wrong although
        // the list looks the same size. The request that follows must find the new entry, at the
        // cost of a second count.
        f.Manager.TriggersWaiting[3] = unlisted;
        f.Ticks(1);
        f.Manager.RestartTrigger(unlisted);
        f.Ticks(1);

        Assert.Equal(2, f.Manager.WaitingRecounts);
        Assert.DoesNotContain(unlisted, f.Manager.TriggersWaiting);
    }

    [Fact]
    public void A_trigger_in_the_waiting_lists_of_two_schedulers_is_restarted_out_of_each_by_its_own_requests()
    {
        using var f = new Flow();
        var first = f.Manager;
        var t = f.Trigger("T", conditions: [f.Flag("C", false)]);
        var kept = f.Trigger("K", conditions: [f.Flag("D", false)]);
        var unlisted = f.Trigger("U", conditions: [f.Flag("E", false)], active: false);
        f.Ticks(2);
        first.RestartTrigger(unlisted); // the first scheduler learns what its waiting list holds
        f.Ticks(1);
        string Names(List<TriggerBase> list) => string.Join(" ", list.Select(x => x.SceneObject.Name));
        Assert.Equal("K T", Names(first.TriggersWaiting));

        var second = f.W.Add<TriggerManager>("second");
        // The same tick length as the first scheduler, so one f.Ticks(1) advances both.
        second.UpdateRate = (float)Flow.Tick;
        second.SceneObject.SetActive(true);
        // Filled after activation, because activating a scheduler empties its lists. Activation
        // also publishes this one as myInstance, so the requests below are made on a chosen
        // scheduler and not through the trigger.
        second.TriggersWaiting.Add(kept);
        second.TriggersWaiting.Add(t);
        second.RestartTrigger(t);
        f.Ticks(1);
        Assert.Equal("K", Names(second.TriggersWaiting));
        Assert.Equal("T", Names(second.TriggersStarting));
        Assert.Equal("K T", Names(first.TriggersWaiting));

        first.RestartTrigger(t);
        f.Ticks(1);
        Assert.Equal("K", Names(first.TriggersWaiting));
        // Contains rather than an exact list, because U was restarted into this starting list
        // earlier.
        Assert.Contains(t, first.TriggersStarting);
        second.RestartTrigger(kept);
        f.Ticks(1);
        Assert.DoesNotContain(kept, second.TriggersWaiting);
        Assert.Equal(1, first.TriggersWaiting.Count(x => x == kept));
    }

    [Fact]
    public void Each_activation_of_the_scheduler_publishes_it_and_forgets_every_enlisted_trigger()
    {
        using var f = new Flow();
        Assert.Same(f.Manager, TriggerManager.myInstance);
        var t = f.Trigger("T", conditions: [f.Flag("C", false)]);
        f.Ticks(2);
        var removals = f.Manager.triggers;

        f.Manager.SceneObject.SetActive(false);
        // Cleared by hand so that the check below proves that the activation itself sets it again.
        TriggerManager.myInstance = null;
        f.Manager.SceneObject.SetActive(true);

        Assert.Same(f.Manager, TriggerManager.myInstance);
        Assert.Equal("none", f.Stage(t));
        Assert.Same(removals, f.Manager.triggers); // the removal list is the one the scene loaded
        Assert.Equal(256, f.Manager.TriggersWaiting.Capacity);
    }

    [Fact]
    public void Disabling_and_enabling_the_scheduler_leaves_a_single_tick_loop()
    {
        using var f = new Flow();
        f.Manager.Enabled = false;
        Assert.Equal(0, f.Manager.RunningRoutineCount);
        f.Manager.Enabled = true;
        Assert.Equal(1, f.Manager.RunningRoutineCount);

        var t = f.Trigger("T");
        f.Ticks(1);
        Assert.True(t.IsActivated);
        // A second loop would have ticked the trigger again and taken it out of the starting list.
        Assert.Equal("starting", f.Stage(t)); // one tick, not two
    }

    [Fact]
    public void Without_a_scheduler_a_trigger_logs_an_error_instead_of_failing()
    {
        using var f = new Flow();
        f.Manager.SceneObject.Destroy();
        TriggerManager.myInstance = null;

        var t = f.Trigger("T");
        // Set by hand so that the last check can tell that the reset took place even though the
        // request had no scheduler to go to.
        t.IsDone = true;
        t.RestartTrigger(true);

        // One error comes from the activation trying to enlist the trigger, the other from the
        // restart request.
        Assert.Equal(["No trigger scheduler is active for T (TriggerBase)", "No trigger scheduler is active for T (TriggerBase)"], f.W.Log.Errors);
        Assert.False(t.IsDone);
    }
}
