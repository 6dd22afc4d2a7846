/*
 * Puts text that is no number under "count", lets triggers, conditions and actions read it, and
 * checks which run ends and what carries on. The constructor registers a preference store before
 * it writes the entry, so each test begins with the bad value in place. Tests build the scene
 * through the shared Flow, advance it by ticks, frames or seconds, then compare the error log with
 * the work the steps recorded. Two of them repair the entry midway and start the same action
 * again.
 */
using Brimtoll.Tests.Scripting;

namespace Brimtoll.Tests.Values;

/// <summary>
/// A stored entry that does not parse is not swallowed by the conditions and actions that read it: the read
/// fails, the routine (or tick read, or hook) that made it ends with an error line naming the entry, and the rest
/// of the screen goes on.
/// </summary>
public sealed class PreferenceErrorTests : IDisposable
{
    /// <summary>
    /// Only the start of the message: the reason that follows depends on the type asked for, so the
    /// tests match it with StartsWith.
    /// </summary>
    private const string CountCannotBeRead = "Brimtoll.PreferenceReadException: The preference entry \"count\" cannot be read";

    private readonly Flow _f = new();

    public PreferenceErrorTests()
    {
        // Has to come before the SetString below, because the static PreferenceStore works on the
        // service registered here.
        _f.W.UsePreferences();
        // The field is static and outlives a test, so it is cleared here and again in Dispose.
        VariablesManager.myInstance = null;
        PreferenceStore.SetString("count", "abc");
    }

    /// <summary>
    /// Add has to read the entry before it can write the sum, which is what makes this action run
    /// into bad text.
    /// </summary>
    private SetPlayerPrefAction Counter(string name, string entry)
    {
        var a = _f.W.Add<SetPlayerPrefAction>(name);
        (a.prefType, a.operation, a.IntValue, a.PlayerPrefString) = (PrefTypes.Int, NumberOperations.Add, 1, entry);
        return a;
    }

    [Fact]
    public void A_bad_entry_ends_the_run_that_reads_it_and_other_triggers_and_later_ticks_go_on()
    {
        var bad = Counter("BadCounter", "count");
        var afterBad = _f.Step("AfterBad");
        var broken = _f.Trigger("Broken", start: [bad, afterBad]);
        _f.Trigger("Fine", start: [Counter("GoodCounter", "other"), _f.Step("AfterGood")]);

        _f.Ticks(1);

        Assert.StartsWith("[routines] Broken (TriggerBase): routine failed: " + CountCannotBeRead, Assert.Single(_f.W.Log.Errors));
        // The read fails before the write, so the entry still holds "abc"; WorkAt at -1 shows that
        // the step after the failed action did not work.
        Assert.Equal(("abc", false, -1d), (PreferenceStore.GetString("count", ""), bad.IsDone, afterBad.WorkAt));
        // The absent entry counts as 0, so the other trigger's action writes 0 + 1 = 1.
        Assert.Equal(1, PreferenceStore.GetInt("other"));
        Assert.Equal(1, _f.Count("AfterGood work"));

        var later = _f.Step("Later");
        _f.Trigger("LaterTrigger", start: [later]);
        PreferenceStore.SetInt("count", 4);
        // The entry is repaired before the restart, so the same action now reads 4, writes 4 + 1 =
        // 5 and lets its next step work.
        broken.RestartTrigger(true);
        _f.Ticks(2);

        Assert.Equal(1, _f.Count("Later work"));
        Assert.Equal((5, true, 1), (PreferenceStore.GetInt("count"), bad.IsDone, _f.Count("AfterBad work")));
        Assert.Single(_f.W.Log.Errors);
    }

    [Theory]
    [InlineData("compare")]
    [InlineData("preference")]
    public void A_condition_reading_a_bad_entry_holds_only_its_own_trigger_back(string kind)
    {
        _f.W.Object("variables").AddComponent<VariablesManager>();
        ConditionBase condition;
        if (kind == "compare")
        {
            var compare = _f.W.Add<CompareCondition>("Compare");
            (compare.Variable1Type, compare.Variable1PlayerPref) = (PrefTypes.Int, "count");
            condition = compare;
        }
        else
        {
            var pref = _f.W.Add<PlayerPrefCondition>("Pref");
            (pref.myType, pref.myPrefString) = (PrefTypes.Float, "count");
            condition = pref;
        }
        var held = _f.Step("Held");
        _f.Trigger("Waiting", conditions: [condition], completed: [held]);
        _f.Trigger("Ready", conditions: [_f.Flag("Ok", true)], completed: [_f.Step("Go")]);

        _f.Ticks(2);

        Assert.All(_f.W.Log.Errors, e => Assert.StartsWith("[triggers] Waiting (TriggerBase): IsConditionTrue failed: " + CountCannotBeRead, e));
        // Assert.All passes on an empty list, so this line is what proves that an error was
        // logged. How often the condition is evaluated in two ticks is left open.
        Assert.NotEmpty(_f.W.Log.Errors);
        Assert.Equal((1, 0), (_f.Count("Go work"), _f.Count("Held work")));
    }

    [Fact]
    public void The_actions_own_run_ends_and_a_later_run_works_once_the_entry_is_fixed()
    {
        var a = _f.W.Object("set").AddComponent<SetPlayerPrefAction>();
        (a.prefType, a.PlayerPrefString, a.arg2PlayerPref) = (PrefTypes.Int, "copy", "count");
        // Takes one second and starts before the failing action, so it is under way when that run
        // ends; the 1.25 seconds below carry it past its end.
        var neighbour = _f.Step("Neighbour", seconds: 1);
        neighbour.InvokeStartAction();

        a.InvokeStartAction();

        Assert.StartsWith("[routines] set (SetPlayerPrefAction): routine failed: " + CountCannotBeRead, Assert.Single(_f.W.Log.Errors));
        Assert.False(a.IsDone);
        Assert.Equal(0, a.RunningRoutineCount);
        Assert.False(PreferenceStore.HasKey("copy"));
        _f.W.Seconds(1.25);
        Assert.Equal(1, _f.Count("Neighbour end"));

        PreferenceStore.SetInt("count", 3);
        a.InvokeStartAction();
        Assert.Equal((true, 3), (a.IsDone, PreferenceStore.GetInt("copy")));
    }

    [Fact]
    public void The_start_up_routine_of_a_compare_and_the_activation_of_a_preference_condition_fail_alike()
    {
        _f.W.Object("variables").AddComponent<VariablesManager>();
        var compare = _f.W.Add<CompareCondition>("compare");
        (compare.Variable1Type, compare.Variable1PlayerPref) = (PrefTypes.Long, "count");
        compare.SceneObject.SetActive(true);
        var pref = _f.W.Add<PlayerPrefCondition>("pref");
        (pref.myType, pref.myPrefString) = (PrefTypes.Bool, "count");
        pref.SceneObject.SetActive(true);

        _f.W.Frames(1);

        // Assert.Collection also checks the order. The compare is activated first, yet its line
        // comes second, because its read happens in a routine and not during the activation
        // itself.
        Assert.Collection(_f.W.Log.Errors,
            e => Assert.StartsWith("[hooks] pref (PlayerPrefCondition): OnActivate failed: " + CountCannotBeRead, e),
            e => Assert.StartsWith("[routines] compare (CompareCondition): routine failed: " + CountCannotBeRead, e));
        Assert.Equal(0, compare.RunningRoutineCount);
        // A failing hook does not switch its component off.
        Assert.True(pref.IsActiveAndEnabled);
    }

    public void Dispose()
    {
        VariablesManager.myInstance = null;
        _f.Dispose();
    }
}
