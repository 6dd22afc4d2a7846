/*
 * Runs an action that writes one preference entry, or several, and checks the stored text
 * afterwards. The value comes from the action's own field, another entry, a binding or the
 * parameter object, depending on the configured type, and for numbers an operation can combine it
 * with what is stored. Tests build the action with Action, start it with Run, which reports
 * whether it is done, and read results with Stored, where null means no entry. The constructor
 * registers the preference store they share, and one test replaces it with FailingStore to see how
 * a refused write is handled.
 */
using System.Globalization;
using Brimtoll.Tests.Scripting;
using Engine;

namespace Brimtoll.Tests.Values;

/// <summary>A platform store whose writes fail from a given write on, as a full disk would.</summary>
public sealed class FailingStore : IKeyValueStore
{
    private readonly MemoryKeyValueStore _inner = new();
    /// <summary>
    /// Counted from 1: with 2, the first write succeeds and the second and later ones fail. The
    /// default is out of reach for a test, so nothing fails until this is set.
    /// </summary>
    public int FailFromWrite = int.MaxValue;
    private int _writes;

    public bool Has(string name) => _inner.Has(name);

    public string Get(string name) => _inner.Get(name);

    public void Set(string name, string value)
    {
        // Counts before comparing and counts refused writes too, so once the limit is reached the
        // store keeps refusing. Has and Get go on working, which lets a test read what was written
        // before.
        if (++_writes >= FailFromWrite)
            throw new StoreException("The store file refused a write.");
        _inner.Set(name, value);
    }
}

public sealed class SetPlayerPrefActionTests : IDisposable
{
    private readonly World _w = new();
    /// <summary>
    /// Expected float texts such as "2.5" need a culture with a point as separator.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public SetPlayerPrefActionTests() => _w.UsePreferences();

    /// <summary>
    /// The default key is the entry most tests check through Stored; the object's name "set" is
    /// what the expected log lines begin with.
    /// </summary>
    private SetPlayerPrefAction Action(PrefTypes type, NumberOperations operation = NumberOperations.Default, string key = "entry")
    {
        var a = _w.Object("set").AddComponent<SetPlayerPrefAction>();
        (a.prefType, a.operation, a.PlayerPrefString) = (type, operation, key);
        return a;
    }

    /// <summary>Runs the action on its own scheduler; it never waits, so the run is over when this returns.</summary>
    private static bool Run(SetPlayerPrefAction a, object? parameters = null)
    {
        a.InvokeStartAction(parameters);
        return a.IsDone;
    }

    /// <summary>
    /// Keeps a missing entry (null) apart from a stored empty text (""). Reading as text works for
    /// entries of all the types, since they are stored in text form.
    /// </summary>
    private static string? Stored(string name) => PreferenceStore.HasKey(name) ? PreferenceStore.GetString(name, "") : null;

    /// <summary>
    /// Fills the one number field that belongs to the action's type, so prefType must be set before
    /// the call. Parsing is invariant, so the test data reads alike under any culture; types
    /// without a number are left untouched.
    /// </summary>
    private static void Given(SetPlayerPrefAction a, string text)
    {
        var inv = CultureInfo.InvariantCulture;
        switch (a.prefType)
        {
            case PrefTypes.Int: a.IntValue = int.Parse(text, inv); break;
            case PrefTypes.Long: a.LongValue = long.Parse(text, inv); break;
            case PrefTypes.Float: a.FloatValue = float.Parse(text, inv); break;
        }
    }

