/*
 * Checks PlayerPrefCondition, which compares a stored preference, or a variable of the
 * VariablesManager, with a configured value and caches the answer. Each test stores an entry named
 * "entry", builds a condition through the Condition helper and reads IsConditionTrue. The timing
 * tests step the World's clock by frames of 1/64 s to find the exact read at which the cached
 * answer is renewed. The manager is reached through the static VariablesManager.myInstance, so it
 * is cleared before and after each test.
 */
using System.Globalization;

namespace Brimtoll.Tests.Values;

public sealed class PlayerPrefConditionTests : IDisposable
{
    private readonly World _w = new();
    private readonly CultureScope _culture = new("en-US");

    /// <summary>
    /// Preferences must be in place before a test touches PreferenceStore. The static manager
    /// outlives a World, so one left by another test would otherwise be visible here.
    /// </summary>
    public PlayerPrefConditionTests()
    {
        _w.UsePreferences();
        VariablesManager.myInstance = null;
    }

    /// <summary>
    /// Adds a condition on "entry" and puts the configured text into the field that belongs to its
    /// type. The object is not activated here, so a test can set further fields first.
    /// </summary>
    private PlayerPrefCondition Condition(PrefTypes type, string configured, NumberOperations operation = NumberOperations.Default, bool invert = false)
    {
        var c = _w.Add<PlayerPrefCondition>("pref");
        (c.myPrefString, c.myType, c.operation, c.IsInvert) = ("entry", type, operation, invert);
        // Long and Time have no case: for them the configured text is dropped.
        switch (type)
        {
            case PrefTypes.Bool: c.myBoolValue = bool.Parse(configured); break;
            case PrefTypes.Float: c.myFloatValue = float.Parse(configured, CultureInfo.InvariantCulture); break;
            // The integer's configured value is held as a float, so a row can ask whether 5 is
            // greater than 4.5.
            case PrefTypes.Int: c.myIntValue = float.Parse(configured, CultureInfo.InvariantCulture); break;
            case PrefTypes.String: c.myStringValue = configured; break;
        }
        return c;
    }

    /// <summary>
    /// Here Default compares numbers for equality, unlike in Helper.NumberCompare, where it is
    /// false. Inversion comes last: Long and Time cannot be compared and give false, so the Time
    /// row with invert set answers true. Float equality has a tolerance, as 2.5 against 2.5000002
    /// shows.
    /// </summary>
    [Theory]
    //          type              stored      configured  operation                              invert  answer
    [InlineData(PrefTypes.Int, "3", "5", NumberOperations.LessThan, false, true)]
    [InlineData(PrefTypes.Int, "3", "5", NumberOperations.GreaterThan, false, false)]
    [InlineData(PrefTypes.Int, "5", "5", NumberOperations.LessThanOrEquals, false, true)]
    [InlineData(PrefTypes.Int, "5", "5", NumberOperations.GreaterThanOrEquals, false, true)]
    [InlineData(PrefTypes.Int, "5", "5", NumberOperations.Default, false, true)]
    [InlineData(PrefTypes.Int, "5", "5", NumberOperations.Equals, true, false)]
    [InlineData(PrefTypes.Int, "5", "5", NumberOperations.Add, false, false)]
    [InlineData(PrefTypes.Int, null, "-1", NumberOperations.LessThan, false, false)] // absent reads 0, above -1
    [InlineData(PrefTypes.Int, "5", "4.5", NumberOperations.GreaterThan, false, true)] // the configured integer is a float
    [InlineData(PrefTypes.Float, "2.5", "2.5000002", NumberOperations.Equals, false, true)]
    [InlineData(PrefTypes.Float, "1", "1.00001", NumberOperations.Equals, false, false)]
    [InlineData(PrefTypes.Float, "1", "2", NumberOperations.LessThanOrEquals, false, true)]
    [InlineData(PrefTypes.Float, "NaN", "0", NumberOperations.GreaterThanOrEquals, false, false)]
    [InlineData(PrefTypes.Float, "1", "1", NumberOperations.Invert, false, false)]
    [InlineData(PrefTypes.Bool, null, "true", NumberOperations.Default, false, false)] // the absent bool reads false
    [InlineData(PrefTypes.Bool, "True", "true", NumberOperations.Default, false, true)]
    [InlineData(PrefTypes.Bool, "False", "false", NumberOperations.LessThan, false, true)] // bools ignore the operation
    [InlineData(PrefTypes.Bool, "True", "true", NumberOperations.Default, true, false)]
    [InlineData(PrefTypes.String, "Ace", "ace", NumberOperations.Default, false, false)]
    [InlineData(PrefTypes.String, "Ace", "Ace", NumberOperations.GreaterThan, false, true)] // texts ignore the operation
    [InlineData(PrefTypes.String, null, "", NumberOperations.Default, false, true)]
    [InlineData(PrefTypes.Long, "5", "5", NumberOperations.Equals, false, false)]
    [InlineData(PrefTypes.Time, "5", "5", NumberOperations.Equals, true, true)]
    public void The_stored_value_is_compared_with_the_configured_one(PrefTypes type, string? stored, string configured,
        NumberOperations operation, bool invert, bool expected)
    {
        // A null row leaves the entry absent, which is different from storing an empty text.
        if (stored is not null)
            PreferenceStore.SetString("entry", stored);
        var c = Condition(type, configured, operation, invert);

        Assert.Equal(expected, c.IsConditionTrue);
        // The backing field holds the final answer, with inversion already applied.
        Assert.Equal(expected, c._isConditionTrue);
    }

