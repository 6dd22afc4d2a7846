/*
 * Pins down when routines run, wait, stop and clean up. Each test builds its own TestWorld, starts
 * iterators on Host components, advances time by whole frames and compares a shared list of step
 * names with the expected order. The first step runs inside StartRoutine; later ones run in a
 * resume pass, once per frame, in which waits are asked and routines may start or stop others.
 * SpawningWait at the end hooks an action into the middle of that pass, for the cases where the
 * set of routines changes while it is being walked.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests
{
    [Fact]
    public void Start_runs_the_first_step_at_once_and_resumes_once_per_frame()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        // Steps logs name:0 before its first wait and one more entry after each wait, so two null
        // waits give r:0, r:1 and r:2, and the routine ends in the second frame.
        var handle = host.StartRoutine(TestWorld.Steps(steps, "r", null, null));
        Assert.Equal(new[] { "r:0" }, steps);
        w.Frames(1);
        Assert.Equal(new[] { "r:0", "r:1" }, steps);
        w.Frames(1);
        Assert.True(handle!.IsDone);
        Assert.Equal(0, host.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_started_on_an_inactive_object_never_runs()
    {
        using var w = new TestWorld();
        var obj = w.Object("h", active: false);
        var host = obj.AddComponent<Host>();
        var steps = new List<string>();
        // The cast passes a single null wait; a bare null would be taken as the whole params
        // array. The refused start returns null and is not queued, so activating the object later
        // does not bring the routine back.
        Assert.Null(host.StartRoutine(TestWorld.Steps(steps, "r", (object?)null)));
        obj.SetActive(true);
        w.Frames(3);
        Assert.Empty(steps);
    }

    [Fact]
    public void A_nested_iterator_runs_at_once_and_the_parent_resumes_only_after_it_ends()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        IEnumerator Parent()
        {
            steps.Add("p:0");
            // Yielding an iterator, not a handle, makes it part of this routine: n:0 is logged
            // inside StartRoutine, and p:1 follows n:2 without a frame between them.
            yield return TestWorld.Steps(steps, "n", null, null);
            steps.Add("p:1");
        }
        host.StartRoutine(Parent());
        Assert.Equal(new[] { "p:0", "n:0" }, steps);
        w.Frames(1);
        Assert.Equal(new[] { "p:0", "n:0", "n:1" }, steps);
        w.Frames(1);
        Assert.Equal(new[] { "p:0", "n:0", "n:1", "n:2", "p:1" }, steps); // goes on in the same step, like a call
    }

    [Fact]
    public void Waiting_on_a_handle_resumes_after_that_routine_ends()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var other = w.Object("o").AddComponent<Host>();
        var steps = new List<string>();
        IEnumerator Waiter()
        {
            yield return other.StartRoutine(TestWorld.Steps(steps, "child", null, null));
            steps.Add("waiter done");
        }
        host.StartRoutine(Waiter());
        // The child logs child:2 and ends in the second frame, but the waiter resumes only in the
        // third. That is one frame later than a nested iterator with the same two waits.
        w.Frames(2);
        Assert.DoesNotContain("waiter done", steps);
        w.Frames(1);
        Assert.Equal("waiter done", steps[^1]);
    }

    [Fact]
    public void Stopping_all_routines_from_inside_one_of_them_stops_it_too()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        host.StartRoutine(TestWorld.Steps(steps, "other", null, null));
        IEnumerator Stopper()
        {
            steps.Add("s:0");
            yield return null;
            // Stopping does not cut off the step that is running: the code up to the next yield
            // still executes, so "s:after stop" is logged and "s:never" is not. The other routine
            // is stopped before it can log other:2.
            host.StopAllRoutines();
            steps.Add("s:after stop");
            yield return null;
            steps.Add("s:never");
        }
        host.StartRoutine(Stopper());
        w.Frames(3);
        Assert.Equal(new[] { "other:0", "s:0", "other:1", "s:after stop" }, steps);
        Assert.Equal(0, host.RunningRoutineCount);
    }

    [Fact]
    public void Stopping_one_routine_by_handle_runs_its_finally_blocks()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        bool released = false;
        IEnumerator Holder()
        {
            try
            {
                // This loop has no end of its own, so the finally block can run only when the stop
                // disposes the iterator.
                while (true)
                    yield return null;
            }
            finally
            {
                released = true;
            }
        }
        var handle = host.StartRoutine(Holder());
        w.Frames(2);
        host.StopRoutine(handle);
        Assert.True(released);
        Assert.True(handle!.IsDone);
    }

    [Fact]
    public void A_wait_object_is_asked_once_per_frame_from_the_next_frame_on()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var wait = new CountingWait();
        var steps = new List<string>();
        host.StartRoutine(TestWorld.Steps(steps, "r", wait));
        // Starting the routine only stores the wait. The first question comes in the next frame,
        // which makes five frames equal five questions.
        Assert.Equal(0, wait.Asked);
        w.Frames(5);
        Assert.Equal(5, wait.Asked);
        // The sixth question gets the answer to go on, and the routine resumes in that same frame.
        // It then ends, so the count stays at six.
        wait.Release = true;
        w.Frames(1);
        Assert.Equal(6, wait.Asked);
        Assert.Equal("r:1", steps[^1]);
        w.Frames(3);
        Assert.Equal(6, wait.Asked);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_waits_go_on()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        host.StartRoutine(TestWorld.Steps(steps, "scaled", new WaitSeconds(0.5)));
        host.StartRoutine(TestWorld.Steps(steps, "real", new WaitRealSeconds(0.5)));
        // With the scale at zero, one real second passes and scaled time stays at 0: the real wait
        // of 0.5 s ends while the scaled one has made no progress.
        Time.TimeScale = 0;
        w.Clock.RunFor(1, TestWorld.Frame);
        Assert.Contains("real:1", steps);
        Assert.DoesNotContain("scaled:1", steps);
        Assert.Equal(0, Time.ScaledTime);

        Time.TimeScale = 2;
        // At scale 2 the wait of 0.5 scaled seconds needs 0.25 real seconds. Stopping one frame
        // short leaves it two frame lengths of scaled time from its end, and the next frame
        // completes it.
        w.Clock.RunFor(0.25 - TestWorld.Frame, TestWorld.Frame);
        Assert.DoesNotContain("scaled:1", steps);
        w.Frames(1);
        Assert.Contains("scaled:1", steps);
    }

    [Fact]
    public void Routines_started_during_the_resume_pass_run_their_first_step_at_once_and_resume_next_frame()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        IEnumerator Spawner()
        {
            yield return null;
            // The new routine's first step finishes before StartRoutine returns, hence spawned:0
            // comes before the spawner's own entry. It must not be resumed again by the pass that
            // is already under way.
            host.StartRoutine(TestWorld.Steps(steps, "spawned", (object?)null));
            steps.Add("spawner after start");
        }
        host.StartRoutine(Spawner());
        w.Frames(1);
        Assert.Equal(new[] { "spawned:0", "spawner after start" }, steps);
        w.Frames(1);
        Assert.Equal("spawned:1", steps[^1]);
    }

    [Fact]
    public void An_exception_ends_only_its_routine_and_is_logged_with_the_component()
    {
        using var w = new TestWorld();
        var host = w.Object("Card").AddComponent<Host>();
        var steps = new List<string>();
        IEnumerator Faulty()
        {
            yield return null;
            throw new FormatException("bad entry");
        }
        IEnumerator Outer()
        {
            // The exception from the nested iterator is not handed to the parent's code; it ends
            // the whole routine, parent included. The healthy routine on the same component keeps
            // its place in the following frames.
            yield return Faulty();
            steps.Add("outer never resumes");
        }
        host.StartRoutine(Outer());
        host.StartRoutine(TestWorld.Steps(steps, "healthy", null, null));
        w.Frames(3);
        Assert.Equal(new[] { "healthy:0", "healthy:1", "healthy:2" }, steps);
        Assert.Single(w.Log.Errors, e => e.StartsWith("[routines] Card (Host): routine failed: System.FormatException: bad entry"));
        Assert.Equal(0, host.RunningRoutineCount);
    }

    [Fact]
    public void Destroying_a_component_ends_its_routines()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        host.StartRoutine(TestWorld.Steps(steps, "r", null, null));
        // Destroying the component ends the routine before r:1, and from then on StartRoutine
        // returns null.
        host.Destroy();
        w.Frames(2);
        Assert.Equal(new[] { "r:0" }, steps);
        Assert.Null(host.StartRoutine(TestWorld.Steps(steps, "late", (object?)null)));
    }

    [Fact]
    public void Stopping_all_routines_stops_each_one_newest_first_even_when_their_finally_blocks_stop_or_start_others()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var stopped = new List<string>();
        var handles = new Dictionary<string, Routine>();
        // Each holder records its name when it is disposed and then runs the optional callback,
        // which lets a test stop or start routines in the middle of StopAllRoutines.
        IEnumerator Holder(string name, Action? onStop = null)
        {
            try
            {
                while (true)
                    yield return null;
            }
            finally
            {
                stopped.Add(name);
                onStop?.Invoke();
            }
        }
        foreach (var name in new[] { "A", "B", "C" })
            handles[name] = host.StartRoutine(Holder(name))!;
        // D's clean-up stops C (the next one the walk would visit) and starts E, which the walk must leave running.
        handles["D"] = host.StartRoutine(Holder("D", () =>
        {
            host.StopRoutine(handles["C"]);
            handles["E"] = host.StartRoutine(Holder("E"))!;
        }))!;
        w.Frames(2);

        // The walk goes D, C, B, A. D's clean-up has already stopped C by the time the walk would
        // reach it, so C must appear once only. E starts after the walk began and is the one
        // routine left.
        host.StopAllRoutines();

        Assert.Equal(["D", "C", "B", "A"], stopped);
        Assert.Equal(1, host.RunningRoutineCount);
        Assert.False(handles["E"].IsDone);
        w.Frames(1);
        Assert.False(handles["E"].IsDone);
    }

    [Fact]
    public void Routines_of_one_component_ending_in_any_order_leave_it_with_the_right_count()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        // Each routine gets its own wait, so that any of them can be ended without touching the
        // others.
        var waits = Enumerable.Range(0, 600).Select(_ => new CountingWait()).ToArray();
        var handles = waits.Select(wait => host.StartRoutine(TestWorld.Steps(new List<string>(), "r", wait))!).ToArray();
        w.Frames(1);
        Assert.Equal(600, host.RunningRoutineCount);

        for (int i = 0; i < 200; i++)
            waits[i].Release = true; // the oldest end by themselves
        // This takes 599, 597 and so on down to 401, which is 100 routines. With the 200 released
        // above, 600 - 200 - 100 = 300 remain: 200 to 399, and the even ones from 400 on.
        for (int i = 599; i >= 400; i -= 2)
            host.StopRoutine(handles[i]); // newest ones stopped by handle, every second one
        w.Frames(2);

        Assert.Equal(300, host.RunningRoutineCount);
        Assert.Equal(300, w.Runtime.Scheduler.Count);
        Assert.All(handles.Take(200), h => Assert.True(h.IsDone));
        Assert.All(handles.Skip(200).Take(200), h => Assert.False(h.IsDone));
        // After the ended ones are compacted away, the handles still reach their own routines.
        host.StopRoutine(handles[300]);
        // Its neighbour 301 must still run: a handle that kept an old position after compaction
        // would stop the wrong routine.
        Assert.True(handles[300].IsDone);
        Assert.False(handles[301].IsDone);
        host.StopAllRoutines();
        Assert.Equal(0, host.RunningRoutineCount);
        Assert.All(handles, h => Assert.True(h.IsDone));
    }

    [Fact]
    public void Routines_started_by_a_wait_object_during_the_pass_first_resume_next_frame_and_the_pass_goes_on()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        // Asked during the pass, this wait starts enough routines to make the scheduler grow its storage, then lets its own go.
        var spawner = new SpawningWait(() =>
        {
            for (int i = 0; i < 300; i++)
                host.StartRoutine(TestWorld.Steps(steps, "spawned" + i, null, null));
        });
        Routine? self = null;
        IEnumerator Waiter()
        {
            try
            {
                yield return spawner;
                // Stopped from inside its own step, it finishes the step and its clean-up runs after it.
                host.StopRoutine(self);
                steps.Add("waiter stopped itself");
                yield return null;
                steps.Add("waiter never");
            }
            finally
            {
                steps.Add("waiter clean-up");
            }
        }
        // The first step only reaches the yield of the spawner, so self is set before the second
        // step reads it.
        self = host.StartRoutine(Waiter());
        host.StartRoutine(TestWorld.Steps(steps, "after", null, null));
        // Drops after:0, so that entries ending in :0 can come only from the spawned routines.
        steps.Clear();

        w.Frames(1);

        Assert.Equal("spawned0:0", steps[0]);
        Assert.Equal(300, steps.Count(s => s.EndsWith(":0")));
        // The waiter's wait, its step and its clean-up all finish before the pass moves on to the
        // next routine, which was started before the 300 spawned ones and must still be reached
        // after the storage grew.
        Assert.Equal(["waiter stopped itself", "waiter clean-up", "after:1"], steps.Where(s => !s.StartsWith("spawned")));
        steps.Clear();
        w.Frames(1);
        // Order of starting is kept: "after" comes first, then the spawned routines take their
        // first resume. Each of those has a second wait left, which is why 300 are still running.
        Assert.Equal("after:2", steps[0]);
        Assert.Equal(300, steps.Count(s => s.EndsWith(":1") && s.StartsWith("spawned")));
        Assert.True(self!.IsDone);
        Assert.Equal(300, host.RunningRoutineCount);
    }

    [Fact]
    public void A_routine_stopped_while_its_wait_is_asked_never_runs_again()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        Routine? handle = null;
        // The wait stops its own routine and then answers that waiting is over. The scheduler must
        // notice the stop after asking, or it would go on to log r:1.
        var wait = new SpawningWait(() => host.StopRoutine(handle));
        handle = host.StartRoutine(TestWorld.Steps(steps, "r", wait, null));

        w.Frames(3);

        Assert.Equal(["r:0"], steps);
        Assert.True(handle!.IsDone);
        Assert.Equal(0, host.RunningRoutineCount);
        Assert.Empty(w.Log.Errors);
    }

    [Fact]
    public void A_routine_stopped_later_in_the_pass_that_ran_its_step_is_cleaned_up_at_once()
    {
        using var w = new TestWorld();
        var host = w.Object("h").AddComponent<Host>();
        var steps = new List<string>();
        IEnumerator Looping()
        {
            try
            {
                while (true)
                {
                    steps.Add("step");
                    yield return null;
                }
            }
            finally
            {
                steps.Add("clean-up");
            }
        }
        var looping = host.StartRoutine(Looping());
        // Asked after the looping routine's step in the same pass, the wait stops it.
        host.StartRoutine(TestWorld.Steps(steps, "stopper", new SpawningWait(() =>
        {
            // The looping routine has finished its step for this frame and is suspended at its
            // yield, so its finally block runs inside StopRoutine, before "stopped" is logged. A
            // routine that stops itself is cleaned up only after its step.
            host.StopRoutine(looping);
            steps.Add("stopped");
        })));
        steps.Clear();

        w.Frames(1);

        Assert.Equal(["step", "clean-up", "stopped", "stopper:1"], steps);
        Assert.True(looping!.IsDone);
        Assert.Equal(0, host.RunningRoutineCount);
    }

    /// <summary>Runs an action the first time it is asked, and is over from then on.</summary>
    private sealed class SpawningWait(Action onAsked) : WaitObject
    {
        private bool _asked;

        public override bool KeepWaiting
        {
            get
            {
                if (!_asked)
                {
                    // Set before the action runs, so that being asked again from within the action
                    // does not start it twice.
                    _asked = true;
                    onAsked();
                }
                // False even on the first question, so the waiting routine resumes in the same
                // pass, right after the action.
                return false;
            }
        }
    }
}
