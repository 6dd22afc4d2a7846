namespace Brimtoll;

/// <summary>How an action's <see cref="ActionBase.ActionCondition"/> gates it; any other value means no gating.</summary>
public enum ConditionTypes
{
    NoCondition = 0,
    SkipIfConditionWrong = 1,
    WaitForCondition = 2,
    SkipIfConditionRight = 3,
}
