using System.Buffers;

namespace Engine;

/// <summary>
/// An image in main memory: width, height, pixel format and the pixel bytes, rows from the top. The backend
/// uploads it to the GPU when it first draws it and again whenever <see cref="Version"/> has changed.
/// </summary>
public sealed class Texture
{
    private static Texture? _white;

    public Texture(int width, int height, PixelFormat format = PixelFormat.Rgba32)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be at least 1 x 1 pixels, not {width} x {height}.");
        Width = width;
        Height = height;
        Format = format;
        Pixels = new byte[checked(width * height * BytesPerPixel(format))];
    }

    private Texture(int width, int height, PixelFormat format, byte[] pixels)
    {
        Width = width;
        Height = height;
        Format = format;
        Pixels = pixels;
    }

    /// <summary>Wraps pixel bytes already laid out in the given format (the array is kept, not copied).</summary>
    public static Texture FromPixels(int width, int height, PixelFormat format, byte[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be at least 1 x 1 pixels, not {width} x {height}.");
        if (pixels.Length != (long)width * height * BytesPerPixel(format))
            throw new ArgumentException($"{width} x {height} pixels of {format} need {(long)width * height * BytesPerPixel(format)} bytes, not {pixels.Length}.", nameof(pixels));
        return new Texture(width, height, format, pixels);
    }

    /// <summary>A shared 1 x 1 white texture: what an image without a sprite shows and reports as its main texture.</summary>
    public static Texture White
    {
        get
        {
            if (_white is null)
            {
                _white = new Texture(1, 1);
                _white.Pixels.AsSpan().Fill(255);
                _white.Name = "white";
            }
            return _white;
        }
    }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public PixelFormat Format { get; private set; }

    /// <summary>The pixel bytes, rows from the top; write through <see cref="MarkChanged"/> so the backend re-uploads.</summary>
    public byte[] Pixels { get; private set; }

    /// <summary>A label for logs and the sprite table (a content path or a file name).</summary>
    public string Name { get; set; } = "";

    /// <summary>Grows whenever size or pixels change.</summary>
    public int Version { get; private set; }

    public static int BytesPerPixel(PixelFormat format) => format switch
    {
        PixelFormat.Rgba32 => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(format), format, "Unknown pixel format."),
    };

    /// <summary>Call after writing into <see cref="Pixels"/>.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Replaces size, format and pixels by those of a PNG or JPEG image. Throws
    /// <see cref="ImageDecodeException"/> and leaves the texture as it was when the bytes are not a usable image.
    /// An image of the texture's own size is decoded into a pooled buffer and copied into <see cref="Pixels"/>, so showing
    /// picture after picture of one size allocates no pixels; only a new size makes a new array.
    /// </summary>
    public void LoadImage(ReadOnlySpan<byte> encoded, ImageLimits? limits = null)
    {
        // Decoding straight into Pixels would leave a half-drawn picture behind when the bytes turn out truncated.
        var (width, height, pixels, pooled) = ImageCodec.DecodePixels(encoded, limits, Format == PixelFormat.Rgba32 ? Pixels.LongLength : -1);
        if (pooled)
        {
            pixels.AsSpan(0, Pixels.Length).CopyTo(Pixels);
            ArrayPool<byte>.Shared.Return(pixels);
        }
        else
        {
            Pixels = pixels;
        }
        Width = width;
        Height = height;
        Format = PixelFormat.Rgba32;
        Version++;
    }

    /// <summary>The texture as PNG bytes.</summary>
    public byte[] EncodeToPng() => ImageCodec.EncodePng(this);

    public override string ToString() => $"{(Name.Length > 0 ? Name : "texture")} ({Width} x {Height})";
}
