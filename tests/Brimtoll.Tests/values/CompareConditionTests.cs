/*
 * Checks CompareCondition, which loads two operands and compares them as bools, numbers or texts
 * under a NumberOperations value. An operand comes from the variables, a preference, a binding or
 * its literal, whichever applies first, or from the clock for the time types. Tests fill in those
 * fields and read IsConditionTrue, which loads and compares again. Loaded values and the marks
 * saying which kinds to compare survive from one read to the next, so the order of steps on a
 * reused condition matters. A VariablesManager must exist for anything to load, so the constructor
 * adds one, and some tests remove it.
 */
using System.Globalization;
using Engine;

namespace Brimtoll.Tests.Values;

public sealed class CompareConditionTests : IDisposable
{
    private readonly World _w = new();
    private readonly CultureScope _culture = new("en-US");
    private readonly VariablesManager _variables;

    public CompareConditionTests()
    {
        _w.UsePreferences();
        // The instance is static and outlives a test, so it is cleared before the new manager is
        // added and again in Dispose. Nothing here assigns the new manager to it; the tests rely
        // on the component registering itself.
        VariablesManager.myInstance = null;
        _variables = _w.Object("variables").AddComponent<VariablesManager>();
    }

    /// <summary>A condition on an inactive object, so only reads load it.</summary>
    private CompareCondition Compare(NumberOperations operation = NumberOperations.Default, bool invert = false)
    {
        var c = _w.Add<CompareCondition>("compare");
        c.operation = operation;
        c.IsInvert = invert;
        return c;
    }

    /// <summary>Sets the literal of the type from its text (invariant culture).</summary>
    private static void Literal(CompareCondition c, int operand, PrefTypes type, string text)
    {
        // The type is set together with its literal because the type decides which literal field
        // is loaded. A type outside these five changes the type field alone. Invariant parsing
        // keeps "2.5" independent of the current culture.
        var inv = CultureInfo.InvariantCulture;
        if (operand == 1)
        {
            c.Variable1Type = type;
            switch (type)
            {
                case PrefTypes.Bool: c.Variable1Bool = bool.Parse(text); break;
                case PrefTypes.Int: c.Variable1Int = int.Parse(text, inv); break;
                case PrefTypes.Float: c.Variable1Float = float.Parse(text, inv); break;
                case PrefTypes.Long: c.Variable1Long = long.Parse(text, inv); break;
                case PrefTypes.String: c.Variable1String = text; break;
            }
        }
        else
        {
            c.Variable2Type = type;
            switch (type)
            {
                case PrefTypes.Bool: c.Variable2Bool = bool.Parse(text); break;
                case PrefTypes.Int: c.Variable2Int = int.Parse(text, inv); break;
                case PrefTypes.Float: c.Variable2Float = float.Parse(text, inv); break;
                case PrefTypes.Long: c.Variable2Long = long.Parse(text, inv); break;
                case PrefTypes.String: c.Variable2String = text; break;
            }
        }
    }

