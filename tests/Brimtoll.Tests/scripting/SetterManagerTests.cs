/*
 * Tests the scheduler that setters register with: how it publishes itself, keeps its list, runs
 * its tick and hosts a watch for each setter. A setter registers when it becomes active, or when a
 * scheduler does later. The tick, every 0.25 s, goes through the list and drops missing entries,
 * while a faster poll pass serves the watches. The tests step the world by counted frames and
 * compare a shared journal of tick calls, the list, the watch count and the log.
 */
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>The setter scheduler: publishing, registration, the tick, and the watches it hosts.</summary>
public class SetterManagerTests
{
    [Fact]
    public void The_scheduler_publishes_itself_on_creation_on_its_first_frame_and_on_activation_and_makes_a_missing_list()
    {
        using var f = new SetterFixture();
        var first = f.Manager;
        Assert.Same(first, SetterManager.myInstance);

        var second = f.W.Object("second").AddComponent<SetterManager>(); // created and activated
        Assert.Same(second, SetterManager.myInstance);

        // Put back by hand, so that only the second scheduler's own first frame can make it the
        // published one again.
        SetterManager.myInstance = first;
        f.W.Frames(1); // the second one's first frame
        Assert.Same(second, SetterManager.myInstance);

        first.SceneObject.SetActive(false);
        // Cleared while inactive, so that the next activation has to both publish the scheduler
        // and supply a new, empty list.
        first.Setters = null!;
        first.SceneObject.SetActive(true);
        Assert.Same(first, SetterManager.myInstance);
        Assert.Empty(first.Setters);
    }

    [Fact]
    public void The_tick_calls_every_setter_last_to_first_every_UpdateRate_of_real_time_and_drops_missing_ones()
    {
        using var f = new SetterFixture();
        var journal = new List<string>();
        // The setters are activated in the order a, b, c, which is their order in the list. The
        // journal is assigned before activation, so no call can be missed.
        var setters = new[] { "a", "b", "c" }.Select(name =>
        {
            var setter = f.W.Add<TickingSetter>(name);
            setter.Journal = journal;
            setter.SceneObject.SetActive(true);
            return setter;
        }).ToArray();
        // With scaled time standing still, a tick that counted scaled time would never come.
        Time.TimeScale = 0; // real time

        // Fifteen frames are about 0.234 s, just short of the rate; the sixteenth reaches 0.25 s.
        f.W.Frames(15);
        Assert.Empty(journal); // the first tick comes 0.25 s after activation
        f.W.Frames(1);
        Assert.Equal(["c", "b", "a"], journal);

        // The middle setter is taken out so that both neighbours must keep their call and their
        // order while the list shrinks.
        setters[1].Destroy();
        journal.Clear();
        f.W.Frames(16);
        Assert.Equal(["c", "a"], journal);
        Assert.Equal([setters[0], setters[2]], f.Manager.Setters);
    }

    [Fact]
    public void The_tick_also_takes_in_entries_put_into_the_list_from_outside()
    {
        using var f = new SetterFixture();
        var journal = new List<string>();
        var plain = f.ObjectSetter(f.Binding(true));
        // Two ticks pass first, so the entries are added to a list already in use and not to a
        // fresh one.
        f.W.Seconds(0.5);
        var outsider = f.W.Object("outsider", active: false).AddComponent<TickingSetter>(); // never active, so never registered
        outsider.Journal = journal;
        f.Manager.Setters.Add(outsider);
        f.Manager.Setters.Add(null!);

        // Exactly one tick. It calls the outsider although it never registered, and drops the null
        // entry while keeping the other two in order.
        f.W.Seconds(0.25);

        Assert.Equal(["outsider"], journal);
        Assert.Equal(new Setter[] { plain, outsider }, f.Manager.Setters);
    }

