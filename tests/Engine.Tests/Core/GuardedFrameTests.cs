/*
 * Breaks one thing per case and checks that the frame around it survives, then checks the order of
 * the frame's stages and who may set its length. Arrange builds the faulty content and returns a
 * Fault describing the log line to expect; the theory then adds healthy witnesses, runs two frames
 * and compares their counters after each. The nested classes at the end are the faulty parts, each
 * failing in a single place. Faults in content are caught and logged, while a misplaced stage
 * throws out of the frame.
 */
using System.Collections;

namespace Engine.Tests.Core;

/// <summary>
/// One faulty piece of content never stops the frame: each case below breaks one call into content code (or
/// misuses the runtime from inside it). The fault is logged once with its subsystem's tag, everything after it in
/// the frame still runs (a probe updated last in the scene, a routine started last, the draw stage), and the next
/// frame is normal.
/// </summary>
public class GuardedFrameTests
{
    public static TheoryData<string> Cases => new(
        "throwing wait", "throwing operation", "throwing character check", "throwing key handler",
        "throwing animation event", "throwing hook", "destroy from a hook", "handler queuing input", "nested step");

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fault_is_logged_once_and_the_rest_of_the_frame_and_the_next_frame_run(string name)
    {
        using var w = new TestWorld();
        var draw = new JournalStage(new List<string>(), "draw");
        w.Runtime.Draw = draw;
        // Must come before the probe and the host are made: witnesses placed ahead of the faulty
        // object would have run before the fault and would prove nothing about what follows it.
        var fault = Arrange(name, w);
        var probe = w.Object("Probe").AddComponent<Probe>();
        var host = probe.SceneObject.AddComponent<Host>();
        int resumed = 0;
        host.StartRoutine(Forever(() => resumed++));

        w.Frames(1);

        Assert.Equal((1, 1, 1), (probe.Updates, resumed, draw.Journal.Count));
        // A null tag stands for a case that must log nothing at all. Otherwise there must be
        // exactly one error; where Detail is left empty, the text after "failed: " is not checked.
        if (fault.Tag is null)
            Assert.Empty(w.Log.Errors);
        else
            Assert.StartsWith($"[{fault.Tag}] {fault.Source}: {fault.What} failed: {fault.Detail}", Assert.Single(w.Log.Errors));
        fault.AfterFirst?.Invoke();

        w.Frames(1);

        Assert.Equal((2, 2, 2), (probe.Updates, resumed, draw.Journal.Count));
        // The components that fail in OnUpdate do so in both frames, yet the count stays at 1,
        // because a repeat of the same fault is not logged again.
        Assert.Equal(fault.Tag is null ? 0 : 1, w.Log.Errors.Count());
        fault.AfterSecond?.Invoke();
    }

    /// <summary>
    /// What a case expects: the parts of its log line, plus checks of its own that run after the
    /// first and after the second frame's shared counters have been compared.
    /// </summary>
    private sealed record Fault(string? Tag, string Source = "", string What = "")
    {
        public string Detail { get; init; } = "";
        public Action? AfterFirst { get; init; }
        public Action? AfterSecond { get; init; }
    }

