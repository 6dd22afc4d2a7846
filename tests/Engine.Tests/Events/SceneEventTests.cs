/*
 * Exercises SceneEvent, a list of calls stored as target, method name and argument, by running it
 * against a Recorder component that notes what reached it. The first two tests invoke whole lists
 * and look at the recorded calls and log lines. The last one checks single calls against the
 * Recorder type without invoking them.
 */
namespace Engine.Tests.Events;

public class SceneEventTests
{
    [Fact]
    public void Calls_run_in_order_with_their_arguments()
    {
        using var w = new TestWorld();
        var recorder = w.Object("r").AddComponent<Recorder>();
        var deck = w.Object("Deck");
        var e = new SceneEvent();
        e.Add(recorder, "Ping");
        e.Add(recorder, "Say", "hi");
        e.Add(recorder, "Count", 3);
        e.Add(recorder, "Scale", 0.5);
        e.Add(recorder, "Flag", true);
        // The other overloads take the argument from the value given. Here the call is added
        // without one, and its kind and object are then set by hand.
        var take = e.Add(recorder, "Take");
        take.Argument = SceneEventArgumentKind.Object;
        take.ObjectArgument = deck;
        e.Add(recorder, "Answer");
        e.Add(recorder, "Later");
        e.Invoke();
        // Answer leaves no entry in Calls. Later returns a routine whose first step runs during
        // Invoke, so Later:0 is already there.
        Assert.Equal(new[] { "Ping", "Say hi", "Count 3", "Scale 0.5", "Flag True", "Take Deck", "Later:0" }, recorder.Calls);
        w.Frames(1);
        Assert.Equal("Later:1", recorder.Calls[^1]); // a returned routine runs on the target

        recorder.Calls.Clear();
        deck.Destroy();
        e.Invoke();
        // A destroyed argument does not cancel the call, as a destroyed target would: Take still
        // runs and sees no object.
        Assert.Contains("Take none", recorder.Calls);
    }

    [Fact]
    public void A_missing_target_is_skipped_with_an_information_line_and_failures_do_not_stop_the_list()
    {
        using var w = new TestWorld();
        var recorder = w.Object("r").AddComponent<Recorder>();
        var gone = w.Object("gone").AddComponent<Recorder>();
        gone.Destroy();
        var e = new SceneEvent();
        e.Add(gone, "Ping");
        // A null target and a destroyed one are treated alike, which gives the two equal
        // information lines counted below.
        e.Calls.Add(new SceneEventCall(null, "Ping"));
        e.Add(recorder, "Fail");
        e.Add(recorder, "Missing");
        e.Add(recorder, "Ping");
        e.Invoke();
        // Fail throws and Missing cannot be found, yet the last Ping still runs. Both problems end
        // up in the error log.
        Assert.Equal(new[] { "Ping" }, recorder.Calls);
        Assert.Equal(2, w.Log.Infos.Count(l => l == "Scene event: the call of Ping is skipped because its target is missing."));
        Assert.Contains(w.Log.Errors, l => l.StartsWith("[scene events] r (Recorder): scene event call Fail failed: System.InvalidOperationException: broken"));
        Assert.Contains(w.Log.Errors, l => l == "Scene event on r (Recorder): Recorder has no public method Missing.");
    }

    /// <summary>
    /// Each row holds method, argument kind, number and the expected error, where null means the
    /// call fits. Count accepts 2 but not 2.5, so the number's value decides as well as its kind,
    /// while Scale accepts the fraction.
    /// </summary>
    public static TheoryData<string, SceneEventArgumentKind, double, string?> Checks() => new()
    {
        { "Ping", SceneEventArgumentKind.None, 0, null },
        { "Ping", SceneEventArgumentKind.Text, 0, "Recorder.Ping does not take a text argument" },
        { "Say", SceneEventArgumentKind.None, 0, "Recorder.Say does not take no argument" },
        { "Count", SceneEventArgumentKind.Number, 2, null },
        { "Count", SceneEventArgumentKind.Number, 2.5, "Recorder.Count does not take a number argument" },
        { "Scale", SceneEventArgumentKind.Number, 2.5, null },
        { "Flag", SceneEventArgumentKind.Bool, 0, null },
        { "Nope", SceneEventArgumentKind.None, 0, "Recorder has no public method Nope" },
        { "", SceneEventArgumentKind.None, 0, "the call names no method" },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void Methods_are_checked_by_name_and_argument(string method, SceneEventArgumentKind kind, double number, string? error)
    {
        var call = new SceneEventCall { Method = method, Argument = kind, Number = number };
        Assert.Equal(error, call.CheckAgainst(typeof(Recorder)));
    }
}
