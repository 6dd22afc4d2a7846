/*
 * Checks how conditions answer when read: a plain stored flag, a composite that joins child
 * conditions by AND or OR, and a comparison against the number of active scene objects. Tests
 * build components in a World, set their public fields and then read IsConditionTrue, because the
 * read itself does the work under test: it walks the children, cleans the object list and stores
 * the answer. Tests that need call recording or a ticking trigger use Flow, whose FuncCondition
 * callbacks and journal show which children were visited and in what order. Each test makes and
 * disposes its own World or Flow, so no scene state passes between them.
 */
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>Plain conditions, the AND/OR composite and the count of active scene objects.</summary>
public class ConditionTests
{
    /// <summary>
    /// The three reads guard against a getter that writes the inverted answer back. With stored
    /// false and invert true, such a getter would answer true, then false, then true, and the
    /// stored flag would no longer match.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    public void A_plain_condition_answers_its_stored_flag_negated_by_IsInvert_on_every_read(bool stored, bool invert, bool answer)
    {
        using var w = new World();
        var condition = w.Add<ConditionBase>("C");
        condition._isConditionTrue = stored;
        condition.IsInvert = invert;

        Assert.Equal([answer, answer, answer], new[] { condition.IsConditionTrue, condition.IsConditionTrue, condition.IsConditionTrue });
        Assert.Equal(stored, condition._isConditionTrue);
    }

    /// <summary>Children are given as letters: T true, F false, n an empty entry, x a destroyed condition.</summary>
    [Theory]
    [InlineData(true, false, "", true)]
    [InlineData(false, false, "", false)]
    [InlineData(true, true, "", false)]
    [InlineData(false, true, "", true)]
    [InlineData(true, false, "nx", true)] // only missing entries: as if empty
    [InlineData(false, false, "nx", false)]
    [InlineData(true, false, "TFT", false)]
    [InlineData(true, false, "TxT", true)]
    [InlineData(false, false, "FTF", true)]
    [InlineData(false, false, "FnF", false)]
    [InlineData(false, true, "FTF", false)]
    [InlineData(true, true, "TT", false)]
    public void A_composite_combines_its_present_children_by_AND_or_OR(bool isAnd, bool invert, string children, bool answer)
    {
        using var w = new World();
        var composite = w.Add<CompositeCondition_Conditions>("Composite");
        composite.IsAnd = isAnd;
        composite.IsInvert = invert;
        foreach (var letter in children)
        {
            // Only 'n' puts a real null in the list. An 'x' child is created like the others and
            // destroyed afterwards, so the composite holds a reference to a dead condition and
            // must recognise that state as well as null.
            ConditionBase? child = letter == 'n' ? null : w.Add<ConditionBase>("child");
            if (child is not null)
                child._isConditionTrue = letter == 'T';
            // A destroyed child keeps the false flag given just above. In the row "TxT" with AND,
            // counting it would turn the answer to false, so the expected true shows that it was
            // passed over.
            if (letter == 'x')
                child!.SceneObject.Destroy();
            composite.Conditions.Add(child);
        }

        Assert.Equal(answer, composite.IsConditionTrue);
        // The stored flag holds the answer after inversion, not the raw AND/OR result: an inverted
        // OR over no children combines to false and stores true. The flag is filled in by the read
        // on the previous line, so the order of the two assertions matters.
        Assert.Equal(answer, composite._isConditionTrue);
    }

    [Theory]
    [InlineData(false, true)]  // OR with a true child
    [InlineData(true, false)]  // AND with a false child
    public void A_composite_reads_every_child_even_once_its_answer_is_settled(bool isAnd, bool settling)
    {
        using var f = new Flow();
        var reads = new List<string>();
        var composite = f.W.Add<CompositeCondition_Conditions>("Composite");
        composite.IsAnd = isAnd;
        foreach (var name in new[] { "A", "B", "C" })
        {
            // In the OR row C is true while A and B are false; in the AND row C is false while the
            // other two are true. C alone fixes the answer, so a walk that stopped early would
            // record only C.
            bool value = name == "C" ? settling : !settling; // the walk goes from last to first, so C settles it
            composite.Conditions.Add(f.Func(name, () =>
            {
                reads.Add(name);
                return value;
            }));
        }

        // The settling child makes OR true and AND false, which is why the expected answer is
        // simply the opposite of isAnd.
        Assert.Equal(!isAnd, composite.IsConditionTrue);
        Assert.Equal(["C", "B", "A"], reads);
    }

    [Fact]
    public void Resetting_a_composite_resets_its_present_children()
    {
        using var f = new Flow();
        var composite = f.W.Add<CompositeCondition_Conditions>("Composite");
        composite.Conditions.AddRange([f.Func("A", () => true), null, f.Func("B", () => true)]);

        // The reset walks from last to first like the read, so B is journalled before A. The null
        // between them must be stepped over without ending the walk.
        composite.ResetCondition();

        Assert.Equal(["B reset", "A reset"], f.Journal);
    }

