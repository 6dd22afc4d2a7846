using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine;

namespace Brimtoll;

/// <summary>
/// A condition's answer and, for a comparison, its operands, taken from what its last read stored rather than by
/// reading it again: a read can change state (a network condition starts a check, a comparison loads bindings and
/// preferences, a timed preference condition moves its next re-read). The trigger scheduler reads every waiting
/// trigger's conditions once per tick, so the stored answer is the one the last tick saw.
/// </summary>
public static class ConditionReading
{
    // Conditions that keep their flag as set and apply IsInvert on each read, instead of storing the answer.
    private static readonly ConcurrentDictionary<Type, bool> StoresRawFlag = new();

    /// <summary>The answer the condition gave on its last read (a plain condition: its flag, negated by IsInvert).</summary>
    public static bool LastAnswer(ConditionBase condition)
    {
        bool stored = condition._isConditionTrue;
        return RawFlag(condition.GetType()) && condition.IsInvert ? !stored : stored;
    }

    private static bool RawFlag([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicProperties)] Type type)
    {
        if (StoresRawFlag.TryGetValue(type, out bool raw))
            return raw;
        var getter = type.GetProperty(nameof(ConditionBase.IsConditionTrue), BindingFlags.Public | BindingFlags.Instance)!.GetMethod!;
        raw = getter.DeclaringType == typeof(ConditionBase) || typeof(NetworkAvailableCondition).IsAssignableFrom(type);
        StoresRawFlag[type] = raw;
        return raw;
    }

    /// <summary>
    /// One line for the condition: "Name (Type): true", and for a comparison the operands it compared and the
    /// operation, such as "CardDealt (CompareCondition): false, 0 GreaterThan 0".
    /// </summary>
    public static void Describe(ConditionBase? condition, StringBuilder into)
    {
        if (condition.IsMissing())
        {
            into.Append("(missing condition: the trigger cannot fire)");
            return;
        }
        into.Append(condition.SceneObject.Name).Append(" (").Append(condition.GetType().Name).Append("): ")
            .Append(LastAnswer(condition) ? "true" : "false");
        if (condition.IsInvert)
            into.Append(" (inverted)");
        if (condition is CompareCondition compare)
            DescribeOperands(compare.Loaded, into);
    }

    private static void DescribeOperands(in CompareLoaded loaded, StringBuilder into)
    {
        into.Append(", ");
        switch (loaded.Compared)
        {
            case CompareLoaded.Kind.Text:
                into.Append('"').Append(loaded.Text1).Append("\" ");
                Operation(loaded.Operation, into).Append(" \"").Append(loaded.Text2).Append('"');
                break;
            case CompareLoaded.Kind.Number:
                Number(loaded.Number1, into).Append(' ');
                Operation(loaded.Operation, into).Append(' ');
                Number(loaded.Number2, into);
                break;
            case CompareLoaded.Kind.Bool:
                into.Append(ValueText.ToText(loaded.Bool1)).Append(' ');
                Operation(loaded.Operation, into).Append(' ').Append(ValueText.ToText(loaded.Bool2));
                break;
            default:
                into.Append("nothing loaded yet (");
                Operation(loaded.Operation, into).Append(')');
                break;
        }
    }

    // Formatted into the builder, not made a string first: a shown monitor describes every line each frame.
    private static StringBuilder Operation(NumberOperations operation, StringBuilder into) => into.Append($"{operation}");

    // The lowest double is what an operand holds before anything was loaded into it.
    private static StringBuilder Number(double value, StringBuilder into) =>
        value == double.MinValue ? into.Append("(not loaded)") : into.Append(CultureInfo.InvariantCulture, $"{value:G7}");
}
