/*
 * Runs an action that copies text into a target binding, first the value found under a key in the
 * handed parameter object, then the text of a source binding. Each test builds the action on an
 * object named "set", starts it with a parameter object and looks at the target's text, the done
 * flag and the error log. The action ends as done in the cases where something is missing or of
 * the wrong kind, so a sequence waiting for it can go on.
 */
using Engine;

namespace Brimtoll.Tests.Values;

public sealed class SetBindingValueActionTests : IDisposable
{
    private readonly World _w = new();

    /// <summary>
    /// A binding left at null means that none is set on the action, which is itself one of the
    /// tested cases.
    /// </summary>
    private SetBindingValueAction Action(string key = "", Binding? target = null, Binding? source = null)
    {
        var a = _w.Object("set").AddComponent<SetBindingValueAction>();
        (a.myKey, a.targetBinding, a.sourceBinding) = (key, target, source);
        return a;
    }

    /// <summary>
    /// The test gives the target the text "kept" beforehand, so "kept" in the last column means
    /// nothing was written, while an empty text means that a write took place.
    /// </summary>
    public static TheoryData<object?, string, string?, string?> Cases => new()
    {
        // parameter object                          myKey    source text  target text after
        { AnswerDictionary.Of(("name", "Ace")), "name", null, "Ace" },
        { AnswerDictionary.Of(("other", "x")), "name", null, "" },             // absent key: empty text
        { new Dictionary<string, string> { ["name"] = "12" }, "name", null, "12" },
        { AnswerDictionary.Of(("name", "Ace")), "name", "King", "King" },       // the source binding is written last
        { AnswerDictionary.Of(("name", "Ace")), "", null, "kept" },             // no key: the parameter object is not read
        { null, "name", null, "kept" },
        { null, "", "King", "King" },
        { null, "", null, "kept" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_answers_value_under_the_key_then_the_source_text_are_written(object? parameters, string key, string? source, string? expected)
    {
        var target = new Binding { myStringValue = "kept" };
        var a = Action(key, target, source is null ? null : new Binding { myStringValue = source });

        a.InvokeStartAction(parameters);

        Assert.True(a.IsDone);
        Assert.Equal(expected, target.myStringValue);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void Values_arrive_as_text_so_a_text_field_shows_them_and_the_numeric_views_follow()
    {
        var field = _w.Object("label").AddComponent<TextField>();
        var target = new TextBinding { textObject = field };
        var a = Action("score", target);

        a.InvokeStartAction(AnswerDictionary.Of(("score", "7")));

        Assert.Equal("7", field.Text);
        // Only the text "7" was handed over, so the three numbers must be derived from it.
        Assert.Equal((7, 7L, 7f), (target.myIntValue, target.myLongValue, target.myFloatValue));
    }

    [Fact]
    public void A_parameter_object_that_is_not_a_text_dictionary_gives_nothing_for_the_key()
    {
        var target = new Binding { myStringValue = "kept" };
        var a = Action("direction", target, new Binding { myStringValue = "King" });
        // The array does hold a pair named "direction", so the error is about the kind of object
        // and not about a missing key. The source binding is still written afterwards.
        TextPair[] pairs = [("direction", "left")];

        a.InvokeStartAction(pairs);

        Assert.True(a.IsDone);
        Assert.Equal("King", target.myStringValue);
        Assert.Equal("set (SetBindingValueAction): the handed TextPair[] is not a text dictionary, so nothing is written for the key \"direction\".",
            Assert.Single(_w.Log.Errors));
    }

    [Fact]
    public void Without_a_target_nothing_is_written_one_line_is_logged_and_the_action_is_done()
    {
        // The journal shows whether the source was touched at all, which a plain Binding could not
        // tell. It stays empty because a missing target ends the work before either input is used.
        var source = new RecordingBinding { Journal = new List<string>(), myStringValue = "King" };
        var a = Action("name", target: null, source);

        a.InvokeStartAction(AnswerDictionary.Of(("name", "Ace")));

        Assert.True(a.IsDone);
        Assert.Empty(source.Journal);
        Assert.Equal("set (SetBindingValueAction): no target binding is set; nothing is written.", Assert.Single(_w.Log.Errors));
    }

    public void Dispose() => _w.Dispose();
}
