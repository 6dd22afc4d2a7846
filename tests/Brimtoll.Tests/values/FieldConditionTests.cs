/*
 * Checks two conditions: BindingValidCondition, which answers whether its binding is valid, and
 * BoolBindingCondition, which finds a bool field by name on a component and reads it. The panel
 * classes supply the fields to look up: instance, static, inherited, wrongly typed and empty ones.
 * Each read of IsConditionTrue evaluates afresh, and a field that cannot be read answers false and
 * logs an error, which the tests check through the World's log. FlagPanel's statics are shared by
 * the tests, so the constructor and Dispose both reset them.
 */
using Engine;

namespace Brimtoll.Tests.Values;

/// <summary>A panel singleton of the kind whose public flags conditions read by name.</summary>
public class FlagPanel : Component
{
    /// <summary>
    /// Typed as the base class but able to hold an ExtendedFlagPanel; the isInstance tests depend
    /// on that difference.
    /// </summary>
    public static FlagPanel? myInstance;
    public static bool AnyShown;
    public bool Shown;
    public int Count;
    /// <summary>
    /// Read through reflection, an empty bool? comes back as null and a filled one as a plain bool,
    /// so this field can switch between unreadable and readable.
    /// </summary>
    public bool? Maybe;
}

public sealed class ExtendedFlagPanel : FlagPanel
{
    public bool Extra;
}

public sealed class NoSingleton : Component
{
    /// <summary>
    /// True, so an answer of false for this class cannot be the flag's own value.
    /// </summary>
    public bool Flag = true;
}

/// <summary>The conditions that answer a binding's validity or a component's bool field.</summary>
public sealed class FieldConditionTests : IDisposable
{
    private readonly World _w = new();

    public FieldConditionTests()
    {
        FlagPanel.myInstance = null;
        FlagPanel.AnyShown = false;
    }

    [Theory]
    [InlineData("valid", false, true)]
    [InlineData("invalid", false, false)]
    [InlineData("valid", true, false)]
    [InlineData("none", false, false)]
    [InlineData("none", true, true)]
    [InlineData("destroyed", false, false)]
    public void BindingValidCondition_answers_the_bindings_validity(string binding, bool invert, bool expected)
    {
        var c = _w.Add<BindingValidCondition>("valid");
        c.IsInvert = invert;
        if (binding != "none")
        {
            c.myBinding = _w.Object("b").AddComponent<Binding>();
            c.myBinding.isValid = binding != "invalid";
            if (binding == "destroyed")
                c.myBinding.SceneObject.Destroy();
        }

        Assert.Equal(expected, c.IsConditionTrue);
        Assert.Equal(expected, c._isConditionTrue);
    }

    /// <summary>
    /// The binding's validity follows a condition that changes between the two reads, so an answer
    /// remembered from the first read would fail here.
    /// </summary>
    [Fact]
    public void BindingValidCondition_evaluates_a_computing_binding_afresh()
    {
        var flag = _w.Add<ConditionBase>("flag");
        var c = _w.Add<BindingValidCondition>("valid");
        c.myBinding = new ConditionBinding { condition = flag };
        Assert.False(c.IsConditionTrue);
        flag._isConditionTrue = true;
        Assert.True(c.IsConditionTrue);
    }

    /// <summary>
    /// The object name "field" is the start of the logged messages the tests compare.
    /// </summary>
    private BoolBindingCondition Field(Component? target, string name, bool isInstance = false)
    {
        var c = _w.Add<BoolBindingCondition>("field");
        (c.PropertyClass, c.PropertyName, c.isInstance) = (target, name, isInstance);
        return c;
    }

    [Fact]
    public void BoolBindingCondition_reads_the_named_field_afresh()
    {
        var panel = _w.Object("panel").AddComponent<FlagPanel>();
        panel.Shown = true;
        var c = Field(panel, "Shown");
        Assert.True(c.IsConditionTrue);

        panel.Shown = false;
        Assert.False(c.IsConditionTrue);
        c.IsInvert = true;
        Assert.True(c.IsConditionTrue);
        Assert.True(c._isConditionTrue);
        Assert.Empty(_w.Log.Errors);
    }

    [Fact]
    public void BoolBindingCondition_reads_a_class_level_field_and_an_inherited_one()
    {
        var extended = _w.Object("extended").AddComponent<ExtendedFlagPanel>();
        // AnyShown is static and declared on the base class, while the lookup starts from
        // ExtendedFlagPanel. .NET reflection leaves inherited static fields out of such a lookup
        // unless asked for them.
        FlagPanel.AnyShown = true;
        extended.Shown = true;

        Assert.True(Field(extended, "AnyShown").IsConditionTrue);
        Assert.True(Field(extended, "Shown").IsConditionTrue);
        Assert.False(Field(extended, "Extra").IsConditionTrue);
    }

