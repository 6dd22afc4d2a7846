using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// Fills the image cache for one address and version, both from bindings, and waits for it. With an empty address or
/// version, or without an image cache in the scene, nothing is downloaded and the action finishes normally. The
/// parameter object is not used.
/// </summary>
public class CacheImageAction : ActionBase
{
    /// <summary>Gives the version text.</summary>
    public Binding? VersionBinding;

    /// <summary>Gives the image address.</summary>
    public Binding? UrlBinding;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        string url = UrlBinding.IsPresent() ? UrlBinding.GetStringValue() : "";
        string version = url.Length > 0 && VersionBinding.IsPresent() ? VersionBinding.GetStringValue() : "";
        if (url.Length > 0 && version.Length > 0)
        {
            var cache = ImageManager.myInstance;
            if (cache.IsPresent())
                yield return cache.CacheImage(url, version);
            else
                Log.Info($"Image cache: {this} caches nothing: the scene has no ImageManager.");
        }
        yield return DoneAction();
    }
}
