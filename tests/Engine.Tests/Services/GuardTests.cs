/*
 * Checks how recurring faults are kept from flooding the log, and how log capture is kept to one
 * flow. Faulty throws from its update hook on each frame. The first fault of a kind is logged with
 * its trace, and repeats are counted and reported in summary lines. What counts as the same fault
 * depends on the place, the message and the runtime.
 */
namespace Engine.Tests.Services;

public class GuardTests
{
    [Fact]
    public void A_recurring_fault_is_logged_once_with_its_trace_then_counted_at_most_once_a_second()
    {
        using var w = new TestWorld();
        w.Object("Bad").AddComponent<Faulty>();

        w.Clock.RunFor(2.5, TestWorld.Frame); // 160 frames, each throwing

        var errors = w.Log.Errors.ToList();
        // Frame 1 logs in full, and frames 65 and 129, one and two seconds later, each report 64
        // repeats. The 31 repeats after frame 129 are still waiting to be reported when the run
        // ends.
        Assert.Equal(3, errors.Count);
        Assert.StartsWith("[hooks] Bad (Faulty): OnUpdate failed: System.FormatException: stored text does not parse (fix: ", errors[0]);
        Assert.Contains(nameof(Faulty), errors[0].Split('\n')[1]); // the trace follows the summary line
        // One count line per second of real time, each covering the repeats since the line before.
        Assert.Equal("[hooks] Bad (Faulty): OnUpdate failed 64 more times since it was last reported (System.FormatException: stored text does not parse)", errors[1]);
        Assert.Equal("[hooks] Bad (Faulty): OnUpdate failed 64 more times since it was last reported (System.FormatException: stored text does not parse)", errors[2]);
    }

    [Fact]
    public void Different_places_and_different_faults_are_each_logged_with_their_trace()
    {
        using var w = new TestWorld();
        var a = w.Object("A").AddComponent<Faulty>();
        w.Object("B").AddComponent<Faulty>();

        w.Frames(1);
        a.Message = "another message";
        w.Frames(1);

        // The first frame gives one error for A and one for B, since the place differs. In the
        // second, A's new message counts as a new fault while B's repeat is merely counted, which
        // makes three.
        Assert.Equal(3, w.Log.Errors.Count());
        Assert.All(w.Log.Errors, e => Assert.Contains("(fix: ", e));
    }

    [Fact]
    public void The_same_fault_from_the_same_place_in_two_runtimes_is_logged_with_its_trace_in_each()
    {
        using var log = Log.Capture();
        using var first = new Runtime(seed: 1);
        using var second = new Runtime(seed: 2);
        var place = new object();
        var fault = new FormatException("stored text does not parse");

        foreach (var runtime in new[] { first, second, first })
        {
            // Guard.Fault is told no runtime, so entering one is what decides whose count the
            // fault goes to.
            using (runtime.Enter())
                Guard.Fault("tests", place, "Run", fault, "mend it");
        }

        // First and second each log it in full; first's repeat within the second is only counted.
        Assert.Equal(2, log.Errors.Count(e => e.Contains("Run failed: System.FormatException")));
        Assert.Equal(2, log.Errors.Count());
    }

    [Fact]
    public void A_capture_takes_the_lines_of_its_own_flow_and_none_of_a_thread_beside_it()
    {
        using var here = Log.Capture();
        List<string>? thereLines = null;
        var there = new Thread(() =>
        {
            using var own = Log.Capture();
            Log.Info("there");
            // Copied into a list while the capture is still open, for use after the thread has
            // ended. Join makes sure it is set before the test reads it.
            thereLines = own.Infos.ToList();
        });
        Log.Info("here, before");
        there.Start();
        there.Join();
        Log.Info("here, after");

        Assert.Equal(["here, before", "here, after"], here.Infos);
        Assert.Equal(["there"], thereLines);
    }

    private sealed class Faulty : Component
    {
        /// <summary>
        /// A field rather than a constant, so that a test can change the fault between two frames.
        /// </summary>
        public string Message = "stored text does not parse";

        protected override void OnUpdate() => throw new FormatException(Message);
    }
}