    [Fact]
    public void A_setter_that_throws_in_its_tick_is_logged_and_the_others_still_get_theirs()
    {
        using var f = new SetterFixture();
        var journal = new List<string>();
        var a = f.W.Object("a").AddComponent<TickingSetter>();
        a.Journal = journal;
        // Registered between a and c. The tick runs backwards, so c comes before the fault and a
        // after it; a in the journal shows that the pass went on.
        f.W.Object("bad").AddComponent<ThrowingSetter>();
        var c = f.W.Object("c").AddComponent<TickingSetter>();
        c.Journal = journal;

        f.W.Seconds(0.5);

        Assert.Equal(["c", "a", "c", "a"], journal);
        // Logged with its trace once; the same fault again within the second is only counted.
        Assert.Single(f.W.Log.Errors, e => e.StartsWith("[setters] bad (ThrowingSetter): UpdateFunction failed"));
    }

    /// <summary>
    /// Fails on each tick, so the half second above produces two faults and a single logged line.
    /// </summary>
    public sealed class ThrowingSetter : Setter
    {
        public override void UpdateFunction() => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void Registration_holds_each_setter_once_whatever_other_code_did_to_the_list()
    {
        using var f = new SetterFixture();
        var many = Enumerable.Range(0, 100).Select(_ => f.ObjectSetter(f.Binding(true))).ToList();
        var outsider = f.W.Object("outsider", active: false).AddComponent<TickingSetter>();
        f.Manager.Setters.Add(outsider); // put in from outside, then it becomes active and registers itself
        outsider.SceneObject.SetActive(true);
        // This setter is already in the middle of the list. Registering it again must neither add
        // a second entry nor move it to the end.
        f.Manager.RegisterSetter(many[40]);
        Assert.Equal(many.Append<Setter>(outsider), f.Manager.Setters);

        // Another list put in its place holds none of them: each registers into it again.
        f.Manager.Setters = [many[0]];
        // Step by step: the list holds 0, registering 0 changes nothing, registering 1 gives 0, 1,
        // the removal leaves 1, and registering 0 again gives 1, 0. Membership must follow the
        // actual list, not a memory of who registered before.
        f.Manager.RegisterSetter(many[0]);
        f.Manager.RegisterSetter(many[1]);
        f.Manager.Setters.RemoveAt(0); // taken out from outside
        f.Manager.RegisterSetter(many[0]);
        Assert.Equal([many[1], many[0]], f.Manager.Setters);
    }

    [Fact]
    public void Registering_twice_changes_nothing()
    {
        using var f = new SetterFixture();
        var setter = f.ObjectSetter(f.Binding(true));
        // The activation in the helper has already registered the setter. This direct call must
        // add neither an entry nor a second watch, which would poll the binding twice.
        f.Manager.RegisterSetter(setter);
        Assert.Single(f.Manager.Setters);
        Assert.Equal(1, f.Manager.WatchCount);
    }

