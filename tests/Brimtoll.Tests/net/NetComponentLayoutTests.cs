/*
 * Checks the network components by reflection, without a scene or a running frame. Layouts feeds
 * both the field-order test and the list test, while Defaults lists single fields with their
 * starting values. Renaming, moving or adding a public field fails here until the table is changed
 * to match, and the scene files that name the field need the same care.
 */
using System.Collections;
using System.Reflection;
using Engine;

namespace Brimtoll.Tests.Net;

/// <summary>Scene files set the network components' public fields by name, so names, order and defaults are fixed.</summary>
public class NetComponentLayoutTests
{
    public static TheoryData<Type, string, string> Layouts => new()
    {
        // type, public fields in order, private fields of the data model in order
        { typeof(BrimtollBaseNetAction), "formData activity strings parameters NetActionDone SuccessAction FailAction RunNetFailAction ShowLoadingScreen", "waitingForConnection NetFailAction" },
        { typeof(NetLoadingScreenActiveCondition), "", "" },
        { typeof(NetActionActiveCondition), "maxActiveConnectionsAllowed", "" },
        { typeof(NetworkAvailableCondition), "", "IsConnectionRunning formData" },
        { typeof(LogGameAction), "activity", "formData waitingForConnection" },
    };

    /// <summary>
    /// Dropping empty entries makes "" mean no fields. A plain split would give one empty name, and
    /// the rows for components without public fields would fail.
    /// </summary>
    private static string[] Names(string list) => list.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Fields_keep_their_names_and_order(Type type, string fields, string privateFields)
    {
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name);
        // Private fields are filtered to the listed names, so others may be added freely, but the
        // listed ones must exist and keep their relative order. Fields inherited from a base class
        // are not looked at.
        var hidden = type.GetFields(BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name)
            .Where(Names(privateFields).Contains);

        Assert.Equal(Names(fields), declared);
        Assert.Equal(Names(privateFields), hidden);
    }

    [Fact]
    public void The_program_wide_counters_are_class_level()
    {
        // Class-level by name, each a wrapper over the state of the runtime whose frame runs.
        Assert.Equal(typeof(int), typeof(BrimtollBaseNetAction).GetProperty("ActiveNetActions", BindingFlags.Public | BindingFlags.Static)!.PropertyType);
        // A renamed property, or one that is no longer public and static, makes GetProperty return
        // null, and the test then fails on the dereference.
        Assert.Equal(typeof(bool), typeof(LogGameAction).GetProperty("userLogged", BindingFlags.Public | BindingFlags.Static)!.PropertyType);
        Assert.Equal(typeof(int), typeof(NetLoadingScreenActiveCondition).GetProperty("ScreensActive", BindingFlags.NonPublic | BindingFlags.Static)!.PropertyType);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_new_component_has_every_list_made_and_empty(Type type, string fields, string privateFields)
    {
        // The rows are shared with the order test, so this parameter has to be accepted although
        // it plays no part here.
        _ = privateFields;
        // Only the constructor and field initialisers have run at this point, so a list first made
        // in a start-up method would still be null and fail.
        var component = Activator.CreateInstance(type)!;

        foreach (var name in Names(fields))
        {
            Assert.True(FieldAccess.TryRead(component, name, out var value));
            var fieldType = type.GetField(name)!.FieldType;
            if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
                Assert.Empty(Assert.IsAssignableFrom<IList>(value));
        }
    }

    /// <summary>
    /// Expected values are compared as boxed objects, so each must have the field's own type: 0 for
    /// an int, false for a bool. Null marks a reference that a new component leaves unset.
    /// </summary>
    public static TheoryData<Type, string, object?> Defaults => new()
    {
        { typeof(BrimtollBaseNetAction), "formData", null },
        { typeof(BrimtollBaseNetAction), "activity", "app_start" },
        { typeof(BrimtollBaseNetAction), "strings", null },
        { typeof(BrimtollBaseNetAction), "NetActionDone", false },
        { typeof(BrimtollBaseNetAction), "SuccessAction", null },
        { typeof(BrimtollBaseNetAction), "FailAction", null },
        { typeof(BrimtollBaseNetAction), "RunNetFailAction", true },
        { typeof(BrimtollBaseNetAction), "ShowLoadingScreen", false },
        { typeof(NetActionActiveCondition), "maxActiveConnectionsAllowed", 0 },
        { typeof(LogGameAction), "activity", "app_start" },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_component_has_its_defaults(Type type, string field, object? expected)
    {
        Assert.True(FieldAccess.TryRead(Activator.CreateInstance(type)!, field, out var value));
        Assert.Equal(expected, value);
    }
}
