namespace Engine;

/// <summary>
/// Bounds on what a decoder accepts, checked before any pixel memory is reserved: image bytes from the
/// network are untrusted, and a small file can claim an enormous size.
/// </summary>
public sealed record ImageLimits
{
    /// <summary>Largest encoded input, in bytes.</summary>
    public int MaxBytes { get; init; } = 32 * 1024 * 1024;

    /// <summary>Largest width or height, in pixels.</summary>
    public int MaxDimension { get; init; } = 8192;

    /// <summary>Largest width × height (64 MiB of RGBA at the default).</summary>
    public long MaxPixels { get; init; } = 16L * 1024 * 1024;

    /// <summary>
    /// When above 0, an image whose longer side is longer than this is decoded scaled down to it, aspect kept, each
    /// pixel the average of the area it covers; the full-size pixels are never held at once. 0 (the default) decodes
    /// every image at its own size. The other limits apply to the image as sent.
    /// </summary>
    public int FitLongSide { get; init; }

    public static ImageLimits Default { get; } = new();
}
