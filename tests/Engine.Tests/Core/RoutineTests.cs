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
        Assert.Equal(0, wait.Asked);
        w.Frames(5);
        Assert.Equal(5, wait.Asked);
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
        Time.TimeScale = 0;
        w.Clock.RunFor(1, TestWorld.Frame);
        Assert.Contains("real:1", steps);
        Assert.DoesNotContain("scaled:1", steps);
        Assert.Equal(0, Time.ScaledTime);

        Time.TimeScale = 2;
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
        host.Destroy();
        w.Frames(2);
        Assert.Equal(new[] { "r:0" }, steps);
        Assert.Null(host.StartRoutine(TestWorld.Steps(steps, "late", (object?)null)));
    }
}
