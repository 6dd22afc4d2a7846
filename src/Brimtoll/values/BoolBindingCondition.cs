using Engine;

namespace Brimtoll;

/// <summary>
/// Answers a public bool field of a component, found by name: an instance field read from
/// <see cref="PropertyClass"/>, or a class-level field's single value. With <see cref="isInstance"/> the field is
/// looked up on the class of the object in the public class-level member "myInstance" of
/// <see cref="PropertyClass"/>'s class (a singleton's own class), but still read from <see cref="PropertyClass"/>.
/// <para>
/// When the field cannot be read (no component, no such field, no singleton, a field that does not hold a bool, or
/// an instance field that <see cref="PropertyClass"/> does not have) the answer is false before
/// <see cref="ConditionBase.IsInvert"/>, and the problem is logged as one error line, not again on every read
/// until it changes or the field has been read successfully.
/// </para>
/// </summary>
public class BoolBindingCondition : ConditionBase
{
    private const string InstanceFieldName = "myInstance";

    public Component? PropertyClass;

    /// <summary>The name of the public bool field.</summary>
    public string PropertyName = "";

    public bool isInstance;

    private string? _reportedProblem;

    public override bool IsConditionTrue => Answer(Read());

    private bool Read()
    {
        string? problem = TryRead(out bool value);
        if (problem is null)
        {
            _reportedProblem = null;
            return value;
        }
        if (problem != _reportedProblem)
        {
            _reportedProblem = problem;
            Log.Error($"{this}: {problem}; the condition answers false.");
        }
        return false;
    }

    /// <summary>The field's value, or what stands in the way of reading it.</summary>
    private string? TryRead(out bool value)
    {
        value = false;
        var target = PropertyClass;
        if (target.IsMissing())
            return "PropertyClass is missing";
        Type lookup = target.GetType();
        if (isInstance)
        {
            if (!FieldAccess.TryReadStatic(lookup, InstanceFieldName, out object? instance))
                return $"{lookup.Name} has no public class-level field {InstanceFieldName}";
            if (instance is null)
                return $"{InstanceFieldName} of {lookup.Name} is empty";
            lookup = instance.GetType();
        }
        string name = PropertyName ?? "";
        var field = FieldAccess.Find(lookup, name);
        if (field is null)
            return $"{lookup.Name} has no public field \"{name}\"";
        if (!field.IsStatic && !field.DeclaringType!.IsInstanceOfType(target))
            return $"{target.GetType().Name} does not have the field \"{name}\" of {lookup.Name}";
        if (field.Get(target) is not bool b)
            return $"the field \"{name}\" of {lookup.Name} does not hold a bool";
        value = b;
        return null;
    }
}