    [Theory]
    //          type            stored                 operation                    given   stored after
    [InlineData(PrefTypes.Int, null, NumberOperations.Add, "1", "1")]
    [InlineData(PrefTypes.Int, "5", NumberOperations.Default, "9", "9")]
    [InlineData(PrefTypes.Int, "5", NumberOperations.Subtract, "7", "-2")]
    [InlineData(PrefTypes.Int, "5", NumberOperations.Multiply, "3", "15")]
    [InlineData(PrefTypes.Int, "7", NumberOperations.Divide, "0", "0")]
    [InlineData(PrefTypes.Int, null, NumberOperations.Divide, "0", "0")]
    [InlineData(PrefTypes.Int, "7", NumberOperations.Divide, "2", "3")]
    [InlineData(PrefTypes.Int, "-7", NumberOperations.Divide, "2", "-3")]
    [InlineData(PrefTypes.Int, "2147483647", NumberOperations.Add, "1", "-2147483648")]
    [InlineData(PrefTypes.Int, "-2147483648", NumberOperations.Divide, "-1", "-2147483648")]
    [InlineData(PrefTypes.Int, "65536", NumberOperations.Multiply, "65536", "0")]
    [InlineData(PrefTypes.Int, "5", NumberOperations.LessThan, "9", "5")]
    [InlineData(PrefTypes.Int, null, NumberOperations.Invert, "9", null)]
    [InlineData(PrefTypes.Long, null, NumberOperations.Add, "9000000000", "9000000000")]
    [InlineData(PrefTypes.Long, "9223372036854775807", NumberOperations.Add, "1", "-9223372036854775808")]
    [InlineData(PrefTypes.Long, "-9223372036854775808", NumberOperations.Divide, "-1", "-9223372036854775808")]
    [InlineData(PrefTypes.Long, "-7", NumberOperations.Divide, "2", "-3")]
    [InlineData(PrefTypes.Long, "7", NumberOperations.Divide, "0", "0")]
    [InlineData(PrefTypes.Long, "7", NumberOperations.Append, "1", "7")]
    [InlineData(PrefTypes.Float, null, NumberOperations.Add, "2.5", "2.5")]
    [InlineData(PrefTypes.Float, "5", NumberOperations.Default, "1.25", "1.25")]
    [InlineData(PrefTypes.Float, "7", NumberOperations.Subtract, "0.5", "6.5")]
    [InlineData(PrefTypes.Float, "1.5", NumberOperations.Multiply, "2", "3")]
    [InlineData(PrefTypes.Float, "1", NumberOperations.Divide, "4", "0.25")]
    [InlineData(PrefTypes.Float, "1", NumberOperations.Divide, "0", "Infinity")]
    [InlineData(PrefTypes.Float, "-1", NumberOperations.Divide, "0", "-Infinity")]
    [InlineData(PrefTypes.Float, "0", NumberOperations.Divide, "0", "NaN")]
    [InlineData(PrefTypes.Float, "5", NumberOperations.GreaterThan, "1", "5")]
    public void Numbers_are_written_or_stepped_with_the_stored_value_on_the_left(PrefTypes type, string? stored,
        NumberOperations operation, string given, string? expected)
    {
        // A null row leaves the entry absent, and arithmetic then starts from 0: absent Add 1
        // gives 1.
        if (stored is not null)
            PreferenceStore.SetString("entry", stored);
        var a = Action(type, operation);
        Given(a, given);

        // Integer results wrap around: 2147483647 + 1 becomes -2147483648, and 65536 * 65536 =
        // 2^32 keeps only its low 32 bits, 0. The smallest value divided by -1 stays as it is,
        // where a plain C# division would throw, and division by 0 gives 0. Quotients are cut
        // toward zero, so -7 / 2 is -3.
        Assert.True(Run(a));

        // Operations that make no sense for numbers, such as LessThan or Invert, leave the entry
        // alone, and an absent one stays absent. Floats follow the usual floating-point rules
        // instead of the integer ones: 1 / 0 is Infinity and 0 / 0 is NaN.
        Assert.Equal(expected, Stored("entry"));
    }

    [Fact]
    public void Each_run_repeats_the_work_so_Add_counts_up()
    {
        var a = Action(PrefTypes.Int, NumberOperations.Add);
        a.IntValue = 1;
        Run(a);
        Assert.Equal(1, PreferenceStore.GetInt("entry"));
        // An action that is done can be started again, and it reads the entry afresh: 0 + 1 = 1,
        // then 1 + 1 = 2.
        Run(a);
        Assert.Equal(2, PreferenceStore.GetInt("entry"));
    }

    [Theory]
    //          operation                  given   from the entry  first    second
    [InlineData(NumberOperations.Invert, false, true, "True", "False")] // flips, starting from the absent false
    [InlineData(NumberOperations.Invert, false, false, "True", "True")]
    [InlineData(NumberOperations.Add, true, false, "True", "True")]
    [InlineData(NumberOperations.Default, false, false, "False", "False")]
    [InlineData(NumberOperations.LessThan, true, true, "False", "False")] // copies the absent false, then itself
    public void Bools_are_written_or_inverted(NumberOperations operation, bool given, bool fromEntry, string first, string second)
    {
        var a = Action(PrefTypes.Bool, operation);
        a.BoolValue = given;
        // Source and destination are then the same entry, so Invert sees its own last result:
        // absent false gives True, then True gives False. Without this, Invert starts from
        // BoolValue, which the run does not flip, so both runs store True.
        if (fromEntry)
            a.arg2PlayerPref = "entry";

        // Unlike numbers, bools are written under operations that do not apply to them: Add and
        // LessThan act as a plain copy here.
        Run(a);
        Assert.Equal(first, Stored("entry"));
        Run(a);
        Assert.Equal(second, Stored("entry"));
    }

