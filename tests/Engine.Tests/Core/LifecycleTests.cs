/*
 * Checks when component hooks run and in what order, as objects are activated, disabled, moved and
 * destroyed. Most checks work through a shared journal: probes append their tag and the hook's
 * name to a list, and the test compares it after driving the world by whole frames. Activation and
 * deactivation hooks run inside the call that causes them, whereas first-frame hooks and updates
 * wait for the next frame. Routines follow the object's active state and not the component's
 * enabled flag.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Activation_runs_hooks_parents_before_children_and_first_frame_before_update()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var root = w.Object("root", active: false);
        var child = w.Object("child", root);
        var a = root.AddComponent<Probe>();
        // The journal can be attached after AddComponent without losing entries, because the hooks
        // hold off until the object becomes active.
        a.Journal = journal; a.Tag = "a";
        var b = child.AddComponent<Probe>();
        b.Journal = journal; b.Tag = "b";
        Assert.Empty(journal); // nothing is created on an inactive object

        root.SetActive(true);
        // Each object finishes both of its hooks before the walk goes down to its child.
        Assert.Equal(new[] { "a.create", "a.activate", "b.create", "b.activate" }, journal);

        journal.Clear();
        w.Frames(2);
        // All first-frame hooks come before the first update: frame one gives a.start, b.start,
        // a.update, b.update, and frame two gives the updates alone.
        Assert.Equal(new[] { "a.start", "b.start", "a.update", "b.update", "a.update", "b.update" }, journal);
    }

    /// <summary>
    /// Pairs a change with the tags that must update, in order, in each frame after it. The
    /// untouched scene gives "a b c", as d sits on an inactive object.
    /// </summary>
    public static TheoryData<string, string> TreeChanges => new()
    {
        { "nothing", "a b c" },
        { "component added", "a a2 b c" },
        { "object made", "a b c e" },
        { "object moved under another", "a c b" },
        { "root moved to the front", "b c a" },
        { "component disabled", "a c" },
        { "object deactivated", "a" },
        { "object activated", "a b c d" },
        { "component destroyed", "a c" },
        { "object destroyed", "a" },
        { "later component destroyed by an earlier hook", "a c" },
    };

    private sealed class Destroyer : Component
    {
        public Component? Target;

        protected override void OnUpdate() => Target?.Destroy();
    }

    /// <summary>The every-frame pass keeps what it collected while nothing changes; each kind of change is seen next frame.</summary>
    [Theory]
    [MemberData(nameof(TreeChanges))]
    public void The_update_pass_follows_every_change_to_the_tree_from_one_frame_to_the_next(string change, string updated)
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        // On an active object the creation and activation hooks run inside AddComponent, before
        // the journal is set, so they leave no entry. That does no harm here, as the updates alone
        // are compared.
        Probe Add(SceneObject obj, string tag)
        {
            var probe = obj.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Tag = tag;
            return probe;
        }
        var rootA = w.Object("A");
        var a = Add(rootA, "a");
        var rootB = w.Object("B");
        var b = Add(rootB, "b");
        var objC = w.Object("C", rootB);
        Add(objC, "c");
        var objD = w.Object("D", active: false);
        Add(objD, "d");
        // Lets the first-frame hooks pass and the update pass collect its components, so the
        // change below meets an already kept list.
        w.Frames(2);
        journal.Clear();

        switch (change)
        {
            case "nothing": break;
            case "component added": Add(rootA, "a2"); break;
            case "object made": Add(w.Object("E"), "e"); break;
            // Updates follow the tree from parent to child, so moving C under A places c between a
            // and b.
            case "object moved under another": objC.SetParent(rootA); break;
            case "root moved to the front": rootB.SetParent(null, 0); break;
            case "component disabled": b.Enabled = false; break;
            case "object deactivated": rootB.SetActive(false); break;
            case "object activated": objD.SetActive(true); break;
            case "component destroyed": b.Destroy(); break;
            case "object destroyed": rootB.Destroy(); break;
            // Added to A after its probe, so it runs after a and before b is reached. b must be
            // skipped in that very frame, although it was there when the frame began.
            case "later component destroyed by an earlier hook": rootA.AddComponent<Destroyer>().Target = b; break;
            default: throw new ArgumentException(change);
        }
        // The first frame must notice the change; the second shows that the newly collected list
        // holds too.
        w.Frames(1);
        w.Frames(1);

        // Drops the other hooks' entries and cuts the suffix, so "a2.update" becomes "a2".
        var frames = journal.Where(e => e.EndsWith(".update")).Select(e => e[..^".update".Length]);
        Assert.Equal(updated + " " + updated, string.Join(" ", frames));
    }

    [Fact]
    public void First_frame_hook_runs_once_across_deactivation_and_reactivation()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var obj = w.Object("o", active: false);
        var p = obj.AddComponent<Probe>();
        p.Journal = journal;
        obj.SetActive(true);
        w.Frames(1);
        obj.SetActive(false);
        obj.SetActive(true);
        w.Frames(1);
        // No tag is set, so entries start with the dot. The second activation brings no second
        // .start.
        Assert.Equal(new[] { ".create", ".activate", ".start", ".update", ".deactivate", ".activate", ".update" }, journal);
    }

    [Fact]
    public void Component_activated_during_a_frame_gets_its_first_frame_hook_before_its_first_update()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var obj = w.Object("o", active: false);
        var p = obj.AddComponent<Probe>();
        p.Journal = journal;
        var host = w.Object("host").AddComponent<Host>();
        host.StartRoutine(Activate());
        System.Collections.IEnumerator Activate()
        {
            yield return null;
            obj.SetActive(true); // during the resume pass, after this frame's updates
        }
        // Frame one resumes the routine after its updates, giving .create and .activate; frame two
        // then gives .start and .update.
        w.Frames(2);
        Assert.Equal(new[] { ".create", ".activate", ".start", ".update" }, journal);
    }

    [Fact]
    public void Disabling_runs_deactivation_but_keeps_routines_deactivating_the_object_ends_them()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var obj = w.Object("o");
        var p = obj.AddComponent<Probe>();
        p.Journal = journal;
        int ticks = 0;
        p.StartRoutine(Count());
        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        p.Enabled = false;
        w.Frames(3);
        // Starting the routine runs it to its first yield, which counts 1, and three frames add 3
        // while the component is disabled.
        Assert.Equal(4, ticks);
        Assert.Equal(0, p.Updates);
        Assert.Contains(".deactivate", journal);

        p.Enabled = true;
        Assert.Equal(".activate", journal[^1]);
        obj.SetActive(false);
        w.Frames(3);
        // The object's deactivation ended the routine, so three more frames leave the count at 4.
        Assert.Equal(4, ticks);
        Assert.Equal(0, p.RunningRoutineCount);
    }

    [Fact]
    public void Deactivating_a_parent_ends_child_routines_and_runs_child_deactivation_hooks()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var parent = w.Object("parent");
        var child = w.Object("child", parent);
        var grandChild = w.Object("grand", child);
        var p = grandChild.AddComponent<Probe>();
        p.Journal = journal; p.Tag = "g";
        var steps = new List<string>();
        p.StartRoutine(TestWorld.Steps(steps, "r", null, null, null));
        var disabled = child.AddComponent<Probe>();
        disabled.Enabled = false;
        // A disabled component can still start a routine: "d:0" is logged at once, and the
        // parent's deactivation ends it before a second step.
        disabled.StartRoutine(TestWorld.Steps(steps, "d", null, null));

        parent.SetActive(false);
        w.Frames(4);

        Assert.Equal(new[] { "r:0", "d:0" }, steps);
        Assert.Equal("g.deactivate", journal[^1]);
        Assert.False(grandChild.ActiveInHierarchy);
        // The object's own flag is untouched by its parent's deactivation; only the state derived
        // from the hierarchy turns false.
        Assert.True(grandChild.ActiveSelf);
    }

    [Fact]
    public void Hook_that_deactivates_its_own_object_stops_the_walk_for_that_subtree()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var root = w.Object("root", active: false);
        // The root's own hook switches it off in the middle of the walk, so the child gets neither
        // its activation nor its creation hook.
        root.AddComponent<SelfHider>();
        var child = w.Object("child", root);
        var p = child.AddComponent<Probe>();
        p.Journal = journal;
        root.SetActive(true);
        Assert.False(root.ActiveSelf);
        Assert.DoesNotContain(".activate", journal);
        Assert.Empty(journal);
    }

    private sealed class SelfHider : Component
    {
        protected override void OnActivate() => SceneObject.SetActive(false);
    }

    [Fact]
    public void Execution_order_puts_managers_first_within_one_activation()
    {
        using var w = new TestWorld();
        var root = w.Object("root", active: false);
        var order = new List<string>();
        // The user is created first and would come first in tree order; the manager's order of
        // -100 puts it ahead.
        var user = w.Object("user", root).AddComponent<OrderedUser>();
        user.Order = order;
        var manager = w.Object("manager", root).AddComponent<OrderedManager>();
        manager.Order = order;
        root.SetActive(true);
        Assert.Equal(new[] { "manager", "user" }, order);
    }

    [ExecutionOrder(-100)]
    private sealed class OrderedManager : Component
    {
        /// <summary>
        /// Must be set before activation, as the hook uses it unchecked.
        /// </summary>
        public List<string>? Order;
        protected override void OnActivate() => Order!.Add("manager");
    }

    private sealed class OrderedUser : Component
    {
        public List<string>? Order;
        protected override void OnActivate() => Order!.Add("user");
    }

    [Fact]
    public void Destroyed_components_and_objects_count_as_missing()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var obj = w.Object("o", active: false);
        var child = w.Object("c", obj);
        var p = obj.AddComponent<Probe>();
        p.Journal = journal;
        var q = child.AddComponent<Probe>();
        obj.SetActive(true);
        IDestroyable? none = null;
        // Works on a null reference because IsMissing is an extension method, so null and
        // destroyed can be tested with one call.
        Assert.True(none.IsMissing());
        Assert.False(p.IsMissing());

        p.Destroy();
        Assert.True(p.IsMissing());
        Assert.Equal(new[] { ".create", ".activate", ".deactivate", ".destroy" }, journal);
        Assert.Null(obj.GetComponent<Probe>());

        // Destroying the parent takes the child, its component and its transform along, though
        // none of them was destroyed directly.
        obj.Destroy();
        Assert.True(obj.IsMissing());
        Assert.True(child.IsMissing());
        Assert.True(q.IsMissing());
        Assert.True(child.Transform.IsMissing());
        Assert.DoesNotContain(obj, w.Runtime.Scene.Roots);
    }

    [Fact]
    public void Exceptions_in_hooks_are_logged_with_the_component_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        var obj = w.Object("Thrower");
        // The object is active, so OnActivate throws during this call; the fault is logged and
        // AddComponent still returns. The component goes on receiving updates, which is how the
        // OnUpdate fault below comes about.
        obj.AddComponent<Faulty>();
        var p = obj.AddComponent<Probe>();
        w.Frames(2);
        Assert.Equal(2, p.Updates);
        Assert.Contains(w.Log.Errors, e => e.StartsWith("[hooks] Thrower (Faulty): OnActivate failed: System.InvalidOperationException: boom"));
        // The same fault from the same hook is logged once with its trace; its repeats are only counted.
        Assert.Single(w.Log.Errors, e => e.StartsWith("[hooks] Thrower (Faulty): OnUpdate failed"));
    }

    private sealed class Faulty : Component
    {
        protected override void OnActivate() => throw new InvalidOperationException("boom");
        protected override void OnUpdate() => throw new InvalidOperationException("again");
    }

    [Fact]
    public void Find_returns_only_active_objects_and_text_forms_name_the_type()
    {
        using var w = new TestWorld();
        var a = w.Object("a");
        var hidden = w.Object("x", a, active: false);
        var inner = w.Object("x", w.Object("b"));
        // The "x" under a comes earlier in the tree but is inactive, so the search passes over it;
        // once activated, it is the one found.
        Assert.Same(inner, SceneObject.Find("x"));
        hidden.SetActive(true);
        Assert.Same(hidden, SceneObject.Find("x"));
        Assert.Equal("x (SceneObject)", hidden.ToString());
        Assert.Equal("x (Transform)", hidden.Transform.ToString());
        Assert.Equal("a (Host)", a.AddComponent<Host>().ToString());
        Assert.Null(SceneObject.Find("nobody"));
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_deactivates()
    {
        using var w = new TestWorld();
        var journal = new List<string>();
        var off = w.Object("off", active: false);
        var obj = w.Object("o");
        obj.AddComponent<Probe>().Journal = journal;
        obj.SetParent(off);
        Assert.False(obj.ActiveInHierarchy);
        Assert.Equal(".deactivate", journal[^1]);
        // obj is already a child of off, so this move would close a loop in the tree and is
        // refused.
        Assert.Throws<InvalidOperationException>(() => off.SetParent(obj));
    }
}
