using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// The image cache: card images downloaded from their addresses, kept as PNG in Base64 text in the preference store
/// with a version text (<see cref="ImageCacheEntries"/>), and downloaded again only when the version asked for differs.
/// A singleton published in <see cref="myInstance"/> on its first frame. <see cref="CacheImage"/> uses nothing of the
/// component: it runs on whichever frame scheduler runs it.
/// </summary>
public class ImageManager : Component
{
    public static ImageManager? myInstance;

    protected override void OnStart() => myInstance = this;

    /// <summary>
    /// A routine that makes sure the cache holds the image at the address <paramref name="key"/> with the version
    /// text <paramref name="version"/>. A failed download (a network or HTTP error, an address the web client refuses,
    /// an image over the size setting or the decoder's limits) logs the web client's error text and writes nothing, so
    /// an older image and its version stay. The download is cancelled when the routine is stopped while it waits.
    /// </summary>
    public IEnumerator CacheImage(string key, string version)
    {
        key ??= "";
        version ??= "";
        if (ImageCacheEntries.IsCurrent(key, version))
            yield break;
        var runtime = Runtime.Current;
        var client = WebClient.Of(runtime);
        Texture? texture;
        using (var download = client.GetImage(key, ImageDownloadLimits.For(runtime, client)))
        {
            yield return download;
            if (!download.IsSuccess)
            {
                Log.Info($"Image cache: downloading an image from {ImageCacheEntries.HostOf(key)} failed: {download.Error}");
                yield break;
            }
            texture = download.Texture!;
        }
        var encoding = PngTextEncoding.Start(texture);
        yield return encoding;
        // Image and version in one store write, so the last download to get here leaves a matching pair.
        ImageCacheEntries.Store(key, encoding.Text, version);
    }
}
