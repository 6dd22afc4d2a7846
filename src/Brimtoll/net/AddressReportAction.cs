using System.Collections;

namespace Brimtoll;

/// <summary>
/// Builds the device's address report (<see cref="NetworkHelper.ReturnPublicIp"/>), which fills
/// <see cref="UIManager.IPAddress"/>. It blocks the frame for name resolution and one ping per address, so only a
/// screen that asks for the report (a diagnostics panel) runs it.
/// </summary>
public class AddressReportAction : ActionBase
{
    /// <summary>The own address the last report chose.</summary>
    public string myAddress = "";

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        myAddress = NetworkHelper.ReturnPublicIp();
        yield return DoneAction();
    }
}
