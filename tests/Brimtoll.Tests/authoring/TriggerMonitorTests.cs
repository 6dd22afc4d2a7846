/*
 * Exercises TriggerMonitor against a small live scene loaded from memory. Load registers the
 * component assemblies, builds a World and runs four frames, which leaves Door waiting and Bell
 * done. A test then calls Refresh and inspects Lines, Rows or Matching, which describe the scene
 * as it was at that refresh. CountedCondition and the scheduler's own lists serve to prove that a
 * refresh only observes. The caller of Load owns the World and has to dispose it.
 */
using Engine;

namespace Brimtoll.Tests;

/// <summary>A condition that counts its reads: the monitor must explain an answer without asking again.</summary>
public sealed class CountedCondition : ConditionBase
{
    /// <summary>
    /// Goes up with each read of IsConditionTrue, so an equal value at two moments proves that
    /// nothing evaluated the condition in between.
    /// </summary>
    public int Reads;

    public override bool IsConditionTrue
    {
        get
        {
            Reads++;
            return Answer(false);
        }
    }
}

public class TriggerMonitorTests
{
    /// <summary>
    /// Door's conditions each produce a different kind of line: a number comparison, a
    /// case-sensitive text comparison, a composite with nested children and a null entry. The false
    /// answers keep Door waiting for the whole test. Bell has no conditions, so it passes at once
    /// and supplies the finished trigger.
    /// </summary>
    private const string Scene = """
        objects:
          - name: Logic
            components:
              - { type: TriggerManager, UpdateRate: 0 }
              - type: VariablesManager
          - name: Gate
            components:
              - { type: CompareCondition, Variable1Type: Int, Variable1Int: 2, Variable2Type: Int, Variable2Int: 5, operation: GreaterThan }
          - name: Named
            components:
              - { type: CompareCondition, Variable1Type: String, Variable1String: Ace, Variable2Type: String, Variable2String: ace, operation: Equals }
          - name: Flag
            components:
              - { type: ConditionBase, IsInvert: true }
          - name: Counted
            components:
              - type: CountedCondition
          - name: Both
            components:
              - { type: CompositeCondition_Conditions, Conditions: [/Flag, /Counted] }
          - name: Door
            components:
              - type: TriggerBase
                myName: opens when two beats five
                TriggerConditions: [/Gate, /Named, /Both, ~]
          - name: Bell
            components:
              - type: TriggerBase
        """;

    private static (World World, LoadedScene Scene) Load()
    {
        // The scene names types from both assemblies: ConditionBase from the first and
        // CountedCondition from this one. Without the registrations the loader could not resolve
        // them.
        SceneLoader.RegisterAssembly(typeof(ConditionBase).Assembly);
        SceneLoader.RegisterAssembly(typeof(TriggerMonitorTests).Assembly);
        var w = new World();
        var files = new MemoryContentSource().Add("scenes/s.yaml", Scene);
        var scene = new SceneLoader(new ContentLibrary(files)).Load(w.Runtime, "scenes/s.yaml");
        // Tick 1 starts both, tick 2 moves them on (Bell passes and finishes), tick 3 drops the done Bell.
        w.Frames(4);
        return (w, scene);
    }

    [Fact]
    public void A_waiting_trigger_shows_each_condition_with_its_last_answer_and_the_operands_it_compared()
    {
        var (w, _) = Load();
        // A variable from a deconstruction cannot be declared with using, so this second name is
        // what disposes the world when the test ends.
        using var _w = w;
        var monitor = new TriggerMonitor();
        monitor.Refresh(w.Runtime.Scene);
        // Two spaces per level turn Depth into visible indentation, so one comparison covers both
        // nesting and text. Flag lies under Both at depth 2 and is expected with four spaces.
        var lines = monitor.Lines.Select(l => new string(' ', 2 * l.Depth) + l.Text).ToArray();
        Assert.Equal(new[]
        {
            "Door: waiting - opens when two beats five",
            "  Gate (CompareCondition): false, 2 GreaterThan 5",
            "  Named (CompareCondition): false, \"Ace\" Equals \"ace\"",
            "  Both (CompositeCondition_Conditions): false",
            "    Flag (ConditionBase): true (inverted)",
            "    Counted (CountedCondition): false",
            "  (missing condition: the trigger cannot fire)",
            "Bell: done",
        }, lines);
    }

