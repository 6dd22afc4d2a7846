using Engine;

namespace Brimtoll;

/// <summary>Answers whether a binding is valid. A missing binding is not valid, like a condition binding without its condition.</summary>
public class BindingValidCondition : ConditionBase
{
    public Binding? myBinding;

    public override bool IsConditionTrue
    {
        get
        {
            var binding = myBinding;
            bool answer = binding.IsPresent() && binding.BindingValid();
            if (IsInvert)
                answer = !answer;
            _isConditionTrue = answer;
            return answer;
        }
        set => _isConditionTrue = value;
    }
}
