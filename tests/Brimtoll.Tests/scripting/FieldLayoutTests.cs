/*
 * Pins the shape of the scripting components by reflection: field names, declaration order,
 * initial values and the numbers behind one enum. Tables of type and expected data feed the
 * theories, and the Layouts table serves two of them, one comparing names and order, the other
 * creating the component and checking its lists. Values are read through FieldAccess by field
 * name, so a name that cannot be resolved fails as well as a wrong value. A deliberate change to a
 * component's fields has to be made in the matching table rows too.
 */
using System.Collections;
using System.Reflection;
using Engine;

namespace Brimtoll.Tests.Scripting;

/// <summary>Scene files address the components' public fields by name, so names, order and defaults are fixed.</summary>
public class FieldLayoutTests
{
    /// <summary>
    /// Each row gives a type and its own public instance fields, separated by spaces in declaration
    /// order. Inherited fields belong to the base type's row: WaitAction lists three names and
    /// leaves IsStarted or IsDone to ActionBase. Setter has an empty string because it declares no
    /// public field.
    /// </summary>
    public static TheoryData<Type, string> Layouts => new()
    {
        { typeof(TriggerManager), "triggers triggerrestart TriggersStarting TriggersWaiting TriggersFinishing TriggerRemoveList UpdateRate" },
        { typeof(TriggerBase), "myName IsAutoStart IsActivated IsDone StartActions TriggerConditions CompletedActions IsGlobal IsStartStarted IsCompleteStarted" },
        { typeof(ActionBase), "IsStarted IsDone myName conditionType ActionCondition Restart" },
        { typeof(CompositeAction), "actions DetachFromParent" },
        { typeof(ParallelActions), "actions WaitUntilDone" },
        { typeof(WaitAction), "WaitDuration isRealTime UntilTrueCondition" },
        { typeof(ResetTriggerAction), "TriggersToReset RestartAswell" },
        { typeof(CompositeCondition_Conditions), "IsAnd Conditions" },
        { typeof(GameObjectEnabledCondition), "gameobjects CompareCondition CompareNumber" },
        { typeof(Setter), "" },
        { typeof(SetterManager), "Setters UpdateRate" },
        { typeof(ComponentActiveSetter), "binding component" },
        { typeof(GameObjectActiveSetter), "binding TransitionAnimationIn TransitionAnimationOut InstaStart" },
        { typeof(EnableGameObjectAction), "objects IsEnable TransitionAnimation IsMainMenuTransition" },
        { typeof(EnableGameObjectByNameAction), "IsEnable objectsbyname objects" },
        { typeof(EnableComponentAction), "objects IsEnable" },
        { typeof(MoveRectTransformAction), "rectTransform newPosition speed UseTransition" },
        { typeof(PlayAnimationAction), "AnimationClip AnimationComponent WaitForFinish IsInstant" },
        { typeof(SetTimeScaleAction), "TargetTimeScale LerpSpeed IsImmediate" },
    };

    /// <summary>The private fields that the components keep between calls, in their places among the public ones.</summary>
    public static TheoryData<Type, string> AllFields => new()
    {
        { typeof(Setter), "registered" },
        { typeof(ComponentActiveSetter), "binding _isActive component" },
        { typeof(GameObjectActiveSetter), "binding _isActive TransitionAnimationIn TransitionAnimationOut InstaStart" },
        { typeof(MoveRectTransformAction), "rectTransform newPosition _currentPosition speed UseTransition" },
        { typeof(PlayAnimationAction), "AnimationClip AnimationComponent WaitForFinish clips IsInstant" },
    };