    [Fact]
    public void With_isInstance_the_field_is_looked_up_on_the_singletons_class_and_read_from_PropertyClass()
    {
        var plain = _w.Object("plain").AddComponent<FlagPanel>();
        var extended = _w.Object("extended").AddComponent<ExtendedFlagPanel>();
        FlagPanel.myInstance = extended;
        plain.Shown = true;
        // The two panels hold opposite values, so the answer tells which object the field was read
        // from.
        extended.Shown = false;
        extended.Extra = true;

        Assert.True(Field(plain, "Shown", isInstance: true).IsConditionTrue); // found on ExtendedFlagPanel, read from plain
        Assert.True(Field(extended, "Extra", isInstance: true).IsConditionTrue);
        Assert.Empty(_w.Log.Errors);

        // A field only the singleton's class has cannot be read from a plain panel.
        Assert.False(Field(plain, "Extra", isInstance: true).IsConditionTrue);
        Assert.Equal("field (BoolBindingCondition): FlagPanel does not have the field \"Extra\" of ExtendedFlagPanel; the condition answers false.",
            Assert.Single(_w.Log.Errors));
    }

    public static TheoryData<string, string> Problems => new()
    {
        { "no component", "PropertyClass is missing" },
        { "destroyed", "PropertyClass is missing" },
        { "no field", "FlagPanel has no public field \"Hidden\"" },
        { "wrong case", "FlagPanel has no public field \"shown\"" },
        { "an int", "the field \"Count\" of FlagPanel does not hold a bool" },
        { "an empty bool?", "the field \"Maybe\" of FlagPanel does not hold a bool" },
        { "no singleton field", "NoSingleton has no public class-level field myInstance" },
        { "empty singleton", "myInstance of FlagPanel is empty" },
    };

    [Theory]
    [MemberData(nameof(Problems))]
    public void A_field_that_cannot_be_read_answers_false_and_is_logged_once(string problem, string message)
    {
        var panel = _w.Object("panel").AddComponent<FlagPanel>();
        // The instance is filled for every case, so only the "empty singleton" case, which clears
        // it further down, meets an empty one.
        FlagPanel.myInstance = panel;
        var c = problem switch
        {
            "no component" => Field(null, "Shown"),
            "destroyed" => Field(panel, "Shown"),
            "no field" => Field(panel, "Hidden"),
            "wrong case" => Field(panel, "shown"),
            "an int" => Field(panel, "Count"),
            "an empty bool?" => Field(panel, "Maybe"),
            "no singleton field" => Field(_w.Object("other").AddComponent<NoSingleton>(), "Flag", isInstance: true),
            _ => Field(panel, "Shown", isInstance: true),
        };
        // The panel is destroyed after the condition has been given it, so PropertyClass still
        // holds a reference to a dead component.
        if (problem == "destroyed")
            panel.SceneObject.Destroy();
        if (problem == "empty singleton")
            FlagPanel.myInstance = null;

        // Three reads, the last under inversion, must leave a single error, because a problem that
        // persists is not logged again. Inversion applies to the false answer of an unreadable
        // field too.
        Assert.False(c.IsConditionTrue);
        Assert.False(c.IsConditionTrue);
        c.IsInvert = true;
        Assert.True(c.IsConditionTrue);
        Assert.Equal($"field (BoolBindingCondition): {message}; the condition answers false.", Assert.Single(_w.Log.Errors));
    }

    /// <summary>
    /// The reads go fail, succeed, fail, fail. The success in between allows the same problem to be
    /// logged once more, and the last failure adds nothing, which makes two errors.
    /// </summary>
    [Fact]
    public void A_problem_is_logged_again_after_the_field_could_be_read_in_between()
    {
        var panel = _w.Object("panel").AddComponent<FlagPanel>();
        var c = Field(panel, "Maybe");
        Assert.False(c.IsConditionTrue);
        panel.Maybe = true;
        Assert.True(c.IsConditionTrue);
        panel.Maybe = null;
        Assert.False(c.IsConditionTrue);
        Assert.False(c.IsConditionTrue);

        Assert.Equal(2, _w.Log.Errors.Count());
    }

    public void Dispose()
    {
        FlagPanel.myInstance = null;
        FlagPanel.AnyShown = false;
        _w.Dispose();
    }
}