    /// <summary>
    /// For numbers Default acts as Equals, and an operation that is no comparison, such as Add,
    /// answers false. Numbers count as equal when they differ by less than about 0.0001: 1 and
    /// 1.00005 do, 1 and 1.0002 do not. Bools answer to Equals, Default and Invert, where Invert
    /// means "they differ"; that is separate from IsInvert, which negates the final answer. So true
    /// against false under Invert with IsInvert set gives false. Texts compare case-sensitively,
    /// and an ordering such as GreaterThanOrEquals is false even for equal texts.
    /// </summary>
    [Theory]
    [InlineData(PrefTypes.Int, "3", "3", NumberOperations.Equals, false, true)]
    [InlineData(PrefTypes.Int, "3", "3", NumberOperations.Default, false, true)]
    [InlineData(PrefTypes.Int, "3", "3", NumberOperations.LessThanOrEquals, false, true)]
    [InlineData(PrefTypes.Int, "3", "3", NumberOperations.GreaterThanOrEquals, false, true)]
    [InlineData(PrefTypes.Int, "3", "3", NumberOperations.LessThan, false, false)]
    [InlineData(PrefTypes.Int, "3", "3", NumberOperations.GreaterThan, false, false)]
    [InlineData(PrefTypes.Int, "3", "3", NumberOperations.Add, false, false)]
    [InlineData(PrefTypes.Int, "3", "3", NumberOperations.Equals, true, false)]
    [InlineData(PrefTypes.Int, "2", "3", NumberOperations.LessThan, false, true)]
    [InlineData(PrefTypes.Int, "4", "3", NumberOperations.GreaterThan, false, true)]
    [InlineData(PrefTypes.Int, "4", "3", NumberOperations.LessThanOrEquals, false, false)]
    [InlineData(PrefTypes.Float, "1", "1.00005", NumberOperations.Equals, false, true)]
    [InlineData(PrefTypes.Float, "1.00005", "1", NumberOperations.Equals, false, true)]
    [InlineData(PrefTypes.Float, "1", "1.0002", NumberOperations.Equals, false, false)]
    [InlineData(PrefTypes.Float, "1", "1.0002", NumberOperations.LessThan, false, true)]
    [InlineData(PrefTypes.Long, "9007199254740993", "9007199254740992", NumberOperations.Equals, false, true)] // held as doubles
    [InlineData(PrefTypes.Long, "-5", "7", NumberOperations.LessThan, false, true)]
    [InlineData(PrefTypes.Bool, "true", "false", NumberOperations.Invert, false, true)]
    [InlineData(PrefTypes.Bool, "true", "false", NumberOperations.Equals, false, false)]
    [InlineData(PrefTypes.Bool, "true", "false", NumberOperations.Default, false, false)]
    [InlineData(PrefTypes.Bool, "true", "true", NumberOperations.Equals, false, true)]
    [InlineData(PrefTypes.Bool, "true", "true", NumberOperations.Invert, false, false)]
    [InlineData(PrefTypes.Bool, "true", "true", NumberOperations.LessThan, false, false)]
    [InlineData(PrefTypes.Bool, "true", "false", NumberOperations.Invert, true, false)]
    [InlineData(PrefTypes.String, "Ace", "ace", NumberOperations.Equals, false, false)]
    [InlineData(PrefTypes.String, "Ace", "Ace", NumberOperations.Equals, false, true)]
    [InlineData(PrefTypes.String, "Ace", "Ace", NumberOperations.Default, false, true)]
    [InlineData(PrefTypes.String, "Ace", "Ace", NumberOperations.GreaterThanOrEquals, false, false)]
    [InlineData(PrefTypes.String, "Ace", "ace", NumberOperations.Equals, true, true)]
    public void Literals_compare_by_their_kind(PrefTypes type, string a, string b, NumberOperations operation, bool invert, bool expected)
    {
        var c = Compare(operation, invert);
        Literal(c, 1, type, a);
        Literal(c, 2, type, b);

        Assert.Equal(expected, c.IsConditionTrue);
        // The getter also leaves its answer, inversion included, in the field. The property is
        // read first because that read does the evaluation.
        Assert.Equal(expected, c._isConditionTrue);
    }

    /// <summary>
    /// The members stand in the order in which a condition tries its sources.
    /// </summary>
    public enum Source { Variables, Preference, Binding, Literal }

    /// <summary>Every source holds the same values; named after the type, so "Float" is 2.5 wherever it is read.</summary>
    private void FillSources(out Binding binding)
    {
        _variables.Bools["Bool"] = true;
        _variables.Floats["Float"] = 2.5f;
        _variables.Ints["Int"] = -3;
        _variables.Strings["String"] = "Ace";
        PreferenceStore.SetBool("Bool", true);
        PreferenceStore.SetFloat("Float", 2.5f);
        PreferenceStore.SetInt("Int", -3);
        PreferenceStore.SetString("String", "Ace");
        // 9,000,000,000 does not fit in an int, so a long that passed through the int view would
        // come out changed.
        PreferenceStore.SetLong("Long", 9_000_000_000);
        binding = _w.Add<Binding>("binding");
        binding.myBoolValue = true;
        binding.myFloatValue = 2.5f;
        binding.myIntValue = -3;
        binding.myStringValue = "Ace";
        binding.myLongValue = 9_000_000_000;
    }

