/*
 * Builds small triggers with Flow, advances the world by frames or scheduler ticks, and checks
 * which of the manager's three lists each trigger is in. A trigger is armed in the starting list,
 * tested in the waiting list and runs its completed actions from the finishing list. The lists are
 * walked in that order within a tick, so a trigger can pass through more than one of them in a
 * single tick. Steps record the time of their work in WorkAt, which stays -1 until they run, and
 * write to a shared journal that shows the order of events. Some tests call the trigger's passes
 * directly, without the scheduler.
 */
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>How one tick moves triggers through the starting, waiting and finishing lists.</summary>
public class TriggerTickTests
{
    [Fact]
    public void An_empty_trigger_is_armed_on_the_first_tick_done_on_the_second_and_gone_on_the_third()
    {
        using var f = new Flow();
        var t = f.Trigger("T");
        Assert.Equal("starting", f.Stage(t));

        // Stops one frame short of the first tick, so that the single frame below is the one that
        // arms the trigger.
        f.W.Frames(Flow.FramesPerTick - 1);
        Assert.False(t.IsStartStarted); // the first tick comes UpdateRate seconds after activation, not at once

        f.W.Frames(1);
        Assert.True(t.IsStartStarted && t.IsActivated);
        Assert.Equal("starting", f.Stage(t)); // armed in this tick, moved on the next

        f.Ticks(1);
        Assert.True(t.IsDone && t.IsCompleteStarted);
        Assert.False(t.IsActivated);
        Assert.Equal("finishing", f.Stage(t));

        f.Ticks(1);
        Assert.Equal("none", f.Stage(t));
    }

    [Theory]
    [InlineData(0f, 2)]   // armed within tick 1, fires at tick 2
    [InlineData(0.3f, 3)] // start action ends at 0.55 s, between ticks 2 and 3
    public void Conditions_that_hold_when_the_start_actions_end_fire_in_the_next_tick_itself(float startSeconds, int fireTick)
    {
        using var f = new Flow();
        var done = f.Step("Done");
        var t = f.Trigger("T", start: [f.Step("Begin", startSeconds)], conditions: [f.Flag("C", true)], completed: [done]);

        // Checking one tick early as well as at fireTick pins the exact tick. With 0.3 s the start
        // action begins at 0.25 s and ends at 0.55 s, so the tick at 0.5 s is too soon and the one
        // at 0.75 s fires.
        f.Ticks(fireTick - 1);
        Assert.Equal(-1, done.WorkAt);

        f.Ticks(1);
        Assert.Equal(fireTick * Flow.Tick, done.WorkAt); // waiting, tested, finishing and started in one tick
        Assert.Equal("finishing", f.Stage(t));
    }

