using Engine;

namespace Brimtoll;

/// <summary>Valid while its condition holds (negated by <see cref="Binding.Invert"/>); the bool view is not the condition's answer.</summary>
public class ConditionBinding : Binding
{
    public ConditionBase? condition;

    public override void Activate() { }

    public override bool BindingValid()
    {
        bool v = condition.IsPresent() && condition.IsConditionTrue;
        if (Invert)
            v = !v;
        isValid = v;
        return v;
    }
}