    /// <summary>
    /// Sets up operand 1 and leaves operand 2 to the caller. The sources not chosen stay unset, so
    /// none of them can take precedence. For Literal the five literal fields are filled together,
    /// which leaves the choice to the type alone.
    /// </summary>
    private CompareCondition FromSource(Source source, PrefTypes type, Binding binding)
    {
        var c = Compare(NumberOperations.Equals);
        c.Variable1Type = type;
        switch (source)
        {
            case Source.Variables: c.value1Variable = type.ToString(); break;
            case Source.Preference: c.Variable1PlayerPref = type.ToString(); break;
            case Source.Binding: c.Variable1Binding = binding; break;
            case Source.Literal:
                (c.Variable1Bool, c.Variable1Float, c.Variable1Int, c.Variable1String, c.Variable1Long) = (true, 2.5f, -3, "Ace", 9_000_000_000);
                break;
        }
        return c;
    }

    /// <summary>
    /// The expected text becomes operand 2's literal, so a row passes when operand 1 loaded an
    /// equal value. The int is -3 and the float 2.5, so reading the wrong numeric field would show.
    /// </summary>
    [Theory]
    [InlineData(Source.Variables, PrefTypes.Bool, "true")]
    [InlineData(Source.Variables, PrefTypes.Float, "2.5")]
    [InlineData(Source.Variables, PrefTypes.Int, "-3")]
    [InlineData(Source.Variables, PrefTypes.String, "Ace")]
    [InlineData(Source.Variables, PrefTypes.Long, "0")] // there is no long dictionary
    [InlineData(Source.Preference, PrefTypes.Bool, "true")]
    [InlineData(Source.Preference, PrefTypes.Float, "2.5")]
    [InlineData(Source.Preference, PrefTypes.Int, "-3")]
    [InlineData(Source.Preference, PrefTypes.String, "Ace")]
    [InlineData(Source.Preference, PrefTypes.Long, "9000000000")]
    [InlineData(Source.Binding, PrefTypes.Bool, "true")]
    [InlineData(Source.Binding, PrefTypes.Float, "2.5")]
    [InlineData(Source.Binding, PrefTypes.Int, "-3")]
    [InlineData(Source.Binding, PrefTypes.String, "Ace")]
    [InlineData(Source.Binding, PrefTypes.Long, "9000000000")]
    [InlineData(Source.Literal, PrefTypes.Bool, "true")]
    [InlineData(Source.Literal, PrefTypes.Float, "2.5")]
    [InlineData(Source.Literal, PrefTypes.Int, "-3")]
    [InlineData(Source.Literal, PrefTypes.String, "Ace")]
    [InlineData(Source.Literal, PrefTypes.Long, "9000000000")]
    public void Each_source_loads_the_value_of_the_operands_type(Source source, PrefTypes type, string expected)
    {
        FillSources(out var binding);
        var c = FromSource(source, type, binding);
        Literal(c, 2, type, expected);

        Assert.True(c.IsConditionTrue);
    }

    [Theory]
    [InlineData(Source.Variables, PrefTypes.Time)]
    [InlineData(Source.Preference, PrefTypes.Realtime)]
    [InlineData(Source.Preference, PrefTypes.Binding)]
    [InlineData(Source.Binding, PrefTypes.Parameter)]
    [InlineData(Source.Binding, PrefTypes.Time)]
    [InlineData(Source.Literal, PrefTypes.Binding)]
    [InlineData(Source.Literal, PrefTypes.Parameter)]
    public void A_type_its_source_does_not_carry_loads_nothing_and_marks_nothing(Source source, PrefTypes type)
    {
        FillSources(out var binding);
        // An entry does exist under the type's name, so an answer of false cannot be put down to a
        // missing preference.
        PreferenceStore.SetString(type.ToString(), "1");
        var c = FromSource(source, type, binding);
        // Operand 2 must load nothing as well, or it could supply the comparison this test expects
        // to be absent.
        c.Variable2Type = PrefTypes.Binding;

        Assert.False(c.IsConditionTrue);
        // With no kind marked there is nothing to compare and the base answer is false; inversion
        // still applies to it.
        c.IsInvert = true;
        Assert.True(c.IsConditionTrue);
    }

