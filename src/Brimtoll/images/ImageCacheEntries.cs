using System.Buffers;
using System.Buffers.Text;
using Engine;

namespace Brimtoll;

/// <summary>
/// The image cache's two preference entries for an address K: K + "_Image", the image as standard Base64 of its PNG
/// encoding, and K + "_Version", the version text it was stored with. Both are written together, in one store
/// transaction, so no reader ever sees one without the other.
/// </summary>
internal static class ImageCacheEntries
{
    public const string ImageSuffix = "_Image";
    public const string VersionSuffix = "_Version";

    // Base64 of one 16-byte cipher block. A longer stored value holds at least 16 bytes of text.
    private const int OneBlockStoredLength = 24;

    private static readonly ImageLimits ShowLimits = ImageLimits.Default with { FitLongSide = ImageDownloadLimits.FitLongSide };

    private static PreferenceService Preferences => Runtime.Current.Services.Require<PreferenceService>();

    /// <summary>Whether the cache holds an image for the address stored under exactly this version (ordinal comparison).</summary>
    public static bool IsCurrent(string key, string version)
    {
        // The short version entry first: when it differs, the long image entry need not be read at all.
        return string.Equals(PreferenceStore.GetString(key + VersionSuffix, ""), version, StringComparison.Ordinal) && HasImage(key);
    }

    /// <summary>
    /// Whether the image entry holds non-empty text. A cached image is hundreds of kilobytes; deciphering it only to
    /// learn that it is not empty would cost the deck action most of a frame for a deck of cached cards, so a value
    /// of more than one cipher block counts as non-empty without being deciphered (showing it deciphers it in full).
    /// </summary>
    public static bool HasImage(string key)
    {
        var preferences = Preferences;
        string stored = preferences.Store.Get(preferences.Cipher.EncipherName(key + ImageSuffix));
        if (stored.Length == 0)
            return false;
        return stored.Length > OneBlockStoredLength || preferences.GetString(key + ImageSuffix, "").Length > 0;
    }

    /// <summary>
    /// Stores a downloaded image (its PNG as Base64 text) and its version as one unit, the image first. Not waited onto
    /// the disk: a power loss costs at most a download again, and a deck's images arrive many to a frame.
    /// </summary>
    public static void Store(string key, string imageText, string version) =>
        PreferenceStore.SetStringsUnsynced([new(key + ImageSuffix, imageText), new(key + VersionSuffix, version)]);

    /// <summary>
    /// Loads the cached image of the address into the texture: the stored value is deciphered and its Base64 decoded
    /// in pooled buffers, so the only large allocation is the texture's pixels. False when nothing is cached.
    /// A value that does not decipher is the store's read error (<see cref="PreferenceReadException"/>); text that is
    /// not Base64 of a PNG or JPEG image is an <see cref="ImageDecodeException"/>, and the texture is left as it was.
    /// </summary>
    public static bool TryLoadInto(string key, Texture texture)
    {
        var preferences = Preferences;
        string name = key + ImageSuffix;
        string stored = preferences.Store.Get(preferences.Cipher.EncipherName(name));
        if (stored.Length == 0)
            return false;
        bool deciphered = preferences.Cipher.TryDecipherBytes(stored, out byte[] text, out int length, out string problem);
        byte[]? png = null;
        try
        {
            if (!deciphered)
                throw new PreferenceReadException(name, problem);
            if (length == 0)
                return false;
            // The text is ASCII Base64; decoding into a second buffer is faster than decoding over itself.
            png = ArrayPool<byte>.Shared.Rent(length / 4 * 3 + 3);
            if (Base64.DecodeFromUtf8(text.AsSpan(0, length), png, out _, out int bytes) != OperationStatus.Done)
                throw new ImageDecodeException("The cached image is not Base64 text.");
            // Pictures stored before downloads were shrunk are shrunk when shown.
            texture.LoadImage(png.AsSpan(0, bytes), ShowLimits);
            return true;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
            if (png is not null)
                ArrayPool<byte>.Shared.Return(png);
        }
    }

    /// <summary>
    /// How log lines name an image's address: by its host only, since an address may carry more than a log should
    /// keep; one of another scheme (file, data) by its scheme, since it may have no host.
    /// </summary>
    public static string HostOf(string address)
    {
        string? scheme = WebAddressPolicy.WrittenScheme(address);
        if (scheme is not null and not ("http" or "https"))
            return $"an address with the scheme \"{scheme}\"";
        return Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Host.Length > 0 ? $"\"{uri.Host}\"" : "an address that is not absolute";
    }
}