    [Fact]
    public void Disabling_and_enabling_the_scheduler_keeps_one_tick_and_its_watches()
    {
        using var f = new SetterFixture();
        var journal = new List<string>();
        f.W.Object("a").AddComponent<TickingSetter>().Journal = journal;
        var binding = f.Binding(true);
        var setter = f.ObjectSetter(binding);

        // Switched off and on with no frame in between, so a tick started anew beside the old one
        // would run twice as often: 8 journal entries in the second below, not 4.
        f.Manager.Enabled = false;
        f.Manager.Enabled = true;
        f.W.Seconds(1);

        Assert.Equal(4, journal.Count);
        Assert.Equal(1, f.Manager.WatchCount); // the ticking setter's watch is the base one, over at once
        binding.isValid = false;
        f.W.Seconds(0.1);
        Assert.False(setter.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_setter_active_before_any_scheduler_says_so_once_and_registers_when_one_becomes_active()
    {
        // The fixture still creates the scheduler, but on an inactive object, so none is published
        // while the setter becomes active.
        using var f = new SetterFixture(scheduler: false);
        var binding = f.Binding(true);
        var setter = f.ObjectSetter(binding);
        setter.SceneObject.SetActive(false);
        // The second activation finds no scheduler either, and must not repeat the message.
        setter.SceneObject.SetActive(true);

        Assert.Equal(["No setter scheduler is active for panel (GameObjectActiveSetter); it registers when one becomes active."], f.W.Log.Errors);
        Assert.Empty(f.Manager.Setters);

        f.Manager.SceneObject.SetActive(true);
        // Nobody touched the setter in between: the scheduler's own activation brought it in, and
        // the poll below shows that its watch started too.
        Assert.Equal([setter], f.Manager.Setters);
        binding.isValid = false;
        f.W.Seconds(0.1);
        Assert.False(setter.SceneObject.ActiveSelf);
        Assert.Single(f.W.Log.Entries);
    }

    [Fact]
    public void A_poll_whose_test_throws_ends_only_its_own_watch_with_one_line()
    {
        using var f = new SetterFixture();
        var broken = f.W.Object("broken").AddComponent<FuncBinding>();
        broken.Answer = () => true;
        var bad = f.ObjectSetter(broken, name: "bad");
        var binding = f.Binding(true);
        var good = f.ObjectSetter(binding, name: "good");
        // Both watches get through at least one good poll first, so the failure comes from a
        // running watch and not from its start.
        f.W.Seconds(0.1);

        broken.Answer = () => throw new InvalidOperationException("no answer");
        binding.isValid = false;
        f.W.Seconds(0.5);

        Assert.Single(f.W.Log.Errors, e => e.StartsWith("[setters] bad (GameObjectActiveSetter): ValidateSetter failed"));
        // Only the good setter's watch is left. The bad panel stays as it was last set, since a
        // failed read gives no answer to apply.
        Assert.Equal(1, f.Manager.WatchCount);
        Assert.False(good.SceneObject.ActiveSelf);
        Assert.True(bad.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Ten_thousand_watches_end_with_the_scheduler_and_start_again_once_each_when_it_becomes_active()
    {
        using var f = new SetterFixture();
        // An inactive parent lets all rows be built and given their bindings first. Activating it
        // then registers them together.
        var rows = f.W.Object("rows", active: false);
        var bindings = new Binding[10_000];
        var setters = new GameObjectActiveSetter[bindings.Length];
        for (int n = 0; n < bindings.Length; n++)
        {
            setters[n] = f.W.Object("row" + n, rows).AddComponent<GameObjectActiveSetter>();
            bindings[n] = setters[n].SceneObject.AddComponent<Binding>();
            bindings[n].isValid = n % 2 == 0;
            setters[n].binding = bindings[n];
        }
        rows.SetActive(true);
        Assert.Equal(bindings.Length, f.Manager.WatchCount);

        for (int round = 0; round < 3; round++)
        {
            f.Manager.SceneObject.SetActive(false);
            Assert.Equal(0, f.Manager.WatchCount);
            // Row 0 goes from true to false, true and false over the three rounds. Each change
            // happens while no watch exists, so the new watch must read the current answer and not
            // wait for another change.
            bindings[0].isValid = !bindings[0].isValid; // changes while nobody watches are seen afresh
            f.W.Seconds(0.1);
            f.Manager.SceneObject.SetActive(true);
            Assert.Equal(bindings.Length, f.Manager.WatchCount);
            // The tick and the poll pass are the only routines. One routine per watch would give
            // 10,002, and leftovers from earlier rounds would add to the count.
            Assert.Equal(2, f.Manager.RunningRoutineCount);
            Assert.Equal(bindings.Length, f.Manager.Setters.Count);
        }

        // One row is turned on and another off, to show that the watches started in the last round
        // still follow changes. The 0.1 s wait is about 6 frames, enough for a poll.
        bindings[1].isValid = true;
        bindings[2].isValid = false;
        f.W.Seconds(0.1);
        for (int n = 0; n < bindings.Length; n++)
            Assert.Equal(bindings[n].isValid, setters[n].SceneObject.ActiveSelf);
    }
}