    /// <summary>
    /// Each source holds its own number: 1 for the variable, 2 for the preference, 3 for the
    /// binding and 4 for the literal. The expected number therefore names the source that won. An
    /// empty name or a null binding counts as not set.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1)]
    [InlineData(false, true, true, 2)]
    [InlineData(false, false, true, 3)]
    [InlineData(false, false, false, 4)]
    [InlineData(true, false, false, 1)]
    public void The_first_source_that_applies_is_used(bool variable, bool preference, bool binding, int expected)
    {
        _variables.Ints["v"] = 1;
        PreferenceStore.SetInt("p", 2);
        var c = Compare(NumberOperations.Equals);
        c.Variable1Type = PrefTypes.Int;
        c.value1Variable = variable ? "v" : "";
        c.Variable1PlayerPref = preference ? "p" : "";
        c.Variable1Binding = binding ? new Binding { myIntValue = 3 } : null;
        c.Variable1Int = 4;
        Literal(c, 2, PrefTypes.Int, expected.ToString(CultureInfo.InvariantCulture));

        Assert.True(c.IsConditionTrue);
    }

    [Fact]
    public void A_destroyed_binding_does_not_count_as_set()
    {
        var binding = _w.Object("b").AddComponent<Binding>();
        binding.myIntValue = 3;
        // The reference itself stays non-null and its int is still 3, so a plain null check would
        // pick the binding. The expected 4 shows the literal was used instead.
        binding.SceneObject.Destroy();
        var c = Compare(NumberOperations.Equals);
        (c.Variable1Type, c.Variable1Binding, c.Variable1Int) = (PrefTypes.Int, binding, 4);
        Literal(c, 2, PrefTypes.Int, "4");

        Assert.True(c.IsConditionTrue);
    }

    [Theory]
    [InlineData(PrefTypes.Int, false)]
    [InlineData(PrefTypes.String, false)]
    [InlineData(PrefTypes.Bool, false)]
    [InlineData(PrefTypes.Int, true)]
    public void An_absent_entry_for_a_never_loaded_operand_1_marks_nothing(PrefTypes type, bool invert)
    {
        var c = Compare(NumberOperations.Equals, invert);
        c.Variable1Type = type;
        c.Variable1PlayerPref = "absent";
        // Operand 2 gets false, empty text or 0, the values that a fallback to the type's default
        // would load into operand 1. A comparison after such a fallback would be true, so a base
        // answer of false shows that the kind was never marked.
        Literal(c, 2, type, type == PrefTypes.Bool ? "false" : type == PrefTypes.String ? "" : "0");

        Assert.Equal(invert, c.IsConditionTrue);
    }

    [Fact]
    public void Operand_2_from_an_absent_entry_keeps_the_lowest_number()
    {
        // Operand 1's literal marks numbers for comparison, so the answer rests on what operand 2
        // holds without a load: a number below 5.
        var c = Compare(NumberOperations.GreaterThan);
        Literal(c, 1, PrefTypes.Int, "5");
        c.Variable2Type = PrefTypes.Int;
        c.Variable2PlayerPref = "absent";

        Assert.True(c.IsConditionTrue);
    }

    [Fact]
    public void An_operand_whose_entry_is_absent_keeps_what_it_loaded_last()
    {
        PreferenceStore.SetInt("score", 5);
        var c = Compare(NumberOperations.Equals);
        (c.Variable1Type, c.Variable1PlayerPref) = (PrefTypes.Int, "score");
        Literal(c, 2, PrefTypes.Int, "5");
        Assert.True(c.IsConditionTrue);

        // The missing entry neither resets the loaded 5 nor removes the number mark, so the
        // comparison is again 5 against 5.
        c.Variable1PlayerPref = "absent";
        c.Variable1Int = 7; // not reached: the preference name still applies
        Assert.True(c.IsConditionTrue);
    }