    [Fact]
    public void A_trigger_waits_until_every_condition_holds_and_fires_at_the_following_tick()
    {
        using var f = new Flow();
        var late = f.Flag("Late", false);
        var done = f.Step("Done");
        var t = f.Trigger("T", conditions: [f.Flag("Early", true), late], completed: [done]);

        f.Ticks(4);
        Assert.Equal("waiting", f.Stage(t));
        late._isConditionTrue = true;
        // The condition turns true just after tick 4. Three frames do not reach another tick, so
        // nothing evaluates it until tick 5.
        f.W.Frames(3);
        Assert.Equal(-1, done.WorkAt);
        f.Ticks(1);
        Assert.Equal(5 * Flow.Tick, done.WorkAt);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missing_condition_is_logged_with_its_index_on_every_tick_and_the_trigger_never_fires(bool destroyed)
    {
        using var f = new Flow();
        var gone = f.Flag("Gone", true);
        var last = f.Func("Last", () =>
        {
            f.Journal.Add("Last read");
            return true;
        });
        var done = f.Step("Done");
        var t = f.Trigger("T", conditions: [f.Flag("First", true), destroyed ? gone : null, last], completed: [done]);
        // Destroyed only after the trigger was built, so the list holds a reference to a destroyed
        // condition instead of null. Both forms must count as missing and give the same line.
        if (destroyed)
            gone.SceneObject.Destroy();

        f.Ticks(5); // tick 1 arms it; ticks 2..5 evaluate it

        var line = "Trigger condition went missing! index: 1 name: T : T (Transform)";
        Assert.Equal(4, f.W.Log.Infos.Count(l => l == line));
        Assert.Equal(4, f.Count("Last read")); // the conditions after the missing one are still read
        Assert.Equal("waiting", f.Stage(t));
        Assert.Equal(-1, done.WorkAt);
    }

    // Codes: t/f a plain condition holding or not, T/F the same inverted (stored the other way), d/e a derived one
    // answering true/false, x a missing entry.
    [Theory]
    [InlineData("ttt", true)]
    [InlineData("ttf", false)]
    [InlineData("TTt", true)]
    [InlineData("tFt", false)]
    [InlineData("dtt", true)]
    [InlineData("tdt", true)]
    [InlineData("tet", false)]
    [InlineData("ftd", false)]
    [InlineData("txt", false)]
    [InlineData("xdt", false)]
    [InlineData("dxd", false)]
    [InlineData("", true)]
    public void A_pass_over_plain_derived_inverted_and_missing_conditions_reads_each_present_one_once_in_order(string codes, bool holds)
    {
        using var f = new Flow();
        var conditions = new List<ConditionBase?>();
        var expected = new List<string>();
        for (int n = 0; n < codes.Length; n++)
        {
            string name = "C" + n;
            switch (codes[n])
            {
                case 't' or 'f':
                    conditions.Add(f.Flag(name, codes[n] == 't'));
                    break;
                case 'T' or 'F':
                    // The stored value is the opposite of the wanted answer: 'T' stores false and
                    // 'F' stores true, and IsInvert turns each round. "TTt" therefore holds
                    // although two of its flags are stored as false.
                    var inverted = f.Flag(name, codes[n] == 'F');
                    inverted.IsInvert = true;
                    conditions.Add(inverted);
                    break;
                case 'd' or 'e':
                    bool answer = codes[n] == 'd';
                    conditions.Add(f.Func(name, () =>
                    {
                        f.Journal.Add(name + " read");
                        return answer;
                    }));
                    // Expected whatever the answer and whatever came before, because a pass does
                    // not stop at the first condition that fails. In "ftd" the result is settled
                    // at index 0, yet "C2 read" must still appear.
                    expected.Add(name + " read");
                    break;
                default:
                    conditions.Add(null);
                    break;
            }
        }
        // Left inactive so that the scheduler does not evaluate it; the reads in the journal then
        // come only from the two direct calls below.
        var t = f.Trigger("T", active: false);
        t.TriggerConditions.AddRange(conditions);

        Assert.Equal(holds, t.IsConditionTrue());
        // The second call shows that a pass leaves nothing behind that changes the next one. It is
        // also why both expectations below are doubled: "dxd" gives C0, C2, C0, C2 in the journal
        // and the line for index 1 twice.
        Assert.Equal(holds, t.IsConditionTrue());

        Assert.Equal(expected.Concat(expected), f.Journal);
        var missing = codes.Select((c, n) => (c, n)).Where(e => e.c == 'x').Select(e => "Trigger condition went missing! index: " + e.n + " name: T : T (Transform)");
        Assert.Equal(missing.Concat(missing), f.W.Log.Infos);
    }

    [Theory]
    [InlineData(true, "Trigger list element is missing, index: 1 name: T : T (Transform)")]
    [InlineData(false, "Trigger action went missing! index: 1 name: T : T (Transform)")]
    public void A_missing_action_entry_is_logged_and_the_pass_goes_on_with_the_next(bool inStartActions, string line)
    {
        using var f = new Flow();
        ActionBase?[] actions = [f.Step("A"), null, f.Step("B")];
        var t = inStartActions ? f.Trigger("T", start: actions) : f.Trigger("T", completed: actions);

        f.Ticks(3);

        // Exactly one line in three ticks: the pass over the actions runs once, unlike the
        // conditions, which are evaluated again on each tick.
        Assert.Equal([line], f.W.Log.Infos);
        Assert.Equal(["A work", "A end", "B work", "B end"], f.Journal);
        // For start actions either flag will do, because IsActivated is cleared when the trigger
        // becomes done. With no conditions to wait for, that can already have happened by the
        // third tick.
        Assert.True(inStartActions ? t.IsActivated || t.IsDone : t.IsDone);
    }

    /// <summary>
    /// The short lines carry neither index nor trigger name, unlike those for a missing entry in a
    /// trigger that still exists.
    /// </summary>
    public static TheoryData<string, string> MissingTriggerPasses => new()
    {
        { "start", "Trigger list element is missing because transform was removed" },
        { "conditions", "Trigger condition went missing!" },
        { "finish", "Trigger itself went missing" },
    };

    [Theory]
    [MemberData(nameof(MissingTriggerPasses))]
    public void A_pass_of_a_destroyed_trigger_logs_the_short_line(string pass, string line)
    {
        using var f = new Flow();
        // Each list gets a null entry, so whichever pass is chosen comes upon something missing
        // while its trigger is destroyed too.
        var t = f.Trigger("T", start: [null], conditions: [null], completed: [null]);
        t.SceneObject.Destroy();

        switch (pass)
        {
            case "start": Drain(t.TriggerStart()); break;
            case "conditions": Assert.False(t.IsConditionTrue()); break;
            default: Drain(t.TriggerFinish()); break;
        }

        Assert.Equal([line], f.W.Log.Infos);
    }

    /// <summary>
    /// Runs a pass to its end by hand. The yielded values are ignored, so no wait takes any time,
    /// and nothing in the pass depends on a scheduler or a living owner.
    /// </summary>
    private static void Drain(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext())
        {
        }
    }