    [Theory]
    [InlineData(PrefTypes.Bool, "True", "True")]
    [InlineData(PrefTypes.Int, "41", "41")]
    [InlineData(PrefTypes.Long, "9000000000", "9000000000")]
    [InlineData(PrefTypes.Float, "2.5", "2.5")]
    [InlineData(PrefTypes.String, "copied", "copied")]
    public void A_value_read_from_arg2PlayerPref_is_written_and_stays_in_the_value_field(PrefTypes type, string source, string expected)
    {
        PreferenceStore.SetString("source", source);
        var a = Action(type);
        a.arg2PlayerPref = "source";

        Run(a);

        Assert.Equal(expected, Stored("entry"));
        // The fields differ in type, so each is turned into its text form to be compared with the
        // one expected string.
        object field = type switch
        {
            PrefTypes.Bool => ValueText.ToText(a.BoolValue),
            PrefTypes.Int => ValueText.ToText(a.IntValue),
            PrefTypes.Long => ValueText.ToText(a.LongValue),
            PrefTypes.Float => ValueText.ToText(a.FloatValue),
            _ => a.StringValue,
        };
        Assert.Equal(expected, field);
    }

    [Fact]
    public void Texts_are_written_whatever_the_operation_and_Time_types_write_nothing()
    {
        // Add is set on purpose, to show that it neither appends nor blocks the write.
        var text = Action(PrefTypes.String, NumberOperations.Add);
        text.StringValue = "hello";
        Run(text);
        Assert.Equal("hello", Stored("entry"));

        foreach (var type in new[] { PrefTypes.Time, PrefTypes.Realtime })
        {
            // Value fields and arg2PlayerPref are all filled, the latter naming an entry that now
            // holds "hello", so a write from any of these sources would show up.
            var a = Action(type, key: type.ToString());
            (a.StringValue, a.IntValue, a.arg2PlayerPref) = ("x", 3, "entry");
            Assert.True(Run(a));
            Assert.Null(Stored(type.ToString()));
        }
    }

    [Fact]
    public void Binding_writes_the_bindings_text()
    {
        var a = Action(PrefTypes.Binding);
        // The number is there to show that the text is what gets written, even when the binding
        // also has a numeric value.
        a.bindingValue = new Binding { myStringValue = "Ace", myIntValue = 3 };
        Run(a);
        Assert.Equal("Ace", Stored("entry"));
    }

    [Fact]
    public void Binding_without_a_binding_writes_nothing_logs_once_and_is_done()
    {
        var a = Action(PrefTypes.Binding);
        Assert.True(Run(a));
        Assert.Null(Stored("entry"));
        Assert.Equal("set (SetPlayerPrefAction): no binding is set to take the text of \"entry\" from; nothing is written.", Assert.Single(_w.Log.Errors));
    }

    [Theory]
    //          type              float  int  text    configured  stored
    [InlineData(PrefTypes.Float, 0f, 0, "", "1.5", "1.5")]     // a binding of zeros keeps the configured value
    [InlineData(PrefTypes.Float, 0f, 0, "2.5", "1.5", "2.5")]  // the text, when the numeric views are zero
    [InlineData(PrefTypes.Float, 0f, 4, "", "1.5", "4")]
    [InlineData(PrefTypes.Long, 0f, 0, "", "5", "5")]
    [InlineData(PrefTypes.Long, -7.8f, 0, "", "5", "-7")]
    [InlineData(PrefTypes.Int, 2.5f, 4, "9", "5", "5")]         // integers ignore the binding
    public void Float_and_long_take_a_non_zero_number_from_the_binding(PrefTypes type, float f, int i, string text, string configured, string expected)
    {
        var a = Action(type);
        Given(a, configured);
        // Zero from the binding counts as no value given, so the number already in the action's
        // field is written: 0, 0 and no text leave 1.5. A non-zero value is converted to the
        // action's type, so -7.8 becomes the long -7. In the Int row the float, integer and text
        // of the binding are all filled, and the configured 5 still wins.
        a.bindingValue = new Binding { myFloatValue = f, myIntValue = i, myStringValue = text };

        Run(a);

        Assert.Equal(expected, Stored("entry"));
    }

    [Fact]
    public void A_binding_that_gives_2_5_then_0_writes_2_5_both_times()
    {
        var a = Action(PrefTypes.Float);
        // The queue holds a single number, so only the first run gets a non-zero one. That run
        // leaves 2.5 in FloatValue, and the second falls back to it.
        a.bindingValue = new RecordingBinding { Floats = new Queue<float>([2.5f]) };

        Run(a);
        Assert.Equal(2.5f, PreferenceStore.GetFloat("entry"));
        // Resets the entry so that the 2.5 read below must come from a new write and not from the
        // first run.
        PreferenceStore.SetFloat("entry", 0);
        Run(a);
        Assert.Equal(2.5f, PreferenceStore.GetFloat("entry"));
        Assert.Equal(2.5f, a.FloatValue);
    }