    [Fact]
    public void A_composite_that_contains_itself_fails_its_read_instead_of_recursing_and_its_trigger_goes_on_ticking()
    {
        using var f = new Flow();
        var outer = f.W.Add<CompositeCondition_Conditions>("Outer");
        var inner = f.W.Add<CompositeCondition_Conditions>("Inner");
        outer.Conditions.Add(inner);
        inner.Conditions.Add(outer);
        // Both the read and the reset follow the child lists, so each needs its own guard against
        // a cycle. Without one, Outer and Inner would call each other until the stack overflowed,
        // which would end the test process.
        Assert.Throws<InvalidOperationException>(() => outer.IsConditionTrue);
        Assert.Throws<InvalidOperationException>(() => outer.ResetCondition());

        var trigger = f.Trigger("Looping", conditions: [outer]);
        // The failing read happens inside the scheduler's tick. The error must reach the log and
        // leave the trigger unfinished but still scheduled, otherwise it could not complete after
        // the cycle is removed.
        f.Ticks(3);
        Assert.False(trigger.IsDone);
        Assert.Contains(f.W.Log.Errors, e => e.Contains("contains itself"));
        // Inner is now an empty AND, which answers true, so Outer with Inner as its single child
        // is true too and the trigger can finish within two ticks.
        inner.Conditions.Clear(); // the cycle is broken: the next reads work again
        f.Ticks(2);
        Assert.True(trigger.IsDone);
    }

    /// <summary>Three listed objects: two active, one whose own flag is set under an inactive parent.</summary>
    private static GameObjectEnabledCondition Counting(World w)
    {
        var condition = w.Add<GameObjectEnabledCondition>("Count");
        var parent = w.Object("parent", active: false);
        // The order is relied on: the test that destroys an object takes b from index 1. As c is
        // inactive through its parent, the starting count is 2, not 3.
        condition.gameobjects.AddRange([w.Object("a"), w.Object("b"), w.Object("c", parent)]);
        return condition;
    }

    /// <summary>
    /// Rows compare the count 2 with CompareNumber. For example, Equals with 2.0001 differs by
    /// 0.0001, more than the tolerance, so it is false. An operation that is not a comparison gives
    /// false before inversion, so Add with invert answers true.
    /// </summary>
    [Theory]
    [InlineData(NumberOperations.Equals, 2f, false, true)]
    [InlineData(NumberOperations.Equals, 2.000001f, false, true)] // within 0.00001
    [InlineData(NumberOperations.Equals, 2.0001f, false, false)]
    [InlineData(NumberOperations.Equals, 3f, false, false)] // the object under an inactive parent is not counted
    [InlineData(NumberOperations.Default, 1f, false, true)] // Default compares as greater-than
    [InlineData(NumberOperations.Default, 2f, false, false)]
    [InlineData(NumberOperations.LessThan, 3f, false, true)]
    [InlineData(NumberOperations.LessThanOrEquals, 2f, false, true)]
    [InlineData(NumberOperations.GreaterThanOrEquals, 2f, false, true)]
    [InlineData(NumberOperations.GreaterThan, 2f, false, false)]
    [InlineData(NumberOperations.GreaterThan, 1f, true, false)]
    [InlineData(NumberOperations.Add, 0f, false, false)] // not a comparison
    [InlineData(NumberOperations.Add, 0f, true, true)]
    [InlineData((NumberOperations)99, 0f, false, false)]
    public void GameObjectEnabledCondition_compares_the_count_of_objects_active_in_the_hierarchy(NumberOperations operation, float number, bool invert, bool answer)
    {
        using var w = new World();
        var condition = Counting(w);
        condition.CompareCondition = operation;
        condition.CompareNumber = number;
        condition.IsInvert = invert;

        Assert.Equal(answer, condition.IsConditionTrue);
        Assert.Equal(answer, condition._isConditionTrue);
    }

    [Fact]
    public void GameObjectEnabledCondition_drops_destroyed_objects_from_its_list_and_does_not_count_them()
    {
        using var w = new World();
        var condition = Counting(w);
        condition.CompareCondition = NumberOperations.Equals;
        condition.CompareNumber = 1;
        var b = condition.gameobjects[1]!;
        condition.gameobjects.Add(null);
        b.Destroy();

        // This read removes the missing entries, so it has to come before the checks on the list.
        // Of a, destroyed b, c and null, only a is active, which matches CompareNumber 1; a and c
        // stay, so inactive objects are left out of the count but not removed.
        Assert.True(condition.IsConditionTrue);
        Assert.Equal(2, condition.gameobjects.Count);
        Assert.DoesNotContain(b, condition.gameobjects);
    }
}