    [Fact]
    public void The_starting_walk_goes_from_the_last_entry_to_the_first()
    {
        using var f = new Flow();
        f.Trigger("T1", start: [f.Step("A")]);
        f.Trigger("T2", start: [f.Step("B")]);
        f.Trigger("T3", start: [f.Step("C")]);

        f.Ticks(1);

        // T3 was enlisted last and is visited first. Each "end" comes before the next trigger's
        // "work", so a start pass without waits finishes inside its own visit.
        Assert.Equal(["C work", "C end", "B work", "B end", "A work", "A end"], f.Journal);
    }

    [Fact]
    public void Many_triggers_leave_each_stage_in_the_same_tick_and_the_others_keep_their_order()
    {
        using var f = new Flow();
        // Even numbers get a condition that holds and odd ones a condition that does not, so
        // leavers and stayers alternate in the list.
        var all = Enumerable.Range(0, 12).Select(n => f.Trigger("T" + n, conditions: [f.Flag("C" + n, n % 2 == 0)])).ToArray();
        string Names(List<TriggerBase> list) => string.Join(" ", list.Select(t => t.SceneObject.Name));

        f.Ticks(1);
        Assert.Equal(12, f.Manager.TriggersStarting.Count); // armed, moved on the next tick

        f.Ticks(1);
        // All twelve leave the starting list, appended to the waiting list in the order of the backward walk; the
        // even ones fire at once and leave the waiting list in the same tick.
        Assert.Empty(f.Manager.TriggersStarting);
        Assert.Equal("T11 T9 T7 T5 T3 T1", Names(f.Manager.TriggersWaiting));
        // The waiting walk also runs from the back, where T0 now stands, so the even triggers are
        // appended to the finishing list in rising order.
        Assert.Equal("T0 T2 T4 T6 T8 T10", Names(f.Manager.TriggersFinishing));
        Assert.All(all.Where((_, n) => n % 2 == 0), t => Assert.True(t.IsDone));

        f.Ticks(1);
        // They have no completed actions, so their finishing routines ended in the tick that
        // started them and one more tick clears the list.
        Assert.Empty(f.Manager.TriggersFinishing);
        Assert.Equal("T11 T9 T7 T5 T3 T1", Names(f.Manager.TriggersWaiting));
    }