    /// <summary>
    /// Both operands hold empty text in each row, so the answer is true exactly when loading
    /// operand 2 marked texts for comparison. The variables do so even for a name they do not hold.
    /// </summary>
    [Theory]
    [InlineData(Source.Variables, true)]
    [InlineData(Source.Preference, false)]
    [InlineData(Source.Binding, false)]
    [InlineData(Source.Literal, false)]
    public void Operand_2_marks_a_kind_only_from_the_variables(Source source, bool expected)
    {
        FillSources(out var binding);
        var c = Compare(NumberOperations.Equals);
        c.Variable1Type = PrefTypes.Binding; // operand 1 loads nothing and marks nothing
        c.Variable2Type = PrefTypes.String;
        switch (source)
        {
            case Source.Variables: c.value2Variable = "absent"; break; // empty text, equal to operand 1's empty text
            case Source.Preference: PreferenceStore.SetString("empty", ""); c.Variable2PlayerPref = "empty"; break;
            case Source.Binding: c.Variable2Binding = new Binding(); break;
            case Source.Literal: break;
        }

        Assert.Equal(expected, c.IsConditionTrue);
    }

    /// <summary>
    /// One condition is reused because its loaded values and marks must carry over. With several
    /// kinds marked, the comparisons run as bools, then numbers, then texts, and each one that
    /// knows the operation overwrites the answer. A kind that does not know the operation leaves
    /// the earlier answer standing.
    /// </summary>
    [Fact]
    public void Marks_only_accumulate_and_the_last_applicable_comparison_decides()
    {
        var c = Compare(NumberOperations.Invert);
        Literal(c, 1, PrefTypes.Bool, "true");
        Literal(c, 2, PrefTypes.Bool, "false");
        Assert.True(c.IsConditionTrue); // bools only: they differ

        // Operand 1 now loads a number; its loaded bool stays, and so does the bool mark.
        Literal(c, 1, PrefTypes.Int, "1");
        Literal(c, 2, PrefTypes.Int, "2");
        Assert.True(c.IsConditionTrue); // numbers ignore Invert, so the bools still decide

        c.operation = NumberOperations.LessThan;
        Assert.True(c.IsConditionTrue); // bools ignore LessThan, the numbers decide

        Literal(c, 1, PrefTypes.Int, "2");
        c.operation = NumberOperations.Equals;
        Assert.True(c.IsConditionTrue); // both apply: the bools differ, but the equal numbers come later

        // Operand 2 is still an int, so the stored numbers remain 2 and 2 and would answer true.
        // The text comparison runs after them and turns the answer to false.
        Literal(c, 1, PrefTypes.String, "x");
        Assert.False(c.IsConditionTrue); // texts come last: "x" against operand 2's empty text
    }

    /// <summary>
    /// The difference is operand 1 minus operand 2, so a clock in operand 1 tests the upper bound
    /// and one in operand 2 the lower. The upper bound is 0.0001f widened to double, about
    /// 0.00009999999747: 0.000099999997 lies below it and 0.000099999999 above. The lower bound is
    /// the double -0.0001, which is itself excluded.
    /// </summary>
    [Theory]
    [InlineData(1, 0.000099999997, true)]
    [InlineData(1, 0.000099999999, false)] // above 0.0001f widened, though below 0.0001
    [InlineData(2, 0.000099999999, true)]  // the same difference below zero is inside
    [InlineData(2, 0.0001, false)]
    public void Numbers_are_equal_inside_a_window_slightly_narrower_above_zero(int clockOperand, double seconds, bool expected)
    {
        var c = Compare(NumberOperations.Equals);
        Literal(c, 1, PrefTypes.Float, "0");
        Literal(c, 2, PrefTypes.Float, "0");
        // The clock supplies the difference because it carries a double. As float literals these
        // values would all round to the same number, 0.0001f.
        if (clockOperand == 1)
            c.Variable1Type = PrefTypes.Realtime;
        else
            c.Variable2Type = PrefTypes.Realtime;
        _w.Clock.Step(seconds);

        Assert.Equal(expected, c.IsConditionTrue);
    }

