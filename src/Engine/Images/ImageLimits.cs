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

    public static ImageLimits Default { get; } = new();
}