    [Fact]
    public void Triggers_leaving_a_walk_that_also_drops_destroyed_ones_leave_the_rest_in_order()
    {
        using var f = new Flow();
        var all = Enumerable.Range(0, 10).Select(n => f.Trigger("T" + n, conditions: [f.Flag("C" + n, false)])).ToArray();
        // The first tick arms all ten and the second moves them to the waiting list, where the
        // false conditions hold them.
        f.Ticks(2);
        string Names(List<TriggerBase> list) => string.Join(" ", list.Select(t => t.SceneObject.Name));
        Assert.Equal("T9 T8 T7 T6 T5 T4 T3 T2 T1 T0", Names(f.Manager.TriggersWaiting));

        foreach (int n in new[] { 1, 4, 6, 9 })
            all[n].TriggerConditions[0]!._isConditionTrue = true;
        // T2 and T7 lie below some of the leavers in the walk's order and above others.
        all[2].SceneObject.Destroy();
        all[7].SceneObject.Destroy();
        f.Ticks(1);

        Assert.Equal("T8 T5 T3 T0", Names(f.Manager.TriggersWaiting));
        // The walk starts at T0, the last entry, so the four that fire are appended in rising
        // order. T2 and T7 appear in neither list: a destroyed trigger is dropped, not moved on.
        Assert.Equal("T1 T4 T6 T9", Names(f.Manager.TriggersFinishing));
    }

    [Fact]
    public void A_trigger_listed_twice_in_a_stage_leaves_it_once_per_visit()
    {
        using var f = new Flow();
        var all = Enumerable.Range(0, 6).Select(n => f.Trigger("T" + n, conditions: [f.Flag("C" + n, false)])).ToArray();
        f.Ticks(2);
        var twice = all[2];
        // T2 now stands at index 0 and at index 4, with T5, T4 and T3 between, so the backward
        // walk meets it twice with other leavers and one stayer in between.
        f.Manager.TriggersWaiting.Insert(0, twice);
        string Names(List<TriggerBase> list) => string.Join(" ", list.Select(t => t.SceneObject.Name));
        Assert.Equal("T2 T5 T4 T3 T2 T1 T0", Names(f.Manager.TriggersWaiting));

        foreach (var t in all.Where((_, n) => n != 4))
            t.TriggerConditions[0]!._isConditionTrue = true;
        f.Ticks(1);

        // Visited twice, it fired twice: both entries leave the waiting list and both reach the finishing list. There
        // the walk starts its finishing routine at the later entry, finds it done at the earlier one, and that takes
        // out the first occurrence.
        Assert.Equal("T4", Names(f.Manager.TriggersWaiting));
        // After the waiting walk the finishing list is T0 T1 T2 T3 T5 T2. Taking out the first T2
        // gives the order expected here; taking out the later one would give T0 T1 T2 T3 T5.
        Assert.Equal("T0 T1 T3 T5 T2", Names(f.Manager.TriggersFinishing));
    }

    [Fact]
    public void A_trigger_enlisted_during_the_starting_walk_is_first_visited_on_the_next_tick()
    {
        using var f = new Flow();
        var later = f.Trigger("Later", active: false);
        var opener = f.Step("Open");
        // Runs in the middle of the starting walk, when T's start pass reaches this step, and so
        // changes the list that is being walked.
        opener.Work = () => later.SceneObject.SetActive(true);
        f.Trigger("T", start: [opener]);

        f.Ticks(1);
        // The newcomer goes to the end of the list while the walk moves towards the front, so this
        // walk does not meet it.
        Assert.Equal("starting", f.Stage(later));
        Assert.False(later.IsStartStarted);

        f.Ticks(1);
        Assert.True(later.IsStartStarted);
    }

