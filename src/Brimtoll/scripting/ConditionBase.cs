using Engine;

namespace Brimtoll;

/// <summary>
/// A component that answers true or false when asked. A plain condition answers its stored flag
/// (negated by <see cref="IsInvert"/>); derived conditions compute a fresh answer on every read.
/// </summary>
public class ConditionBase : Component
{
    /// <summary>Label for the scene author; never read.</summary>
    public string myName = "";

    /// <summary>The answer is negated.</summary>
    public bool IsInvert;

    /// <summary>The stored truth value: set by the scene or a writer for a plain condition, the last answer otherwise.</summary>
    public bool _isConditionTrue;

    public virtual bool IsConditionTrue
    {
        get => IsInvert ? !_isConditionTrue : _isConditionTrue;
        set => _isConditionTrue = value;
    }

    /// <summary>
    /// Where a derived condition's read ends: the fresh answer, negated when <see cref="IsInvert"/> is set, is stored in
    /// <see cref="_isConditionTrue"/> and returned. Derived conditions override only the read; the write stays this one.
    /// </summary>
    protected bool Answer(bool result)
    {
        if (IsInvert)
            result = !result;
        _isConditionTrue = result;
        return result;
    }

    /// <summary>Called when the component becomes active.</summary>
    public virtual void Activate() { }

    /// <summary>Called by a trigger on each of its conditions when the trigger is restarted.</summary>
    public virtual void ResetCondition() { }

    protected override void OnActivate() => Activate();
}
