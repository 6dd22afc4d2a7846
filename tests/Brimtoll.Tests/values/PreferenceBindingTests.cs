/*
 * Checks the bindings that show a stored preference as text, float, int or long, and the
 * VariablesManager that holds variables in memory. Tests store an entry, build a PlayerPrefBinding
 * or PlayerPrefCustomBinding for it and compare the views, often together with the fields in which
 * results are cached. Some bindings are plain objects read through their getters; others sit in
 * the World and read when their object is activated. The last tests cover the manager's life: it
 * publishes itself in a static field and empties its dictionaries at each activation.
 */
using Engine;

namespace Brimtoll.Tests.Values;

public sealed class PreferenceBindingTests : IDisposable
{
    private readonly World _w = new();
    private readonly CultureScope _culture = new("en-US");

    public PreferenceBindingTests() => _w.UsePreferences();

    /// <summary>
    /// myBoolValue is set to true so that a test can tell the bool view comes from this field and
    /// not from the store.
    /// </summary>
    private static PlayerPrefBinding Pref(PrefTypes type, string? name = "entry") => new() { PrefName = name, myType = type, myBoolValue = true };

    /// <summary>
    /// Values that do not fit follow fixed rules. The float 3E+10 is held at int.MaxValue, and as a
    /// long it shows the nearest float, 30000001024. The long 4294967301 is 2^32 + 5, so its int
    /// view keeps the low 32 bits, 5. The text "12.7" gives a float but no whole number, hence 0.
    /// Long, Time and Binding show the entry's name as their text.
    /// </summary>
    [Theory]
    //          type            stored     text       float    int        long
    [InlineData(PrefTypes.Bool, "True", "True", 1f, 1, 1L)]
    [InlineData(PrefTypes.Bool, null, "False", 0f, 0, 0L)]
    [InlineData(PrefTypes.Float, "-7.8", "-7.8", -7.8f, -7, -7L)]
    [InlineData(PrefTypes.Float, "3E+10", "3E+10", 3E+10f, int.MaxValue, 30000001024L)]
    [InlineData(PrefTypes.Float, "NaN", "NaN", float.NaN, 0, 0L)]
    [InlineData(PrefTypes.Int, "-12", "-12", -12f, -12, -12L)]
    [InlineData(PrefTypes.String, "12.7", "12.7", 12.7f, 0, 0L)]
    [InlineData(PrefTypes.String, "42", "42", 42f, 42, 42L)]
    [InlineData(PrefTypes.String, "abc", "abc", 0f, 0, 0L)]
    [InlineData(PrefTypes.Long, "4294967301", "entry", 4294967301f, 5, 4294967301L)]
    [InlineData(PrefTypes.Time, "5", "entry", 0f, 0, 0L)]
    [InlineData(PrefTypes.Binding, "5", "entry", 0f, 0, 0L)]
    public void Each_type_reads_the_entry_afresh_in_every_view(PrefTypes type, string? stored, string text, float f, int i, long l)
    {
        if (stored is not null)
            PreferenceStore.SetString("entry", stored);
        var b = Pref(type);
        Assert.Equal((text, f, i, l), (b.GetStringValue(), b.GetFloatValue(), b.GetIntValue(), b.GetLongValue()));
        Assert.True(b.GetBoolValue());
    }

    [Fact]
    public void The_numeric_views_cache_their_result_and_the_text_they_read()
    {
        PreferenceStore.SetInt("entry", 9);
        var b = Pref(PrefTypes.Int);
        Assert.Equal(9f, b.GetFloatValue());
        // A numeric view fills its own field and the text field; the int and long fields stay 0
        // until those views are asked.
        Assert.Equal((9f, "9", 0, 0L), (b.myFloatValue, b.myStringValue, b.myIntValue, b.myLongValue));

        PreferenceStore.SetInt("entry", 10);
        Assert.Equal(10, b.GetIntValue());
        Assert.Equal((10, "10"), (b.myIntValue, b.myStringValue));
    }

    /// <summary>
    /// The name is returned without a read, so a text already in the field survives. A null name
    /// becomes the empty text.
    /// </summary>
    [Theory]
    [InlineData(PrefTypes.Long)]
    [InlineData(PrefTypes.Parameter)]
    public void Types_that_answer_their_name_touch_no_field(PrefTypes type)
    {
        PreferenceStore.SetLong("entry", 3);
        var b = Pref(type);
        b.myStringValue = "kept";
        Assert.Equal("entry", b.GetStringValue());
        Assert.Equal("kept", b.myStringValue);
        Assert.Equal("", Pref(type, name: null).GetStringValue());
    }

    /// <summary>
    /// The stored true reaches the text and number views, while the bool view keeps the false set
    /// on the binding.
    /// </summary>
    [Fact]
    public void A_stored_bool_reads_as_True_and_one_and_the_bool_view_stays_the_bindings_own()
    {
        PreferenceStore.SetBool("flag", true);
        var b = new PlayerPrefBinding { PrefName = "flag", myType = PrefTypes.Bool, myBoolValue = false };
        Assert.Equal(("True", 1f, 1, 1L, false), (b.GetStringValue(), b.GetFloatValue(), b.GetIntValue(), b.GetLongValue(), b.GetBoolValue()));
    }