    [Fact]
    public void Long_with_the_system_time_binding_stores_the_current_tick_count()
    {
        var a = Action(PrefTypes.Long);
        a.bindingValue = new SystemTimeBinding();
        // The clock moves during the run, so the stored ticks are checked against readings taken
        // just before and just after it.
        long before = DateTime.Now.Ticks;
        Run(a);
        long after = DateTime.Now.Ticks;

        Assert.InRange(PreferenceStore.GetLong("entry"), before, after);
        Assert.Equal(PreferenceStore.GetLong("entry"), a.LongValue);
    }

    [Fact]
    public void A_skipped_action_writes_nothing()
    {
        var a = Action(PrefTypes.Int);
        a.IntValue = 5;
        (a.conditionType, a.ActionCondition) = (ConditionTypes.SkipIfConditionWrong, _w.Add<ConditionBase>("no"));
        var host = _w.Object("host").AddComponent<Host>();

        // Here the routine is run by another component, not by the action's own scheduler as in
        // Run. Being skipped still counts as done, so a caller waiting for the action is not held
        // up.
        host.StartRoutine(a.StartAction(null));

        Assert.True(a.IsDone);
        Assert.Null(Stored("entry"));
    }

    /// <summary>
    /// With arg2PlayerPref empty, the value is stored under the key itself; with "best", only under
    /// that name. The key is matched by case, so "Score" is not found for "score", and objects that
    /// are not text dictionaries store nothing.
    /// </summary>
    public static TheoryData<object?, string, string?, string?> Answers => new()
    {
        // parameter object                                       arg2PlayerPref  score   best
        { AnswerDictionary.Of(("score", "7")), "", "7", null },
        { AnswerDictionary.Of(("score", "7")), "best", null, "7" },
        { new Dictionary<string, string> { ["other"] = "1", ["score"] = "12.5" }, "", "12.5", null },
        { AnswerDictionary.Of(("Score", "7")), "", null, null },
        { AnswerDictionary.Of(), "best", null, null },
        { null, "", null, null },
        { "score=7", "", null, null },
        { new Dictionary<string, int> { ["score"] = 7 }, "", null, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Parameter_stores_the_answers_value_under_its_key_or_under_arg2PlayerPref(object? parameters, string arg2, string? score, string? best)
    {
        // The key has two roles: it is looked up in the parameter object and, unless
        // arg2PlayerPref is set, it names the entry to write.
        var a = Action(PrefTypes.Parameter, key: "score");
        a.arg2PlayerPref = arg2;

        Assert.True(Run(a, parameters));

        Assert.Equal((score, best), (Stored("score"), Stored("best")));
    }

    [Fact]
    public void Parameter_stores_every_pair_under_its_own_name_in_order()
    {
        var a = Action(PrefTypes.Parameter, key: "score");
        a.arg2PlayerPref = "best";
        // "direction" occurs twice, and the later pair wins, so "right" remains. Neither the key
        // nor arg2PlayerPref matters for pairs: "score" is stored because a pair has that name,
        // with its empty text, and "best" stays absent.
        TextPair[] pairs = [("direction", "left"), ("cardDirection", "left"), ("direction", "right"), ("score", "")];

        Assert.True(Run(a, pairs));

        Assert.Equal(("right", "left", "", null), (Stored("direction"), Stored("cardDirection"), Stored("score"), Stored("best")));
    }

    [Theory]
    [InlineData("a store failure")]
    [InlineData("a pair without a name")]
    public void A_pair_that_cannot_be_written_ends_the_writing_and_the_action_still_completes(string failure)
    {
        var store = new FailingStore();
        // Takes the place of the service set in the constructor, so both the action and Stored
        // work on the failing store from here on.
        _w.Runtime.Services.Set(new PreferenceService(store, new StoreCipher(WorldPreferences.TestKey)));
        TextPair[] pairs = [("a", "1"), ("b", "2"), ("c", "3")];
        if (failure == "a store failure")
            store.FailFromWrite = 2;
        else
            pairs[1] = new TextPair(null!, "2");
        // No key is given, as pairs bring their own names.
        var a = Action(PrefTypes.Parameter);

        Assert.True(Run(a, pairs));

        // In the nameless case the store would have accepted "c", so its absence shows that
        // writing stops at the first failure. What was written before it is kept.
        Assert.Equal(("1", null, null), (Stored("a"), Stored("b"), Stored("c")));
        string error = Assert.Single(_w.Log.Errors);
        Assert.StartsWith("set (SetPlayerPrefAction): ", error);
        // Positions count from 0, so pair 1 is the second one, the pair that fails in both cases.
        Assert.Contains("pair 1", error);
        // The log line identifies the pair by position and leaves its value out.
        Assert.DoesNotContain("\"2\"", error);
    }

    public void Dispose()
    {
        _culture.Dispose();
        _w.Dispose();
    }
}
