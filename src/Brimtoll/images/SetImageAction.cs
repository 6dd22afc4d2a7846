using System.Collections;
using System.Numerics;
using Engine;

namespace Brimtoll;

/// <summary>
/// Shows an image on <see cref="TargetImage"/>: for an address (a text ending in ".png" or ".jpg", letter case as
/// written) the cache is refreshed and its image shown; otherwise the sprite of <see cref="SourceImage"/> is copied
/// when it has one; otherwise the built-in sprite table is asked for the binding's text. Cached images are decoded
/// into <see cref="tempTexture"/>, made on first need and reused by every later run, and shown through a new sprite of
/// the whole texture. The parameter object is not used.
/// </summary>
public class SetImageAction : ActionBase
{
    // The engine measures pivots from the top-left, y down: the bottom-left corner is (0, 1).
    private static readonly Vector2 BottomLeft = new(0, 1);

    /// <summary>The image whose sprite is set.</summary>
    public Image? TargetImage;

    /// <summary>Optional: its sprite is copied when no address is given.</summary>
    public Image? SourceImage;

    /// <summary>Gives an image address (ending in ".png" or ".jpg") or the name of a built-in sprite.</summary>
    public Binding? SourceUrlBinding;

    /// <summary>Optional: gives the version text.</summary>
    public Binding? SourceVersionBinding;

    /// <summary>The texture cached images are decoded into; made on first need, then reused.</summary>
    public Texture? tempTexture;

    public override IEnumerator StartAction(object? parameters)
    {
        yield return base.StartAction(parameters);
        if (IsDone)
            yield break;
        string url = SourceUrlBinding.IsPresent() ? SourceUrlBinding.GetStringValue() : "";
        if (IsAddress(url))
        {
            string version = SourceVersionBinding.IsPresent() ? SourceVersionBinding.GetStringValue() : "";
            if (version.Length == 0)
                version = PreferenceStore.Of(this).GetString(url + ImageCacheEntries.VersionSuffix, "");
            var cache = ImageManager.myInstance;
            if (cache.IsPresent())
                yield return cache.CacheImage(url, version);
            else
                Log.Info($"Image cache: {this} shows what is cached without refreshing it: the scene has no ImageManager.");
            ShowCached(url);
        }
        else if (SourceImage.IsPresent() && SourceImage.Sprite is { } copied)
        {
            SetSprite(copied);
        }
        else
        {
            var table = ImageDictionary.myInstance;
            if (table.IsPresent())
                SetSprite(table.GetImage(url));
            else
                Log.Info($"Image cache: {this} shows no built-in sprite: the scene has no ImageDictionary.");
        }
        yield return DoneAction();
    }

    // Only these exact endings mark an address; "x.PNG" or "x.png?v=2" are sprite names.
    private static bool IsAddress(string text) =>
        text.Length > 0 && (text.EndsWith(".png", StringComparison.Ordinal) || text.EndsWith(".jpg", StringComparison.Ordinal));

    /// <summary>Shows the cached image of the address; with nothing cached the target keeps its sprite.</summary>
    private void ShowCached(string url)
    {
        if (TargetImage.IsMissing())
        {
            LogNoTarget();
            return;
        }
        if (tempTexture is null && ImageCacheEntries.HasImage(url))
        {
            var main = TargetImage.MainTexture;
            tempTexture = new Texture(main.Width, main.Height, main.Format);
        }
        if (tempTexture is null)
            return;
        try
        {
            if (!ImageCacheEntries.TryLoadInto(url, tempTexture))
                return;
        }
        catch (ImageDecodeException e)
        {
            Log.Error($"Image cache: {this} cannot show the cached image from {ImageCacheEntries.HostOf(url)}: {e.Message} The image stays as it was.");
            return;
        }
        TargetImage.Sprite = Sprite.Whole(tempTexture, BottomLeft);
    }

    private void SetSprite(Sprite? sprite)
    {
        if (TargetImage.IsPresent())
            TargetImage.Sprite = sprite;
        else
            LogNoTarget();
    }

    private void LogNoTarget() => Log.Info($"Image cache: {this} has no TargetImage; nothing is shown.");
}
