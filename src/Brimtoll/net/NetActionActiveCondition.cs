namespace Brimtoll;

/// <summary>True while no more server requests are in flight than <see cref="maxActiveConnectionsAllowed"/>; computed afresh at every read.</summary>
public class NetActionActiveCondition : ConditionBase
{
    /// <summary>The largest number of requests in flight for which the condition is true.</summary>
    public int maxActiveConnectionsAllowed;

    public override bool IsConditionTrue => Answer(BrimtollBaseNetAction.ActiveNetActions <= maxActiveConnectionsAllowed);
}