    private static Fault Arrange(string name, TestWorld w)
    {
        switch (name)
        {
            case "throwing wait":
            {
                var host = w.Object("Waiter").AddComponent<Host>();
                // A routine whose wait throws is dropped and not asked again, so no routine is
                // left running after the first frame.
                host.StartRoutine(Yield(new ThrowingWait()));
                return new Fault("routines", "Waiter (Host)", "the wait object ThrowingWait.KeepWaiting")
                {
                    AfterFirst = () => Assert.Equal(0, host.RunningRoutineCount),
                };
            }
            case "throwing operation":
            {
                var host = w.Object("Fetcher").AddComponent<Host>();
                host.StartRoutine(Yield(new ThrowingOperation()));
                return new Fault("routines", "Fetcher (Host)", "the pending operation ThrowingOperation.IsDone")
                {
                    AfterFirst = () => Assert.Equal(0, host.RunningRoutineCount),
                };
            }
            case "throwing character check":
            {
                var field = w.Element("Field", 0, 0, 100, 20).AddComponent<InputField>();
                field.AddCharacterCheck((_, _, c) => c == 'x' ? throw new FormatException("no x") : c);
                // Typed text goes to the focused target, so the field needs focus before the frame
                // whose input stage delivers the text.
                field.Focus();
                w.Input().TypeText("axb");
                return new Fault("input", "Field (InputField)", "character check")
                {
                    // The throwing check rejected its character only, and the typed text was not replayed.
                    AfterSecond = () => Assert.Equal("ab", field.Text),
                };
            }
            case "throwing key handler":
            {
                var target = w.Object("Editor").AddComponent<ThrowingTextTarget>();
                w.Runtime.Input.SetFocus(target);
                w.Input().Tap(Key.Enter);
                return new Fault("input", "Editor (ThrowingTextTarget)", "key Enter");
            }
            case "throwing animation event":
            {
                var player = w.Object("Dancer").AddComponent<AnimationPlayer>();
                // The event lies at 0.001 s of a one-second clip, so the first frame's advance
                // already passes it.
                player.AddClip(new AnimationClip("beat", 1f).AddEvent(0.001f, "hit"));
                player.EventReached += (_, _) => throw new InvalidOperationException("listener broke");
                var other = w.Object("Other").AddComponent<AnimationPlayer>();
                other.AddClip(new AnimationClip("beat", 1f));
                player.Play("beat");
                other.Play("beat");
                // The second player was started after the broken one; its time equals one whole
                // frame, which shows that the listener's exception did not cost it its advance.
                return new Fault("animation", "Dancer (AnimationPlayer)", "event hit of clip beat")
                {
                    AfterFirst = () => Assert.Equal(TestWorld.Frame, other.GetState("beat")!.Time, 5),
                };
            }
            case "throwing hook":
                w.Object("Broken").AddComponent<ThrowsOnUpdate>();
                return new Fault("hooks", "Broken (ThrowsOnUpdate)", "OnUpdate");
            case "destroy from a hook":
            {
                // The sibling is deactivated first; the second component's deactivation hook then tries to start a
                // routine on it. It must not get one: the object is already destroyed.
                var obj = w.Object("Doomed");
                var sibling = obj.AddComponent<Host>();
                int ran = 0;
                var starter = obj.AddComponent<StartsRoutineOnDeactivate>();
                starter.Target = sibling;
                starter.Body = () => Forever(() => ran++);
                // Destroyed before the first frame, so both frames would have resumed the routine
                // and raised ran if the sibling had accepted it.
                obj.Destroy();
                return new Fault(null)
                {
                    AfterSecond = () => Assert.Equal((0, 0), (ran, sibling.RunningRoutineCount)),
                };
            }
            case "handler queuing input":
            {
                var keys = w.Object("Keys");
                var recorder = keys.AddComponent<Recorder>();
                var relay = keys.AddComponent<KeyRelay>();
                var a = keys.AddComponent<KeyShortcut>();
                a.Key = Key.A;
                // Handlers are given by method name, so renaming Relay on KeyRelay breaks this
                // case without a compile error.
                a.OnPress.Add(relay, "Relay");
                var b = keys.AddComponent<KeyShortcut>();
                b.Key = Key.B;
                b.OnPress.Add(recorder, "Ping");
                w.Input().Tap(Key.A);
                return new Fault(null)
                {
                    // Queued by A's handler during the first frame's input stage, B arrives in the second frame.
                    AfterFirst = () => Assert.Empty(recorder.Calls),
                    AfterSecond = () => Assert.Equal(["Ping"], recorder.Calls),
                };
            }
            case "nested step":
                w.Object("Stepper").AddComponent<StepsInsideUpdate>();
                // The inner Step throws inside OnUpdate, so the misuse surfaces as an ordinary
                // hook fault and the outer frame carries on. This case fills in Detail to make
                // sure that the guard against nesting is what threw.
                return new Fault("hooks", "Stepper (StepsInsideUpdate)", "OnUpdate")
                {
                    Detail = "System.InvalidOperationException: Runtime.Step was called during a frame",
                };
            default:
                throw new ArgumentException(name);
        }
    }

