using Engine;

namespace Brimtoll;

/// <summary>
/// Combines other conditions by AND (<see cref="IsAnd"/>) or OR. Every present child is read on every
/// evaluation, also once the answer is settled, because reads may have effects (pruning, bookkeeping).
/// </summary>
public class CompositeCondition_Conditions : ConditionBase
{
    public bool IsAnd = true;

    public List<ConditionBase?> Conditions = new();

    private int length;

    public override bool IsConditionTrue
    {
        get
        {
            _isConditionTrue = IsAnd;
            for (length = Conditions.Count - 1; length >= 0; length--)
            {
                var condition = Conditions[length];
                if (condition.IsMissing())
                    continue;
                bool answer = condition.IsConditionTrue;
                _isConditionTrue = IsAnd ? _isConditionTrue & answer : _isConditionTrue | answer;
            }
            if (IsInvert)
                _isConditionTrue = !_isConditionTrue;
            return _isConditionTrue;
        }
        set => _isConditionTrue = value;
    }

    public override void Activate() { }

    public override void ResetCondition()
    {
        for (length = Conditions.Count - 1; length >= 0; length--)
        {
            var condition = Conditions[length];
            if (condition.IsPresent())
                condition.ResetCondition();
        }
    }
}
