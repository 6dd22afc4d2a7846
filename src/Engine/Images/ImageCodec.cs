using System.Buffers;
using SkiaSharp;

namespace Engine;

/// <summary>
/// PNG and JPEG decoding into RGBA textures and PNG encoding. The header is read first and checked against
/// the limits; only then are pixels decoded. Every failure surfaces as <see cref="ImageDecodeException"/>.
/// An image larger than <see cref="ImageLimits.FitLongSide"/> is decoded a few rows at a time and shrunk as it goes
/// (a JPEG first by the decoder's own scaling, a PNG by <see cref="PngRowReader"/>), so its full-size pixels never
/// exist at once; only an interlaced PNG is decoded whole first, outside the managed heap.
/// </summary>
public static class ImageCodec
{
    public static Texture Decode(ReadOnlySpan<byte> encoded, ImageLimits? limits = null)
    {
        var (width, height, pixels, _) = DecodePixels(encoded, limits, scratchBytes: -1);
        return Texture.FromPixels(width, height, PixelFormat.Rgba32, pixels);
    }

    /// <summary>
    /// Decodes RGBA pixels. When they come to exactly <paramref name="scratchBytes"/> bytes they are decoded into an
    /// array rented from the shared pool (Pooled: the caller copies them out and returns it), else into a new array of
    /// their exact size. A failure returns the rented array itself.
    /// </summary>
    internal static (int Width, int Height, byte[] Pixels, bool Pooled) DecodePixels(ReadOnlySpan<byte> encoded, ImageLimits? limits, long scratchBytes)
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
        if (format != SKEncodedImageFormat.Png && format != SKEncodedImageFormat.Jpeg)
            throw new ImageDecodeException($"The image is {format}; only PNG and JPEG are accepted.");
        int width = codec.Info.Width, height = codec.Info.Height;
        if (width <= 0 || height <= 0)
            throw new ImageDecodeException($"The image claims a size of {width} x {height} pixels.");
        if (width > limits.MaxDimension || height > limits.MaxDimension || (long)width * height > limits.MaxPixels)
            throw new ImageDecodeException($"The image is {width} x {height} pixels; at most {limits.MaxDimension} on a side and {limits.MaxPixels} in all are accepted.");

        var (fitWidth, fitHeight) = FitSize(width, height, limits.FitLongSide);
        long bytes = (long)fitWidth * fitHeight * 4;
        bool pooled = bytes == scratchBytes;
        var pixels = pooled ? ArrayPool<byte>.Shared.Rent((int)bytes) : new byte[bytes];
        try
        {
            if (fitWidth != width || fitHeight != height)
                DecodeScaled(encoded.ToArray(), codec, format, fitWidth, fitHeight, pixels);
            else
                DecodeWhole(codec, format, width, height, pixels);
        }
        catch when (pooled)
        {
            ArrayPool<byte>.Shared.Return(pixels);
            throw;
        }
        return (fitWidth, fitHeight, pixels, pooled);
    }

    private static void DecodeWhole(SKCodec codec, SKEncodedImageFormat format, int width, int height, byte[] pixels)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        SKCodecResult result;
        unsafe
        {
            fixed (byte* p = pixels)
                result = codec.GetPixels(info, (IntPtr)p);
        }
        if (result == SKCodecResult.IncompleteInput)
            throw new ImageDecodeException($"The {Label(format)} image is truncated.");
        if (result != SKCodecResult.Success)
            throw new ImageDecodeException($"The {Label(format)} image could not be decoded ({result}).");
    }

    /// <summary>The size an image of <paramref name="width"/> x <paramref name="height"/> is decoded at under a longest side (0: its own).</summary>
    public static (int Width, int Height) FitSize(int width, int height, int longSide)
    {
        if (longSide <= 0 || Math.Max(width, height) <= longSide)
            return (width, height);
        double scale = (double)longSide / Math.Max(width, height);
        return (Math.Clamp((int)Math.Round(width * scale), 1, longSide), Math.Clamp((int)Math.Round(height * scale), 1, longSide));
    }

    // Rows decoded per call into the native decoder.
    private const int RowsPerBatch = 16;

    private static void DecodeScaled(byte[] encoded, SKCodec codec, SKEncodedImageFormat format, int width, int height, byte[] output)
    {
        // A JPEG decoder shrinks by eighths while it decodes; it is asked for the smallest such size at least as
        // large as the one wanted, and the rest is averaged here.
        var source = codec.Info.Size;
        if (format == SKEncodedImageFormat.Jpeg)
        {
            var scaled = codec.GetScaledDimensions((float)Math.Max((double)width / source.Width, (double)height / source.Height));
            if (scaled.Width >= width && scaled.Height >= height && scaled.Width <= source.Width && scaled.Height <= source.Height)
                source = scaled;
        }
        var info = new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var scaler = new AreaScaler(source.Width, source.Height, width, height, output);
        int rowBytes = source.Width * 4;
        // The native decoder gives PNG rows only into a buffer of the whole image.
        if (format == SKEncodedImageFormat.Png && PngRowReader.TryRead(encoded, source.Width, source.Height, scaler))
            return;
        if (codec.StartScanlineDecode(info) == SKCodecResult.Success)
        {
            var batch = new byte[rowBytes * RowsPerBatch];
            while (!scaler.IsComplete)
            {
                int rows = Math.Min(RowsPerBatch, source.Height - codec.NextScanline);
                int decoded;
                unsafe
                {
                    fixed (byte* p = batch)
                        decoded = codec.GetScanlines((IntPtr)p, rows, rowBytes);
                }
                if (decoded < rows)
                    throw new ImageDecodeException($"The {Label(format)} image is truncated.");
                for (int r = 0; r < rows; r++)
                    scaler.AddRow(batch.AsSpan(r * rowBytes, rowBytes));
            }
            return;
        }
        // An interlaced PNG (or a decoder that cannot give rows in order) is decoded whole, outside the managed heap,
        // where it is freed as soon as it is averaged.
        long bytes = (long)rowBytes * source.Height;
        unsafe
        {
            byte* whole = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes);
            try
            {
                var result = codec.GetPixels(info, (IntPtr)whole);
                if (result != SKCodecResult.Success)
                    throw result == SKCodecResult.IncompleteInput
                        ? new ImageDecodeException($"The {Label(format)} image is truncated.")
                        : new ImageDecodeException($"The {Label(format)} image could not be decoded ({result}).");
                for (int y = 0; y < source.Height; y++)
                    scaler.AddRow(new ReadOnlySpan<byte>(whole + (long)y * rowBytes, rowBytes));
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(whole);
            }
        }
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
