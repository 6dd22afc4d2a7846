/*
 * Pins down what Runtime.Current answers as runtimes are created, stepped, entered by hand,
 * disposed and used on two threads. Creating or stepping a runtime makes it current on the calling
 * thread, while a hook sees the runtime that owns its object. The tests keep two runtimes alive
 * together, since one alone could not show a wrong answer.
 */
namespace Engine.Tests.Core;

/// <summary>Which runtime the static shortcuts answer for: the one whose frame runs, else the last one made current.</summary>
public class CurrentRuntimeTests
{
    /// <summary>Notes what the shortcuts answered in each hook.</summary>
    private sealed class Witness : Component
    {
        public readonly List<Runtime> Seen = new();

        protected override void OnActivate() => Seen.Add(Runtime.Current);

        protected override void OnUpdate() => Seen.Add(Runtime.Current);

        protected override void OnDestroy() => Seen.Add(Runtime.Current);
    }

    [Fact]
    public void Hooks_see_their_own_runtime_whichever_was_made_current_last()
    {
        using var first = new Runtime(seed: 1);
        // Built inactive, so OnActivate waits for the SetActive call below, when the second
        // runtime is already the current one.
        var witness = new SceneObject(first, "witness", active: false).AddComponent<Witness>();
        using var second = new Runtime(seed: 2);

        Assert.Same(second, Runtime.Current);
        witness.SceneObject.SetActive(true);
        first.Step(1.0 / 64);
        Assert.Same(first, Runtime.Current); // the last one stepped
        second.MakeCurrent();
        second.Step(1.0 / 64);
        // No frame is running and second is current here, yet OnDestroy still notes first.
        witness.SceneObject.Destroy();

        Assert.Equal([first, first, first], witness.Seen);
        Assert.Same(second, Runtime.Current);
    }

    [Fact]
    public void A_frame_entered_by_hand_ends_where_it_began_and_a_disposed_runtime_is_current_no_more()
    {
        var outer = new Runtime(seed: 1);
        using var inner = new Runtime(seed: 2);
        // inner was made last, so it is current before outer is entered, and leaving the outer
        // scope brings it back.
        using (outer.Enter())
        {
            Assert.Same(outer, Runtime.Current);
            using (inner.Enter())
                Assert.Same(inner, Runtime.Current);
            Assert.Same(outer, Runtime.Current);
        }
        Assert.Same(inner, Runtime.Current);

        inner.Dispose();
        Assert.False(Runtime.HasCurrent);
        outer.Dispose();
    }

    [Fact]
    public void Each_thread_sees_the_runtime_it_made()
    {
        using var here = new Runtime(seed: 1);
        Runtime? seenThere = null, seenThereAfterStep = null;
        var there = new Thread(() =>
        {
            using var own = new Runtime(seed: 2);
            seenThere = Runtime.Current == own ? own : null;
            here.MakeCurrent(); // another runtime made current on that thread only
            // Stepping own makes it current again on this thread, undoing the MakeCurrent call
            // above.
            own.Step(1.0 / 64);
            seenThereAfterStep = Runtime.Current;
        });
        there.Start();
        there.Join();

        Assert.NotNull(seenThere);
        Assert.Same(seenThere, seenThereAfterStep);
        Assert.Same(here, Runtime.Current);
    }
}