    public static TheoryData<string> Stages => new() { "starting", "waiting", "finishing" };

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_destroyed_trigger_is_dropped_silently_and_the_walk_goes_on(string stage)
    {
        using var f = new Flow();
        // Each variant has something that keeps it in its stage for the whole test: a start step
        // of ten seconds, a condition that does not hold, or a completed step of ten seconds.
        TriggerBase Make(string name) => stage switch
        {
            "starting" => f.Trigger(name, start: [f.Step(name + "Start", 10)]),
            "waiting" => f.Trigger(name, conditions: [f.Flag(name + "Cond", false)]),
            _ => f.Trigger(name, completed: [f.Step(name + "Done", 10)]),
        };
        var gone = Make("Gone");
        var other = Make("Other");
        // Ticks needed to get there: one for starting, where the trigger is armed and stays, and
        // two for waiting (armed, then moved) and for finishing (armed, then fired).
        f.Ticks(stage == "finishing" ? 2 : 1);
        if (stage == "waiting")
            f.Ticks(1);
        Assert.Equal(stage, f.Stage(gone));

        gone.SceneObject.Destroy();
        f.Ticks(1);

        Assert.Equal("none", f.Stage(gone));
        Assert.Equal(stage, f.Stage(other));
        // No entry of any level is written, so the scheduler drops the trigger without entering
        // the passes that would log the short missing lines.
        Assert.Empty(f.W.Log.Entries);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_routines_of_a_global_trigger_run_on_the_scheduler_and_those_of_others_on_the_trigger(bool global)
    {
        using var f = new Flow();
        // The step lasts one second so that the routine is still running, with its owner readable,
        // when the test looks at it after the first tick.
        var t = f.Trigger("T", start: [f.Step("Begin", 1)], global: global);
        Assert.Equal(global ? "none" : "starting", f.Stage(t)); // a global trigger enlists on its first frame
        f.W.Frames(1);
        Assert.Equal("starting", f.Stage(t));

        f.Ticks(1);

        // The owner is the component on which the routine was started: the manager for a global
        // trigger, the trigger itself otherwise.
        Component expected = global ? f.Manager : t;
        Assert.Same(expected, t._currentTriggerRoutine!.Owner);
        Assert.False(t._currentTriggerRoutine.IsDone);
    }

    [Fact]
    public void A_condition_that_throws_is_logged_holds_its_trigger_back_and_the_walk_and_the_loop_go_on()
    {
        using var f = new Flow();
        bool broken = true;
        var brokenDone = f.Step("BrokenDone");
        var fineDone = f.Step("FineDone");
        // The condition reads the captured variable at each evaluation, so setting broken to false
        // later mends both triggers at once.
        TriggerBase Broken(string name, ActionBase? done = null) => f.Trigger(name,
            conditions: [f.Func(name + "Cond", () => broken ? throw new FormatException("stored text does not parse") : true)],
            completed: done is null ? [] : [done]);
        Broken("Bad1", brokenDone);
        f.Trigger("Fine", conditions: [f.Flag("Ok", true)], completed: [fineDone]);
        Broken("Bad2");

        f.Ticks(2); // the waiting walk visits Bad1, Fine, Bad2 in that order

        // Fine stands between the two faulty triggers, so an entry for Bad2 and Fine's work in the
        // same tick show that the walk went on after each exception.
        Assert.Collection(f.W.Log.Errors,
            e => Assert.StartsWith("[triggers] Bad1 (TriggerBase): IsConditionTrue failed: System.FormatException: stored text does not parse", e),
            e => Assert.StartsWith("[triggers] Bad2 (TriggerBase): IsConditionTrue failed: System.FormatException: stored text does not parse", e));
        Assert.Equal(2 * Flow.Tick, fineDone.WorkAt);

        f.Ticks(1);
        Assert.Equal(2, f.W.Log.Errors.Count()); // the same faults again within the second: counted, not logged
        Assert.Equal(-1, brokenDone.WorkAt);

        // The trigger stayed in the waiting list through its failures, so the next tick evaluates
        // it again and it fires at tick 4 without being restarted.
        broken = false;
        f.Ticks(1);
        Assert.Equal(4 * Flow.Tick, brokenDone.WorkAt);
    }
}