    /// <summary>
    /// A frame lasts 1/64 s, which is exact in binary, so 640 frames add up to exactly 10 s and 641
    /// are the first to exceed it. At half speed it takes 1280 frames to reach 10 s of scaled time.
    /// At scale 0 Time stands still while Realtime runs on.
    /// </summary>
    [Theory]
    [InlineData(PrefTypes.Time, 1f, 639, false)]     // 9.984 s
    [InlineData(PrefTypes.Time, 1f, 640, false)]     // exactly 10 s is not greater
    [InlineData(PrefTypes.Time, 1f, 641, true)]
    [InlineData(PrefTypes.Time, 0.5f, 1280, false)]  // 20 s of real time is 10 s of scaled time
    [InlineData(PrefTypes.Time, 0.5f, 1282, true)]
    [InlineData(PrefTypes.Time, 0f, 2000, false)]
    [InlineData(PrefTypes.Realtime, 0f, 641, true)]
    [InlineData(PrefTypes.Realtime, 1f, 639, false)]
    public void The_clock_operands_read_scaled_or_real_time_since_start(PrefTypes type, float timeScale, int frames, bool expected)
    {
        var c = Compare(NumberOperations.GreaterThan);
        c.Variable1Type = type;
        Literal(c, 2, PrefTypes.Float, "10");
        Time.TimeScale = timeScale;

        _w.Frames(frames);

        Assert.Equal(expected, c.IsConditionTrue);
    }

    /// <summary>
    /// A destroyed manager must count as absent, just like an empty instance.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_variables_manager_nothing_is_loaded_and_the_answer_is_false(bool destroyed)
    {
        if (destroyed)
            _variables.SceneObject.Destroy();
        else
            VariablesManager.myInstance = null;
        PreferenceStore.SetString("bad", "abc"); // would fail as an integer, if it were read
        var c = Compare(NumberOperations.Equals);
        (c.Variable1Type, c.Variable1PlayerPref) = (PrefTypes.Int, "bad");
        Literal(c, 2, PrefTypes.Int, "0");
        // An untouched condition with the Default operation has two operands that do not differ,
        // yet it must answer false too, because nothing was loaded.
        var equalTexts = Compare();

        Assert.False(c.IsConditionTrue);
        Assert.False(equalTexts.IsConditionTrue);
        c.IsInvert = equalTexts.IsInvert = true;
        Assert.True(c.IsConditionTrue);
        Assert.True(equalTexts.IsConditionTrue);
    }

    [Fact]
    public void The_start_up_routine_polls_for_a_variables_manager_then_loads_once_and_ends()
    {
        VariablesManager.myInstance = null;
        var journal = new List<string>();
        var binding = new RecordingBinding { Journal = journal, Tag = "b" };
        var c = _w.Add<CompareCondition>("compare");
        (c.Variable1Type, c.Variable1Binding) = (PrefTypes.Int, binding);
        c.SceneObject.SetActive(true);

        _w.Frames(1);  // first frame: the routine starts, finds no manager and waits 0.25 s (16 frames)
        _w.Frames(18); // one poll has passed
        Assert.Empty(journal);
        Assert.Equal(1, c.RunningRoutineCount);
        VariablesManager.myInstance = _variables;

        // Polls fall on frames 1, 17 and 33. The manager appears after frame 19, and these 13
        // frames lead to frame 32, the last one before the next poll.
        _w.Frames(13);
        Assert.Empty(journal);
        _w.Frames(1);  // frame 33: the second poll
        Assert.Equal(["b.int"], journal);
        Assert.Equal(0, c.RunningRoutineCount);

        // Two more seconds are 128 frames, enough for eight further polls had the routine not
        // ended.
        _w.Seconds(2);
        Assert.Equal(["b.int"], journal);
    }

    /// <summary>
    /// When a manager is already present the routine does not wait 0.25 s first. The journal
    /// belongs to operand 2 here, so this also shows that the start-up load covers the second
    /// operand.
    /// </summary>
    [Fact]
    public void With_a_manager_at_start_the_routine_loads_in_the_first_frame()
    {
        var journal = new List<string>();
        var c = _w.Add<CompareCondition>("compare");
        (c.Variable2Type, c.Variable2Binding) = (PrefTypes.String, new RecordingBinding { Journal = journal, Tag = "b2" });
        c.SceneObject.SetActive(true);

        _w.Frames(1);

        Assert.Equal(["b2.string"], journal);
        Assert.Equal(0, c.RunningRoutineCount);
    }

    public void Dispose()
    {
        VariablesManager.myInstance = null;
        _culture.Dispose();
        _w.Dispose();
    }
}
