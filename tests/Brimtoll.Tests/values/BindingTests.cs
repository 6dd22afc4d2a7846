/*
 * Checks the plain Binding: what its views return with nothing configured, how SetValue spreads
 * one value over the typed fields, how the transform view falls back, and how the refresh flag
 * runs the views. The refresh tests configure a component first, then activate its object and
 * advance the World by frames. The en-US culture is held until Dispose, because the expected texts
 * and parses use a decimal point.
 */
using Engine;

namespace Brimtoll.Tests.Values;

public sealed class BindingTests : IDisposable
{
    private readonly World _w = new();
    private readonly CultureScope _culture = new("en-US");

    [Fact]
    public void A_plain_binding_with_nothing_configured_reads_empty()
    {
        var b = new Binding();
        Assert.Equal("", b.GetStringValue());
        Assert.Equal((0, 0f, 0L, false, false), (b.GetIntValue(), b.GetFloatValue(), b.GetLongValue(), b.GetBoolValue(), b.BindingValid()));
        Assert.Null(b.GetGameObject());
        Assert.Null(b.GetTransform());
    }

    /// <summary>
    /// Numbers start at -1, so a -1 in a row means that parse failed and the field was kept.
    /// "99999999999" is above int.MaxValue (2147483647), so the int stays while long and float
    /// change. The float 2.5f behaves like the text "2.5" and leaves both integers alone.
    /// </summary>
    [Theory]
    //          value            long           int  float          bool   text
    [InlineData("12", 12L, 12, 12f, false, "12")]
    [InlineData("1.5", -1L, -1, 1.5f, false, "1.5")]
    [InlineData("99999999999", 99999999999L, -1, 1E+11f, false, "99999999999")]
    [InlineData("true", -1L, -1, -1f, true, "true")]
    [InlineData(" False ", -1L, -1, -1f, false, " False ")]
    [InlineData("abc", -1L, -1, -1f, false, "abc")]
    [InlineData(7, 7L, 7, 7f, false, "7")]
    [InlineData(2.5f, -1L, -1, 2.5f, false, "2.5")]
    [InlineData(true, -1L, -1, -1f, true, "True")]
    public void SetValue_updates_each_view_whose_parse_succeeds_and_keeps_the_others(object value, long l, int i, float f, bool b, string text)
    {
        var binding = new Binding { myLongValue = -1, myIntValue = -1, myFloatValue = -1, myBoolValue = false, isValid = true };
        binding.SetValue(value);
        Assert.Equal((l, i, f, b, text), (binding.myLongValue, binding.myIntValue, binding.myFloatValue, binding.myBoolValue, binding.myStringValue));
        Assert.True(binding.isValid);
    }

    [Fact]
    public void SetValue_keeps_a_true_bool_when_the_text_is_not_a_bool()
    {
        // Starting from true is what separates a kept value from one reset to false.
        var binding = new Binding { myBoolValue = true };
        binding.SetValue("12");
        Assert.True(binding.myBoolValue);
    }

    [Fact]
    public void The_transform_view_prefers_the_transform_then_the_scene_objects()
    {
        var a = _w.Object("a");
        var other = _w.Object("other");
        var b = new Binding { myGameObject = a };
        Assert.Same(a.Transform, b.GetTransform());
        b.myTransform = other.Transform;
        Assert.Same(other.Transform, b.GetTransform());
        // Once its object is destroyed, the assigned transform no longer counts, although
        // myTransform still refers to it.
        other.Destroy();
        Assert.Same(a.Transform, b.GetTransform());
    }

    [Fact]
    public void Refresh_runs_every_view_once_in_the_next_active_frame_and_clears_itself()
    {
        var text = _w.Object("label").AddComponent<TextField>();
        text.Text = "42";
        var b = _w.Add<TextBinding>("binding");
        b.textObject = text;
        b.refresh = true;
        b.SceneObject.SetActive(true);
        // Activation alone runs nothing; the views wait for a frame.
        Assert.Null(b.myStringValue);

        _w.Frames(1);

        Assert.False(b.refresh);
        Assert.Equal(("42", 42, 42f, 42L), (b.myStringValue, b.myIntValue, b.myFloatValue, b.myLongValue));

        // The flag has cleared itself, so a later change of the label is not picked up.
        text.Text = "7";
        _w.Frames(1);
        Assert.Equal("42", b.myStringValue);
    }

    [Fact]
    public void Refresh_calls_the_views_in_slot_order()
    {
        var r = _w.Add<RecordingBinding>("r");
        r.Journal = new List<string>();
        r.Tag = "r";
        r.refresh = true;
        r.SceneObject.SetActive(true);
        // A second frame is run because a repeated refresh would double the eight entries.
        _w.Frames(2);
        Assert.Equal(["r.valid", "r.bool", "r.string", "r.int", "r.float", "r.long", "r.object", "r.transform"], r.Journal);
    }

    public void Dispose()
    {
        _culture.Dispose();
        _w.Dispose();
    }
}
