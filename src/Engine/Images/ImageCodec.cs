/*
 * Turns encoded bytes into textures, and textures into PNG bytes, through SkiaSharp. Decode checks
 * length, signature, header and dimensions in that order, and only then allocates and fills the
 * pixel buffer. TryDecode wraps it and turns ImageDecodeException, but no other exception, into
 * text. Both directions use the same layout: straight-alpha RGBA, four bytes per pixel, without
 * row padding.
 */
using SkiaSharp;

namespace Engine;

/// <summary>
/// PNG and JPEG decoding into RGBA textures and PNG encoding. The header is read first and checked against
/// the limits; only then are pixels decoded. Every failure surfaces as <see cref="ImageDecodeException"/>.
/// </summary>
public static class ImageCodec
{
    public static Texture Decode(ReadOnlySpan<byte> encoded, ImageLimits? limits = null)
    {
        limits ??= ImageLimits.Default;
        if (encoded.Length == 0)
            throw new ImageDecodeException("The image is empty.");
        if (encoded.Length > limits.MaxBytes)
            throw new ImageDecodeException($"The image is {encoded.Length} bytes long; at most {limits.MaxBytes} are accepted.");
        if (!LooksLikePngOrJpeg(encoded))
            throw new ImageDecodeException("The bytes are not a PNG or JPEG image.");

        using var data = SKData.CreateCopy(encoded);
        using var codec = SKCodec.Create(data)
            ?? throw new ImageDecodeException("The image header is damaged or incomplete.");
        var format = codec.EncodedFormat;
        // The signature test only saw the first bytes; this confirms which format the codec
        // actually recognised.
        if (format != SKEncodedImageFormat.Png && format != SKEncodedImageFormat.Jpeg)
            throw new ImageDecodeException($"The image is {format}; only PNG and JPEG are accepted.");
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0)
            throw new ImageDecodeException($"The image claims a size of {width} x {height} pixels.");
        // The long cast keeps the product from overflowing int. At the default limits 8192 x 2048
        // is exactly 16,777,216 pixels and passes, while 8192 x 2049 passes the side test but
        // fails on the total.
        if (width > limits.MaxDimension || height > limits.MaxDimension || (long)width * height > limits.MaxPixels)
            throw new ImageDecodeException($"The image is {width} x {height} pixels; at most {limits.MaxDimension} on a side and {limits.MaxPixels} in all are accepted.");

        // Requests the layout of PixelFormat.Rgba32 whatever colour type the file itself uses; a 2
        // x 3 image fills 24 bytes.
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[(long)width * height * 4];
        SKCodecResult result;
        unsafe
        {
            // Pinned so the garbage collector cannot move the array while native code writes
            // through the pointer.
            fixed (byte* p = pixels)
                result = codec.GetPixels(info, (IntPtr)p);
        }
        // A partly decoded image counts as a failure, so its buffer is dropped; on success the
        // texture keeps this array without copying it.
        return result switch
        {
            SKCodecResult.Success => Texture.FromPixels(width, height, PixelFormat.Rgba32, pixels),
            SKCodecResult.IncompleteInput => throw new ImageDecodeException($"The {Label(format)} image is truncated."),
            _ => throw new ImageDecodeException($"The {Label(format)} image could not be decoded ({result})."),
        };
    }

    /// <summary>Like <see cref="Decode"/>, with the failure as text instead of an exception.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, out Texture? texture, out string error, ImageLimits? limits = null)
    {
        try
        {
            texture = Decode(encoded, limits);
            error = "";
            return true;
        }
        catch (ImageDecodeException ex)
        {
            texture = null;
            error = ex.Message;
            return false;
        }
    }

    public static byte[] EncodePng(Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var info = new SKImageInfo(texture.Width, texture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        unsafe
        {
            // The pixmap borrows the pinned array, so encoding has to finish inside this block;
            // ToArray copies the result out before png is disposed.
            fixed (byte* p = texture.Pixels)
            {
                using var pixmap = new SKPixmap(info, (IntPtr)p, texture.Width * 4);
                using var png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6))
                    ?? throw new InvalidOperationException($"PNG encoding of {texture} failed.");
                return png.ToArray();
            }
        }
    }

    /// <summary>
    /// Decode lets only two formats get this far, so whatever is not PNG is JPEG.
    /// </summary>
    private static string Label(SKEncodedImageFormat format) => format == SKEncodedImageFormat.Png ? "PNG" : "JPEG";

    // The native decoder also understands GIF, WebP, BMP and more; untrusted bytes only ever reach the two
    // decoders the game needs.
    private static bool LooksLikePngOrJpeg(ReadOnlySpan<byte> b) =>
        (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G'
            && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A)
        || (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF);
}
