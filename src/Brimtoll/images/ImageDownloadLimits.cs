using Engine;

namespace Brimtoll;

/// <summary>
/// The limits card images are downloaded under: the web client's decoder limits, with the largest body taken from the
/// setting <c>images.max-bytes</c> (4 MiB when the runtime has no settings or the setting is not declared). The web
/// client stops reading an answer as soon as it passes that size, so a larger image is refused while it downloads.
/// A picture longer than <see cref="FitLongSide"/> on a side is decoded shrunk to it.
/// </summary>
public static class ImageDownloadLimits
{
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    /// <summary>The setting's range: 1 byte to 256 MiB.</summary>
    public const int MaxMaxBytes = 256 * 1024 * 1024;

    /// <summary>
    /// The longest side a card picture is kept at: the card's art is drawn 240 x 360 on the 540-wide canvas, so this
    /// still has pixels to spare on a window three times that size, at 4 MiB of pixels instead of a 4096-pixel
    /// picture's 64 MiB.
    /// </summary>
    public const int FitLongSide = 1024;


    /// <summary>The largest image body the settings allow; a value out of range is a <see cref="SettingsException"/>.</summary>
    public static int MaxBytes(SettingsService? settings)
    {
        if (settings is null || !settings.Has(GameSettings.ImagesMaxBytes))
            return DefaultMaxBytes;
        int value = settings.GetInt(GameSettings.ImagesMaxBytes);
        if (value < 1 || value > MaxMaxBytes)
            throw settings.Invalid(GameSettings.ImagesMaxBytes, $"a size in bytes from 1 to {MaxMaxBytes}");
        return value;
    }

    /// <summary>The limits for an image download through the client, under the runtime's settings.</summary>
    public static ImageLimits For(Runtime runtime, WebClient client)
    {
        var settings = runtime.Services.Get<SettingsService>();
        var last = runtime.Local<Last>();
        if (last.Limits is { } limits && ReferenceEquals(last.Settings, settings) && ReferenceEquals(last.Client, client))
            return limits;
        limits = client.Options.ImageLimits with { MaxBytes = MaxBytes(settings), FitLongSide = FitLongSide };
        (last.Settings, last.Client, last.Limits) = (settings, client, limits);
        return limits;
    }

    // The runtime's last answer, kept while its settings and client stay the same.
    private sealed class Last
    {
        public SettingsService? Settings;
        public WebClient? Client;
        public ImageLimits? Limits;
    }
}
