/*
 * Checks bindings that take their value from UI text, the system clock or a condition. Most tests
 * seed the public cache fields (myIntValue, myLongValue and so on) with a number that cannot come
 * from the source, call a getter or SetValue, then compare the answer with the caches, which tells
 * a binding that stores what it reads from one that does not. UI components live in a shared
 * World, and the culture is held at en-US because "2.5" parses differently where the comma is the
 * decimal separator.
 */
using Engine;

namespace Brimtoll.Tests.Values;

/// <summary>The bindings over UI text, the clock and a condition.</summary>
public sealed class SimpleBindingTests : IDisposable
{
    private readonly World _w = new();
    private readonly CultureScope _culture = new("en-US");

    private TextBinding Text(string shown)
    {
        var field = _w.Object("field").AddComponent<TextField>();
        field.Text = shown;
        return new TextBinding { textObject = field };
    }

    /// <summary>
    /// A type that cannot hold the text gives 0 on its own: "2.5" fails as int and long but reads
    /// as a float, and 99999999999 is above int.MaxValue (2147483647) but fits a long.
    /// </summary>
    [Theory]
    [InlineData("abc", 0, 0f, 0L)]
    [InlineData("12", 12, 12f, 12L)]
    [InlineData("2.5", 0, 2.5f, 0L)]
    [InlineData("99999999999", 0, 1E+11f, 99999999999L)]
    public void A_text_binding_parses_the_shown_text_into_its_caches_and_zero_on_failure(string shown, int i, float f, long l)
    {
        var b = Text(shown);
        // Starting the caches at 5 shows that a failed parse writes 0 over the old value instead
        // of leaving it.
        b.myIntValue = 5;
        b.myFloatValue = 5;
        b.myLongValue = 5;
        Assert.Equal((shown, i, f, l), (b.GetStringValue(), b.GetIntValue(), b.GetFloatValue(), b.GetLongValue()));
        Assert.Equal((shown, i, f, l), (b.myStringValue, b.myIntValue, b.myFloatValue, b.myLongValue));
    }

    [Fact]
    public void A_text_binding_shows_a_text_value_but_only_caches_other_values()
    {
        var b = Text("old");
        b.SetValue("7");
        Assert.Equal("7", b.textObject!.Text);
        Assert.Equal((7, 7f, 7L), (b.myIntValue, b.myFloatValue, b.myLongValue));

        // An int reaches the caches but not the field, which still shows "7". The bool getter
        // stays false although the cached number is 9.
        b.SetValue(9);
        Assert.Equal("7", b.textObject.Text);
        Assert.Equal((9, "9"), (b.myIntValue, b.myStringValue));
        Assert.False(b.GetBoolValue());
    }

    [Fact]
    public void An_input_field_binding_reads_the_typed_text_and_shows_set_texts_without_caching()
    {
        var field = _w.Object("input").AddComponent<InputField>();
        field.Text = "123";
        var b = new InputFieldBinding { textObject = field, myLongValue = 77 };
        // The long getter answers its cache, 77, while the int and float getters parse "123".
        Assert.Equal(("123", 123, 123f, 77L), (b.GetStringValue(), b.GetIntValue(), b.GetFloatValue(), b.GetLongValue()));

        b.myIntValue = 1;
        b.SetValue("7");
        Assert.Equal("7", field.Text);
        // SetValue changed only the field: the int cache keeps the 1 set just before, and the
        // string cache still holds "123" from the earlier GetStringValue.
        Assert.Equal((1, 77L, "123"), (b.myIntValue, b.myLongValue, b.myStringValue));

        b.SetValue(8);
        Assert.Equal("7", field.Text);
        field.Text = "x";
        Assert.Equal((0, 0f), (b.GetIntValue(), b.GetFloatValue()));
    }

    [Fact]
    public void A_rich_text_binding_reads_the_label_afresh_and_caches_nothing()
    {
        var label = _w.Object("label").AddComponent<RichTextLabel>();
        label.Text = "<b>Ace</b>";
        var b = new TextMeshProBinding { textObject = label, myIntValue = 4 };
        Assert.Equal("<b>Ace</b>", b.GetStringValue());
        label.Text = "King";
        Assert.Equal("King", b.GetStringValue());
        Assert.Null(b.myStringValue);
        // The label's text never reaches the numeric side, so the int getter gives the seeded 4.
        Assert.Equal(4, b.GetIntValue());
        Assert.Equal("", new TextMeshProBinding().GetStringValue());
    }

    [Fact]
    public void The_system_time_binding_gives_local_ticks_in_every_numeric_form()
    {
        var b = new SystemTimeBinding { myIntValue = 3 };
        long before = DateTime.Now.Ticks;
        long ticks = b.GetLongValue();
        long text = long.Parse(b.GetStringValue());
        float f = b.GetFloatValue();
        long after = DateTime.Now.Ticks;

        // The clock is read before and after the getters, so each answer must fall between two
        // known readings.
        Assert.InRange(ticks, before, after);
        Assert.InRange(text, ticks, after);
        // A float holds present-day ticks to 2^36 ticks.
        Assert.InRange((double)f, before - 68719476736.0, after + 68719476736.0);
        Assert.Equal(3, b.GetIntValue());
        Assert.Equal(0L, b.myLongValue);
    }

    /// <summary>
    /// A missing condition counts as one that does not hold, and Invert then flips the result: null
    /// with Invert gives true.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(null, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_condition_binding_is_valid_while_its_condition_holds(bool? condition, bool invert, bool valid)
    {
        var c = condition is bool v ? new ConditionBase { _isConditionTrue = v } : null;
        // isValid starts as the opposite of the expected answer, so the test passes only if
        // BindingValid writes it. The bool getter gives myBoolValue whatever the condition says.
        var b = new ConditionBinding { condition = c, Invert = invert, isValid = !valid, myBoolValue = true };
        Assert.Equal(valid, b.BindingValid());
        Assert.Equal(valid, b.isValid);
        Assert.True(b.GetBoolValue());
    }

    [Fact]
    public void A_condition_binding_counts_a_destroyed_condition_as_missing()
    {
        var c = _w.Object("c").AddComponent<ConditionBase>();
        c._isConditionTrue = true;
        var b = new ConditionBinding { condition = c };
        Assert.True(b.BindingValid());
        // The binding still holds a reference to the component, so a destroyed condition has to be
        // treated like a null one.
        c.Destroy();
        Assert.False(b.BindingValid());
    }

    public void Dispose()
    {
        _culture.Dispose();
        _w.Dispose();
    }
}
