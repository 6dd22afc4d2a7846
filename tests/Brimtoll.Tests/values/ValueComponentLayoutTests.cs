/*
 * Compares the public fields of condition and action types with tables written out by hand.
 * Layouts feeds a reflection check of each type's field names and their order; Defaults feeds a
 * check that creates a bare component and reads one field from it. Neither test needs a scene or
 * shares state with the other. When a public field of these types is added, renamed, moved or
 * given another initial value, the matching table row has to change with it.
 */
using System.Reflection;
using Engine;

namespace Brimtoll.Tests.Values;

/// <summary>Scene files set the comparison conditions' and value-writing actions' public fields by name, so names, order and defaults are fixed.</summary>
public class ValueComponentLayoutTests
{
    /// <summary>
    /// Each string lists one type's fields in declaration order with exactly one space between
    /// names, because the test splits on a single space and a doubled one would produce an empty
    /// name. The string for CompareCondition is joined from two literals, so the first must keep
    /// its trailing space.
    /// </summary>
    public static TheoryData<Type, string> Layouts => new()
    {
        {
            typeof(CompareCondition),
            "Variable1Type value1Variable Variable1PlayerPref Variable1Binding Variable1Bool Variable1Int Variable1Float Variable1Long Variable1String " +
            "Variable2Type value2Variable Variable2PlayerPref Variable2Binding Variable2Bool Variable2Int Variable2Float Variable2Long Variable2String operation"
        },
        { typeof(PlayerPrefCondition), "myPrefString myType operation myStringValue myFloatValue myIntValue myBoolValue UseVariablesManager CheckInterval" },
        { typeof(BindingValidCondition), "myBinding" },
        { typeof(BoolBindingCondition), "PropertyClass PropertyName isInstance" },
        { typeof(SetPlayerPrefAction), "PlayerPrefString prefType BoolValue IntValue FloatValue LongValue StringValue bindingValue operation arg2PlayerPref" },
        { typeof(SetBindingValueAction), "targetBinding myKey sourceBinding" },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Public_fields_keep_their_names_and_order(Type type, string fields)
    {
        // DeclaredOnly leaves out inherited fields, so a row lists just what the type itself
        // declares, and a change in a base class does not show up here.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name);

        // This compares two sequences, so swapped fields fail just as a missing or extra one does.
        Assert.Equal(fields.Split(' '), declared);
    }

    /// <summary>
    /// Expected values are boxed, so literals are written in the field's own type: 0 for an int, 0f
    /// for a float, 0L for a long. The numeric operands of CompareCondition start at the lowest
    /// value of their type; -3.4028235E+38f is float.MinValue.
    /// </summary>
    public static TheoryData<Type, string, object?> Defaults => new()
    {
        { typeof(CompareCondition), "Variable1Type", PrefTypes.String },
        { typeof(CompareCondition), "value1Variable", "" },
        { typeof(CompareCondition), "Variable1PlayerPref", "" },
        { typeof(CompareCondition), "Variable1Binding", null },
        { typeof(CompareCondition), "Variable1Bool", false },
        { typeof(CompareCondition), "Variable1Int", int.MinValue },
        { typeof(CompareCondition), "Variable1Float", -3.4028235E+38f },
        { typeof(CompareCondition), "Variable1Long", long.MinValue },
        { typeof(CompareCondition), "Variable1String", "" },
        { typeof(CompareCondition), "Variable2Type", PrefTypes.String },
        { typeof(CompareCondition), "Variable2Int", int.MinValue },
        { typeof(CompareCondition), "Variable2Float", -3.4028235E+38f },
        { typeof(CompareCondition), "Variable2Long", long.MinValue },
        { typeof(CompareCondition), "Variable2String", "" },
        { typeof(CompareCondition), "operation", NumberOperations.Default },
        { typeof(PlayerPrefCondition), "myPrefString", "" },
        { typeof(PlayerPrefCondition), "myType", PrefTypes.Bool },
        { typeof(PlayerPrefCondition), "operation", NumberOperations.Default },
        { typeof(PlayerPrefCondition), "myStringValue", "" },
        { typeof(PlayerPrefCondition), "myFloatValue", -1f },
        { typeof(PlayerPrefCondition), "myIntValue", -1f }, // a float field
        { typeof(PlayerPrefCondition), "myBoolValue", true },
        { typeof(PlayerPrefCondition), "UseVariablesManager", false },
        { typeof(PlayerPrefCondition), "CheckInterval", -1f },
        { typeof(BindingValidCondition), "myBinding", null },
        { typeof(BoolBindingCondition), "PropertyClass", null },
        { typeof(BoolBindingCondition), "PropertyName", "" },
        { typeof(BoolBindingCondition), "isInstance", false },
        { typeof(SetPlayerPrefAction), "PlayerPrefString", "" },
        { typeof(SetPlayerPrefAction), "prefType", PrefTypes.Bool },
        { typeof(SetPlayerPrefAction), "BoolValue", false },
        { typeof(SetPlayerPrefAction), "IntValue", 0 },
        { typeof(SetPlayerPrefAction), "FloatValue", 0f },
        { typeof(SetPlayerPrefAction), "LongValue", 0L },
        { typeof(SetPlayerPrefAction), "StringValue", "" },
        { typeof(SetPlayerPrefAction), "bindingValue", null },
        { typeof(SetPlayerPrefAction), "operation", NumberOperations.Default },
        { typeof(SetPlayerPrefAction), "arg2PlayerPref", "" },
        { typeof(SetBindingValueAction), "targetBinding", null },
        { typeof(SetBindingValueAction), "myKey", "" },
        { typeof(SetBindingValueAction), "sourceBinding", null },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_component_has_its_defaults(Type type, string field, object? expected)
    {
        // The type needs a public parameterless constructor and is created without a scene object,
        // so the values seen are those set by initializers and the constructor. TryRead must
        // succeed first; otherwise a misspelled field name could pass as a null default.
        Assert.True(FieldAccess.TryRead(Activator.CreateInstance(type)!, field, out var value));
        Assert.Equal(expected, value);
    }
}
