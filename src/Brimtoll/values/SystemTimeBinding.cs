namespace Brimtoll;

/// <summary>
/// The device clock as a tick count (100 ns since 1 January of year 1, local time). Read afresh each time,
/// nothing cached. The float view is coarse: about 1.9 hours at present-day dates.
/// </summary>
public class SystemTimeBinding : Binding
{
    public override long GetLongValue() => DateTime.Now.Ticks;

    public override float GetFloatValue() => DateTime.Now.Ticks;

    public override string GetStringValue() => ValueText.ToText(DateTime.Now.Ticks);
}