    /// <summary>
    /// Only the field of the binding's type and the text field are filled. A Bool binding fills
    /// neither a number nor the text, so its text stays null.
    /// </summary>
    [Theory]
    [InlineData(PrefTypes.Float, "score", "12.5", 12.5f, 0, 0L, "12.5")]
    [InlineData(PrefTypes.Int, "score", "12", 0f, 12, 0L, "12")]
    [InlineData(PrefTypes.String, "score", "hello", 0f, 0, 0L, "hello")]
    [InlineData(PrefTypes.Long, "score", "12", 0f, 0, 12L, "12")]
    [InlineData(PrefTypes.Bool, "score", "True", 0f, 0, 0L, null)]
    public void Activation_reads_the_view_of_its_type(PrefTypes type, string name, string stored, float f, int i, long l, string? text)
    {
        PreferenceStore.SetString(name, stored);
        var b = _w.Add<PlayerPrefBinding>("pref");
        b.PrefName = name;
        b.myType = type;
        // Name and type must be set before this call, because activation does the reading.
        b.SceneObject.SetActive(true);
        Assert.Equal((f, i, l, text), (b.myFloatValue, b.myIntValue, b.myLongValue, b.myStringValue));
    }

    /// <summary>
    /// The same bad text is treated in two ways: an Int binding lets the store's exception through,
    /// naming the entry, while a String binding parses the text itself and gives 0.
    /// </summary>
    [Fact]
    public void Store_errors_pass_through_the_typed_rows_but_a_text_row_reads_zero()
    {
        PreferenceStore.SetString("entry", "abc");
        var e = Assert.Throws<PreferenceReadException>(() => Pref(PrefTypes.Int).GetIntValue());
        Assert.Equal("entry", e.Entry);
        Assert.Equal(0, Pref(PrefTypes.String).GetIntValue());
    }

    /// <summary>
    /// The key is built from prefix, inner text and suffix. "currentcard" holds "17", so "_Name"
    /// leads to the entry "17_Name", and with the prefix to "card_17_Name".
    /// </summary>
    [Fact]
    public void The_custom_binding_reads_through_one_level_of_indirection()
    {
        PreferenceStore.SetString("currentcard", "17");
        PreferenceStore.SetString("17_Name", "Ace");
        PreferenceStore.SetString("card_17_Name", "Prefixed ace");
        var b = new PlayerPrefCustomBinding { PrefName = "currentcard", PrefSuffix = "_Name", myType = PrefTypes.String, myIntValue = 3 };
        Assert.Equal("Ace", b.GetStringValue());
        // Unlike the numeric views of PlayerPrefBinding, this read caches nothing, and the int
        // view just returns the binding's own field.
        Assert.Null(b.myStringValue);
        Assert.Equal(3, b.GetIntValue());

        b.PrefPrefix = "card_";
        Assert.Equal("Prefixed ace", b.GetStringValue());

        b.PrefPrefix = null;
        // When a PrefBinding is set, its text supplies the inner part and PrefName is not used.
        b.PrefBinding = new Binding { myStringValue = "17" };
        b.PrefName = "ignored";
        Assert.Equal("Ace", b.GetStringValue());

        b.PrefBinding = new Binding { myStringValue = "99" };
        // "99_Name" does not exist, and a missing entry reads as the empty text.
        Assert.Equal("", b.GetStringValue());
    }

    /// <summary>
    /// Typed entries are parsed and written out again, so "2.50" becomes "2.5" and "007" becomes
    /// "7". Long and Realtime answer the bare PrefName, without prefix or suffix.
    /// </summary>
    [Theory]
    [InlineData(PrefTypes.Bool, "True", "True")]
    [InlineData(PrefTypes.Float, "2.50", "2.5")]
    [InlineData(PrefTypes.Int, "007", "7")]
    [InlineData(PrefTypes.Long, "8", "score")]
    [InlineData(PrefTypes.Realtime, "8", "score")]
    public void The_custom_binding_shows_typed_entries_in_their_text_form(PrefTypes type, string stored, string text)
    {
        PreferenceStore.SetString("p_score_s", stored);
        var b = new PlayerPrefCustomBinding { PrefPrefix = "p_", PrefName = "score", PrefSuffix = "_s", myType = type };
        Assert.Equal(text, b.GetStringValue());
    }

    [Fact]
    public void Each_activation_of_the_variables_manager_starts_with_no_variables()
    {
        var m = _w.Add<VariablesManager>("vars");
        m.SceneObject.SetActive(true);
        Assert.Same(m, VariablesManager.myInstance);
        m.Bools["b"] = true;
        m.Floats["f"] = 2.5f;
        m.Ints["i"] = 1;
        m.Strings["s"] = "x";
        m.Textures["t"] = new Engine.Texture(1, 1, Engine.PixelFormat.Rgba32);
        Assert.Equal(2.5f, m.returnFloat("f"));
        // Names are matched by exact case, and an unknown one gives 0.
        Assert.Equal(0f, m.returnFloat("F"));

        m.SceneObject.SetActive(false);
        m.SceneObject.SetActive(true);
        Assert.Empty(m.Bools);
        Assert.Empty(m.Floats);
        Assert.Empty(m.Ints);
        Assert.Empty(m.Strings);
        Assert.Empty(m.Textures);

        m.Ints["i"] = 1;
        // The reset empties the variables without a new activation.
        m.ResetDictionaries();
        Assert.Empty(m.Ints);
    }

    /// <summary>
    /// Records which manager was published at the moment this component was activated.
    /// </summary>
    public sealed class VariableReader : Component
    {
        public VariablesManager? seen;

        protected override void OnActivate() => seen = VariablesManager.myInstance;
    }

    [Fact]
    public void The_variables_manager_is_published_before_components_that_read_it()
    {
        VariablesManager.myInstance = null;
        // The object starts inactive so that both components are activated by the single SetActive
        // call below.
        var root = _w.Object("screen", active: false);
        // The reader is added first on purpose: if activation simply followed the order of adding,
        // it would still see null.
        var reader = root.AddComponent<VariableReader>();
        var manager = root.AddComponent<VariablesManager>();
        root.SetActive(true);
        Assert.Same(manager, reader.seen);
    }

    public void Dispose()
    {
        _culture.Dispose();
        _w.Dispose();
    }
}
