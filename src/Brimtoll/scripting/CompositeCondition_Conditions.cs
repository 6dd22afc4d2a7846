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

    // A composite that contains itself (directly or through others) would recurse until the process dies;
    // the walk refuses to re-enter instead, and the reader (a trigger's tick, a gate) logs the error.
    private bool _walking;

    public override bool IsConditionTrue
    {
        get
        {
            Enter();
            try
            {
                bool result = IsAnd;
                for (length = Conditions.Count - 1; length >= 0; length--)
                {
                    var condition = Conditions[length];
                    if (condition.IsMissing())
                        continue;
                    bool answer = condition.IsConditionTrue;
                    result = IsAnd ? result & answer : result | answer;
                }
                return Answer(result);
            }
            finally
            {
                _walking = false;
            }
        }
    }

    public override void Activate() { }

    public override void ResetCondition()
    {
        Enter();
        try
        {
            for (length = Conditions.Count - 1; length >= 0; length--)
            {
                var condition = Conditions[length];
                if (condition.IsPresent())
                    condition.ResetCondition();
            }
        }
        finally
        {
            _walking = false;
        }
    }

    private void Enter()
    {
        if (_walking)
            throw new InvalidOperationException($"{this} contains itself, directly or through other composite conditions.");
        _walking = true;
    }
}
