using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Opens the address its binding supplies with the platform's link opener (<see cref="ILinkOpener"/>). Only an
/// absolute http, https or market address is opened (<see cref="LinkAddress.IsOpenable"/>); anything else is
/// passed over with one information line that names its scheme, never the whole address. An opener that throws is
/// one error line, and the action is done as after any failed open.
/// </summary>
public class OpenUrlAction : ActionBase
{
    public Binding? urlBinding;

    private string url = "";

    /// <summary>The address read on the last run.</summary>
    internal string LastUrl => url;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        url = urlBinding.IsPresent() ? urlBinding!.GetStringValue() ?? "" : "";
        if (url.Length > 0)
        {
            if (LinkAddress.IsOpenable(url))
            {
                // An opener that throws is one that failed: the action is done all the same.
                if (SceneObject.Runtime.Services.Get<ILinkOpener>() is { } opener)
                    PlatformCall.Try(this, "ILinkOpener.Open", () => opener.Open(url));
            }
            else
                Log.Info($"Open link: {this} opens no address of the kind \"{LinkAddress.SchemeOf(url)}\"; only http, https and market links are opened.");
        }
        yield return DoneAction();
    }
}