    [Theory]
    [MemberData(nameof(AllFields))]
    public void Private_state_sits_in_its_place_among_the_fields(Type type, string fields)
    {
        // Public and private fields are taken together so that a private one is checked in its
        // position between public neighbours. Backing fields made by the compiler and internal
        // fields are filtered out, so adding one of those does not break a row. Sorting by
        // metadata token puts the names in declaration order.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(f => !f.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false) && !f.IsAssembly)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name);

        // A plain split is enough here because no row of this table is empty; an empty row would
        // yield one empty name and not an empty list.
        Assert.Equal(fields.Split(' '), declared);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Public_fields_keep_their_names_and_order(Type type, string fields)
    {
        // DeclaredOnly keeps base class fields out, so a field moved from a component to its base
        // fails this test even though it could still be reached by name.
        var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly).Select(f => f.Name);

        // Dropping empty entries is needed for Setter: splitting "" otherwise gives an array with
        // one empty string, which would not equal the empty list of declared fields.
        Assert.Equal(fields.Split(' ', StringSplitOptions.RemoveEmptyEntries), declared);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_new_component_has_every_list_made_and_empty(Type type, string fields)
    {
        // The component is created with its parameterless constructor and not added to a scene
        // object, so what is read afterwards comes from field initialisers and constructors alone.
        var component = Activator.CreateInstance(type)!;

        foreach (var name in fields.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(FieldAccess.TryRead(component, name, out var value));
            // The test looks at the declared type and not at the value. A list field left null
            // would fail a check on the value and be skipped silently; this way it reaches the
            // assertion and fails there.
            if (typeof(IList).IsAssignableFrom(type.GetField(name)!.FieldType))
                Assert.Empty(Assert.IsAssignableFrom<IList>(value));
        }
    }

    /// <summary>
    /// Rows hold a type, a field name and the value expected right after construction. Both sides
    /// are compared as boxed objects, so a number is written in the field's own type, such as 0f
    /// and not 0 for a float.
    /// </summary>
    public static TheoryData<Type, string, object?> Defaults => new()
    {
        { typeof(TriggerManager), "UpdateRate", 0f },
        { typeof(TriggerBase), "myName", "" },
        { typeof(TriggerBase), "IsAutoStart", true },
        { typeof(TriggerBase), "IsGlobal", false },
        { typeof(ActionBase), "conditionType", ConditionTypes.NoCondition },
        { typeof(ActionBase), "ActionCondition", null },
        { typeof(CompositeAction), "DetachFromParent", false },
        { typeof(ParallelActions), "WaitUntilDone", true },
        { typeof(WaitAction), "WaitDuration", 1f },
        { typeof(WaitAction), "isRealTime", false },
        { typeof(ResetTriggerAction), "RestartAswell", true },
        { typeof(CompositeCondition_Conditions), "IsAnd", true },
        { typeof(GameObjectEnabledCondition), "CompareCondition", NumberOperations.Default },
        { typeof(GameObjectEnabledCondition), "CompareNumber", 0f },
        { typeof(SetterManager), "UpdateRate", 0.25f },
        { typeof(ComponentActiveSetter), "binding", null },
        { typeof(ComponentActiveSetter), "component", null },
        { typeof(GameObjectActiveSetter), "binding", null },
        { typeof(GameObjectActiveSetter), "TransitionAnimationIn", null },
        { typeof(GameObjectActiveSetter), "TransitionAnimationOut", null },
        { typeof(GameObjectActiveSetter), "InstaStart", true },
        { typeof(EnableGameObjectAction), "IsEnable", true },
        { typeof(EnableGameObjectAction), "TransitionAnimation", null },
        { typeof(EnableGameObjectAction), "IsMainMenuTransition", false },
        { typeof(EnableGameObjectByNameAction), "IsEnable", true },
        { typeof(EnableComponentAction), "IsEnable", true },
        { typeof(MoveRectTransformAction), "rectTransform", null },
        { typeof(MoveRectTransformAction), "newPosition", System.Numerics.Vector2.Zero },
        { typeof(MoveRectTransformAction), "speed", 1f },
        { typeof(MoveRectTransformAction), "UseTransition", true },
        { typeof(PlayAnimationAction), "AnimationClip", null },
        { typeof(PlayAnimationAction), "AnimationComponent", null },
        { typeof(PlayAnimationAction), "WaitForFinish", true },
        { typeof(PlayAnimationAction), "IsInstant", false },
        { typeof(SetTimeScaleAction), "TargetTimeScale", 1f },
        { typeof(SetTimeScaleAction), "LerpSpeed", 1f },
        { typeof(SetTimeScaleAction), "IsImmediate", true },
    };

    /// <summary>
    /// The field is read directly, since the loop over Layouts checks emptiness only for fields
    /// whose declared type is an IList. A null list fails here too, because Assert.Empty does not
    /// accept null.
    /// </summary>
    [Fact]
    public void A_new_name_list_is_empty() => Assert.Empty(new EnableGameObjectByNameAction().objectsbyname);

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_new_component_has_its_defaults(Type type, string field, object? expected)
    {
        // The lookup result is asserted first because several rows expect null. Without it, a
        // misspelt or renamed field whose lookup left the value null would pass as a correct
        // default.
        Assert.True(FieldAccess.TryRead(Activator.CreateInstance(type)!, field, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// The numbers matter apart from the names: inserting a new kind before WaitForCondition would
    /// move it from 2 to 3, and data saved as a number would then select a different gate.
    /// </summary>
    [Theory]
    [InlineData(ConditionTypes.NoCondition, 0)]
    [InlineData(ConditionTypes.SkipIfConditionWrong, 1)]
    [InlineData(ConditionTypes.WaitForCondition, 2)]
    [InlineData(ConditionTypes.SkipIfConditionRight, 3)]
    public void Gate_kinds_keep_their_stored_values(ConditionTypes type, int stored) => Assert.Equal(stored, (int)type);
}
