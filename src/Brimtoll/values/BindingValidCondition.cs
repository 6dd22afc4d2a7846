using Engine;

namespace Brimtoll;

/// <summary>Answers whether a binding is valid. A missing binding is not valid, like a condition binding without its condition.</summary>
public class BindingValidCondition : ConditionBase
{
    public Binding? myBinding;

    public override bool IsConditionTrue => Answer(myBinding is { } binding && binding.IsPresent() && binding.BindingValid());
}