    [Fact]
    public void Monitoring_reads_no_condition_and_leaves_the_scheduler_as_it_was()
    {
        var (w, scene) = Load();
        using var _w = w;
        var counted = scene.Root("Counted")!.GetComponent<CountedCondition>()!;
        var scheduler = TriggerManager.myInstance!;
        // The frames run by Load may already have raised the counter, so the starting value is
        // noted and only a change counts.
        int reads = counted.Reads;
        // ToList takes copies; holding the live lists would compare them with themselves and prove
        // nothing.
        var lists = (scheduler.TriggersStarting.ToList(), scheduler.TriggersWaiting.ToList(), scheduler.TriggersFinishing.ToList());
        var monitor = new TriggerMonitor();
        // No frame runs between the refreshes, so a changed counter or list could only come from
        // the monitor.
        for (int n = 0; n < 3; n++)
            monitor.Refresh(w.Runtime.Scene);
        Assert.Equal(reads, counted.Reads);
        Assert.Equal(lists.Item1, scheduler.TriggersStarting);
        Assert.Equal(lists.Item2, scheduler.TriggersWaiting);
        Assert.Equal(lists.Item3, scheduler.TriggersFinishing);
    }

    [Fact]
    public void A_steady_list_keeps_its_line_texts_and_a_changed_answer_makes_a_new_one()
    {
        var (w, scene) = Load();
        using var _w = w;
        var monitor = new TriggerMonitor();
        monitor.Refresh(w.Runtime.Scene);
        var first = monitor.Lines.Select(l => l.Text).ToArray();
        monitor.Refresh(w.Runtime.Scene);
        // Assert.Same asks for the same string instance, not just equal text: a refresh must not
        // build a new string for a line that did not change.
        Assert.All(monitor.Lines.Zip(first), pair => Assert.Same(pair.Second, pair.First.Text));

        // Writing the field changes the stored answer without running a frame. Flag is inverted,
        // so a stored true is displayed as false. Both sits at index 3 and keeps its string,
        // because nothing has evaluated the composite again.
        scene.Root("Flag")!.GetComponent<ConditionBase>()!._isConditionTrue = true;
        monitor.Refresh(w.Runtime.Scene);
        Assert.Equal("Flag (ConditionBase): false (inverted)", monitor.Lines[4].Text);
        Assert.Same(first[3], monitor.Lines[3].Text);
    }

    /// <summary>
    /// The filter matches any part of the name and ignores case: "BEL" finds Bell and "oo" finds
    /// Door, while the empty filter keeps both.
    /// </summary>
    [Theory]
    [InlineData("", new[] { "Door", "Bell" })]
    [InlineData("BEL", new[] { "Bell" })]
    [InlineData("oo", new[] { "Door" })]
    [InlineData("nothing", new string[0])]
    public void The_filter_keeps_triggers_whose_object_name_holds_it_in_any_case(string filter, string[] shown)
    {
        var (w, _) = Load();
        using var _w = w;
        var monitor = new TriggerMonitor { Filter = filter };
        monitor.Refresh(w.Runtime.Scene);
        Assert.Equal(shown, monitor.Rows.Select(r => r.Trigger.SceneObject.Name));
        // Lines at depth 0 are the triggers' own lines, so they must name the same triggers in the
        // same order as Rows.
        Assert.Equal(shown, monitor.Lines.Where(l => l.Depth == 0).Select(l => l.Trigger.SceneObject.Name));
    }

    [Fact]
    public void A_trigger_whose_object_is_switched_off_says_so()
    {
        var (w, scene) = Load();
        using var _w = w;
        // No frame follows the switch, so the monitor has to read the object's state during the
        // refresh itself.
        scene.Root("Door")!.SetActive(false);
        var monitor = new TriggerMonitor { Filter = "door" };
        monitor.Refresh(w.Runtime.Scene);
        Assert.Equal("Door: waiting (object inactive) - opens when two beats five", monitor.Lines[0].Text);
    }

    [Fact]
    public void Lines_stop_at_the_limit_while_the_count_says_how_many_triggers_match()
    {
        var (w, _) = Load();
        using var _w = w;
        // Unlimited, this scene gives eight lines. A limit of 2 ends the list inside Door's block
        // and leaves no line for Bell, yet Matching still counts both triggers.
        var monitor = new TriggerMonitor { MaxLines = 2 };
        monitor.Refresh(w.Runtime.Scene);
        Assert.Equal(2, monitor.Lines.Count);
        Assert.Equal(2, monitor.Matching);
    }
}
