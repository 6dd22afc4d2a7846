using Engine;

namespace Brimtoll;

/// <summary>
/// Whether the image cache holds a picture for the address <see cref="UrlBinding"/> gives and no download of that
/// address is waiting or running: a stored picture counts only once a new version asked for has arrived or failed,
/// so a screen that waits on this shows the new picture, not the one it replaces. Asked while the address's download
/// waits its turn, it moves that download to the front of the cache's queue (<see cref="ImageManager.Prefer"/>). An
/// empty address, or a scene without an <see cref="ImageManager"/> and nothing stored, is false.
/// </summary>
public class ImageCachedCondition : ConditionBase
{
    /// <summary>Gives the image address.</summary>
    public Binding? UrlBinding;

    public override bool IsConditionTrue
    {
        get
        {
            string url = UrlBinding.IsPresent() ? UrlBinding.GetStringValue() : "";
            var cache = ImageManager.myInstance;
            if (url.Length > 0 && cache.IsPresent() && cache.IsDownloading(url))
            {
                // Waited for: it goes before the rest of the deck's pictures.
                cache.Prefer(url);
                return Answer(false);
            }
            bool cached = url.Length > 0
                && PreferenceStore.Of(this).GetString(url + ImageCacheEntries.VersionSuffix, "").Length > 0
                && ImageCacheEntries.HasImage(url);
            return Answer(cached);
        }
    }
}