    [Fact]
    public void One_frame_runs_its_stages_in_order()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        FrameJournal.Arrange(w.Runtime, journal);
        // A backend's stages go in the same list: before the clocks (its frame length too), and after the drawing.
        w.Runtime.Stages.InsertBefore(FramePipeline.Clocks, "platform", new LengthStage(journal, 0.125));
        w.Runtime.Stages.Add("late", new JournalStage(journal, "late"));
        w.Input().Tap(Key.Space);

        w.Frames(1);

        // The clocks stage writes no entry, so the journal holds eight entries while the pipeline
        // below lists nine names.
        Assert.Equal(["platform", "input", "first frame", "update", "routine", "animation", "draw", "late"], journal);
        // 0.125 is a power of two and survives the conversion from double to float exactly, so no
        // tolerance is needed.
        Assert.Equal(0.125f, w.Runtime.Clock.RealDelta);
        Assert.Equal(
            ["platform", FramePipeline.Clocks, FramePipeline.Input, FramePipeline.FirstFrames, FramePipeline.Updates,
             FramePipeline.Routines, FramePipeline.Animation, FramePipeline.Draw, "late"],
            w.Runtime.Stages.Names);
    }

    [Fact]
    public void A_frame_length_is_set_only_by_a_stage_before_the_clocks()
    {
        using var w = new TestWorld();
        // Added at the end, so it runs once the clocks have already advanced for this frame, which
        // is too late to change the length.
        w.Runtime.Stages.Add("late", new LengthStage(new List<string>(), 1));

        // A misplaced stage is the backend's own mistake: it throws at once, and so does a call between frames.
        Assert.Throws<InvalidOperationException>(() => w.Frames(1));
        Assert.Throws<InvalidOperationException>(() => w.Runtime.SetFrameLength(1));
    }

    private static IEnumerator Yield(object what)
    {
        yield return what;
    }

    /// <summary>
    /// Yields before the first call, so starting the routine counts nothing and each later resume
    /// counts one: after one frame the counter is 1, after two it is 2.
    /// </summary>
    private static IEnumerator Forever(Action each)
    {
        while (true)
        {
            yield return null;
            each();
        }
    }

    /// <summary>
    /// Serves both stage tests: the place it is given in the pipeline decides whether
    /// SetFrameLength succeeds or throws.
    /// </summary>
    private sealed class LengthStage(List<string> journal, double seconds) : IFrameStage
    {
        public void RunFrame(Runtime runtime)
        {
            journal.Add("platform");
            runtime.SetFrameLength(seconds);
        }
    }

    private sealed class ThrowingWait : WaitObject
    {
        public override bool KeepWaiting => throw new InvalidOperationException("wait broke");
    }

    private sealed class ThrowingOperation : IPendingOperation
    {
        /// <summary>
        /// Counts the questions: the first finds 0 and answers false, the second finds 1 and
        /// throws.
        /// </summary>
        private int _asked;

        // Answers the yield itself, then throws when the resume pass asks.
        public bool IsDone => _asked++ == 0 ? false : throw new IOException("socket broke");
    }

    public sealed class ThrowingTextTarget : Component, ITextTarget
    {
        /// <summary>
        /// Left empty, like FocusChanged, so that HandleKey is the one call that can fail here.
        /// </summary>
        public void TypeText(string typed) { }

        public bool HandleKey(Key key) => throw new InvalidOperationException("editor broke");

        public void FocusChanged(bool focused) { }
    }

    public sealed class ThrowsOnUpdate : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("update broke");
    }

    public sealed class StepsInsideUpdate : Component
    {
        protected override void OnUpdate() => SceneObject.Runtime.Step(0.01);
    }

    public sealed class StartsRoutineOnDeactivate : Component
    {
        public Component? Target;
        /// <summary>
        /// A factory and not a ready iterator, so the routine's body is made inside the hook.
        /// Target and Body must both be set before the object is deactivated, as the hook uses them
        /// unchecked.
        /// </summary>
        public Func<IEnumerator>? Body;

        protected override void OnDeactivate() => Target!.StartRoutine(Body!());
    }

    public sealed class KeyRelay : Component
    {
        /// <summary>
        /// Runs from A's handler while the input stage is under way, and adds to the same runtime's
        /// queue.
        /// </summary>
        public void Relay() => SceneObject.Runtime.Input.Queue.Tap(Key.B);
    }
}
