using System.Collections;
using Engine;

namespace Brimtoll;

/// <summary>
/// The image cache: card images downloaded from their addresses, kept as PNG in Base64 text in the preference store
/// with a version text (<see cref="ImageCacheEntries"/>), and downloaded again only when the version asked for differs.
/// A singleton published in <see cref="myInstance"/> on its first frame. At most <see cref="MaxDownloadsAtOnce"/>
/// downloads of one cache are out at once; the others wait their turn in the order they were asked for, so a deck of
/// large pictures never has all of them downloading and decoding together. The cache knows which addresses have a
/// download waiting or running (<see cref="IsDownloading"/>), so a screen can wait for a new version instead of
/// showing the old one.
/// </summary>
public class ImageManager : Component
{
    /// <summary>The published instance of the current runtime (each runtime has its own).</summary>
    public static ImageManager? myInstance
    {
        get => GameContext.CurrentOrNull?.Images;
        set => GameContext.Publish(value, static (context, instance) => context.Images = instance);
    }

    /// <summary>
    /// Downloads out at once. Each holds at most its body (the size setting, 4 MiB by default) twice over and its
    /// pixels at <see cref="ImageDownloadLimits.FitLongSide"/> (4 MiB), plus its PNG and text, about 30 MiB; four keep
    /// a deck's downloads near 120 MiB however many cards it has (an interlaced PNG, decoded whole, up to 64 MiB).
    /// </summary>
    public const int MaxDownloadsAtOnce = 4;

    // Addresses with a download waiting or running, and how many.
    private readonly Dictionary<string, int> _pending = new(StringComparer.Ordinal);
    // Downloads waiting for a turn, first asked first.
    private readonly LinkedList<string> _queue = new();

    protected override void OnStart() => myInstance = this;

    /// <summary>Downloads running now.</summary>
    public int DownloadsRunning { get; private set; }

    /// <summary>Downloads waiting for their turn.</summary>
    public int DownloadsWaiting => _queue.Count;

    /// <summary>Whether a download of the address is waiting or running: what is stored for it may be about to change.</summary>
    public bool IsDownloading(string? key) => _pending.ContainsKey(key ?? "");

    /// <summary>
    /// Moves the waiting downloads of the address to the front of the queue: the picture a screen waits for comes
    /// before the rest of a deck's. Nothing happens when none is waiting.
    /// </summary>
    public void Prefer(string? key)
    {
        if (key is null || !_pending.ContainsKey(key))
            return;
        var turns = new List<LinkedListNode<string>>();
        for (var turn = _queue.First; turn is not null; turn = turn.Next)
        {
            if (string.Equals(turn.Value, key, StringComparison.Ordinal))
                turns.Add(turn);
        }
        // The last first, so that of two turns of one address the earlier stays ahead.
        for (int i = turns.Count - 1; i >= 0; i--)
        {
            _queue.Remove(turns[i]);
            _queue.AddFirst(turns[i]);
        }
    }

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
        _pending[key] = _pending.GetValueOrDefault(key) + 1;
        try
        {
            var turn = _queue.AddLast(key);
            try
            {
                while (_queue.First != turn || DownloadsRunning >= MaxDownloadsAtOnce)
                    yield return null;
            }
            finally
            {
                if (turn.List is not null)
                    _queue.Remove(turn);
            }
            // Another card with the same picture may have stored it meanwhile.
            if (ImageCacheEntries.IsCurrent(key, version))
                yield break;
            DownloadsRunning++;
            try
            {
                yield return Download(key, version);
            }
            finally
            {
                DownloadsRunning--;
            }
        }
        finally
        {
            if (--_pending[key] == 0)
                _pending.Remove(key);
        }
    }

    private IEnumerator Download(string key, string version)
    {
        var runtime = SceneObject.Runtime;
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