    [Fact]
    public void With_CheckInterval_2_a_change_is_seen_by_the_first_read_more_than_2_s_after_the_last_re_read()
    {
        PreferenceStore.SetInt("entry", 1);
        var c = Condition(PrefTypes.Int, "1", NumberOperations.Equals);
        c.CheckInterval = 2;
        // One frame moves the clock to 1/64 s, so the first read has a known, non-zero time.
        _w.Frames(1);
        Assert.True(c.IsConditionTrue); // re-read at 1/64 s; the next re-read after 2 + 1/64 s

        PreferenceStore.SetInt("entry", 2);
        // 128 frames are exactly 2 s, which brings the clock to 129/64 s. The limit is exclusive,
        // so the old answer still stands; one more frame passes it.
        _w.Frames(128);
        Assert.True(c.IsConditionTrue); // 2 s after the re-read: not more than 2 s
        _w.Frames(1);
        Assert.False(c.IsConditionTrue);

        PreferenceStore.SetInt("entry", 1);
        // The last re-read was at 130/64 s, and 129 frames is the smallest whole number of frames
        // that exceeds 2 s.
        _w.Frames(129);
        Assert.True(c.IsConditionTrue);
    }

    [Fact]
    public void Without_an_interval_every_read_re_reads()
    {
        PreferenceStore.SetString("entry", "a");
        var c = Condition(PrefTypes.String, "a");
        Assert.True(c.IsConditionTrue);
        PreferenceStore.SetString("entry", "b");
        Assert.False(c.IsConditionTrue);
    }

    /// <summary>
    /// Two clocks are told apart here: activation renews the cached answer, but the interval still
    /// counts from the last timed re-read at 1/64 s.
    /// </summary>
    [Fact]
    public void Activation_re_reads_but_does_not_move_the_next_check()
    {
        PreferenceStore.SetInt("entry", 1);
        var c = Condition(PrefTypes.Int, "1", NumberOperations.Equals);
        c.CheckInterval = 2;
        _w.Frames(1);
        Assert.True(c.IsConditionTrue); // next re-read after 2 + 1/64 s

        PreferenceStore.SetInt("entry", 2);
        _w.Seconds(1);
        c.SceneObject.SetActive(true);
        Assert.False(c.IsConditionTrue); // the activation's value

        PreferenceStore.SetInt("entry", 1);
        // The clock is now 1.75 s past the timed re-read, so the answer is still the one taken at
        // activation, although the store already holds 1 again.
        _w.Seconds(0.75);
        Assert.False(c.IsConditionTrue); // still within the interval of the last timed re-read
        // This brings the total to 2 s and two frames after the timed re-read, just over the
        // limit. Had activation restarted the interval, the answer would still be false.
        _w.Seconds(0.25 + 2 * World.Frame);
        Assert.True(c.IsConditionTrue); // 2 s after that re-read, though only 1 s after the activation
    }

    /// <summary>
    /// Each row configures the value the condition should find, so the expected answer is true
    /// throughout. A missing variable reads as false, 0 or the empty text, and so does a missing
    /// manager.
    /// </summary>
    [Theory]
    [InlineData(PrefTypes.Bool, "true", true, true)]
    [InlineData(PrefTypes.Float, "2.5", true, true)]
    [InlineData(PrefTypes.Int, "-3", true, true)]
    [InlineData(PrefTypes.String, "Ace", true, true)]
    [InlineData(PrefTypes.Bool, "false", false, true)] // absent: false
    [InlineData(PrefTypes.Float, "0", false, true)]
    [InlineData(PrefTypes.Int, "0", false, true)]
    [InlineData(PrefTypes.String, "", false, true)]
    [InlineData(PrefTypes.Bool, "false", true, false)] // no manager: as if absent
    [InlineData(PrefTypes.Int, "0", true, false)]
    public void With_UseVariablesManager_the_variable_is_read_instead(PrefTypes type, string configured, bool present, bool manager)
    {
        // The preference has the same name as the variable but a text that equals none of the
        // configured values.
        PreferenceStore.SetString("entry", "not read");
        if (manager)
        {
            var variables = _w.Object("variables").AddComponent<VariablesManager>();
            if (present)
            {
                variables.Bools["entry"] = true;
                variables.Floats["entry"] = 2.5f;
                variables.Ints["entry"] = -3;
                variables.Strings["entry"] = "Ace";
            }
        }
        else if (present)
        {
            // A manager that was destroyed must count as none: its 7 would fail the row that
            // expects 0.
            var gone = _w.Object("variables").AddComponent<VariablesManager>();
            gone.Ints["entry"] = 7;
            gone.SceneObject.Destroy();
        }
        var c = Condition(type, configured, NumberOperations.Equals);
        c.UseVariablesManager = true;

        Assert.True(c.IsConditionTrue);
    }

    public void Dispose()
    {
        // Cleared so that no later test finds a manager belonging to the World disposed below.
        VariablesManager.myInstance = null;
        _culture.Dispose();
        _w.Dispose();
    }
}
