/*
 * Tests decoding and encoding of PNG and JPEG data, the size limits, and the bounds check of
 * sprites. Gradient supplies a small known texture, which EncodeToPng and the Jpeg helper turn
 * into valid input; PngHeader builds files that claim sizes they do not contain. Bad input must
 * give an ImageDecodeException from Decode, and false with the same message from TryDecode.
 */
using System.Buffers.Binary;
using System.Numerics;
using SkiaSharp;

namespace Engine.Tests.Images;

public class ImageCodecTests
{
    /// <summary>A 16 x 8 texture with a gradient, so rows and columns are told apart.</summary>
    private static Texture Gradient()
    {
        var t = new Texture(16, 8);
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                // Four bytes per pixel, row by row: x = 10, y = 5 gives (5 * 16 + 10) * 4 = 360.
                // The largest values, 15 * 16 = 240 and 7 * 32 = 224, still fit a byte.
                int i = (y * 16 + x) * 4;
                t.Pixels[i] = (byte)(x * 16);
                t.Pixels[i + 1] = (byte)(y * 32);
                t.Pixels[i + 2] = 200;
                // Column 0 is fully transparent but keeps its colour, so a codec that multiplies
                // colour by alpha would fail the exact comparison.
                t.Pixels[i + 3] = (byte)(x == 0 ? 0 : 255);
            }
        }
        return t;
    }

    private static byte[] Jpeg(Texture t)
    {
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // One block copy, which relies on bitmap rows of exactly width * 4 bytes without padding.
        System.Runtime.InteropServices.Marshal.Copy(t.Pixels, 0, bitmap.GetPixels(), t.Pixels.Length);
        using var pixmap = bitmap.PeekPixels()!;
        // Full colour resolution and quality 90 keep the loss small enough for the tolerance of
        // 12. JPEG stores no alpha, so it is ignored here and comes back as 255.
        using var data = pixmap.Encode(new SKJpegEncoderOptions(90, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore))!;
        return data.ToArray();
    }

    [Fact]
    public void Png_round_trip_keeps_size_and_every_pixel_including_alpha()
    {
        var source = Gradient();
        var png = source.EncodeToPng();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var back = ImageCodec.Decode(png);
        Assert.Equal((16, 8, PixelFormat.Rgba32), (back.Width, back.Height, back.Format));
        Assert.Equal(source.Pixels, back.Pixels);
    }

    [Fact]
    public void Jpeg_decodes_to_rgba_close_to_the_source()
    {
        var source = Gradient();
        var back = ImageCodec.Decode(Jpeg(source));
        Assert.Equal((16, 8), (back.Width, back.Height));
        int i = (5 * 16 + 10) * 4;
        // Red is 160 at this pixel, so 148 to 172 passes.
        Assert.InRange(back.Pixels[i], source.Pixels[i] - 12, source.Pixels[i] + 12);
        Assert.Equal(255, back.Pixels[i + 3]);
    }

    [Fact]
    public void Loading_into_a_texture_takes_the_image_size_and_a_failure_leaves_it_unchanged()
    {
        var target = new Texture(2, 2);
        int version = target.Version;
        target.LoadImage(Gradient().EncodeToPng());
        Assert.Equal((16, 8), (target.Width, target.Height));
        Assert.NotEqual(version, target.Version);

        // Three bytes are no image. The size from the earlier load must survive the failed one.
        Assert.Throws<ImageDecodeException>(() => target.LoadImage(new byte[] { 1, 2, 3 }));
        Assert.Equal((16, 8), (target.Width, target.Height));
    }

    private static byte[] PngHeader(uint width, uint height)
    {
        // The signature is followed by the length of the header data, 13. The chunk below has 17
        // bytes because it also holds the four-letter type, which the length leaves out but the
        // checksum covers.
        var bytes = new List<byte> { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 };
        var chunk = new byte[17];
        "IHDR"u8.CopyTo(chunk);
        // PNG numbers are big-endian. Width goes to bytes 4 to 7 and height to 8 to 11; the last
        // three bytes stay zero.
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(4), width);
        BinaryPrimitives.WriteUInt32BigEndian(chunk.AsSpan(8), height);
        chunk[12] = 8; // bit depth
        chunk[13] = 6; // RGBA
        bytes.AddRange(chunk);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(chunk));
        bytes.AddRange(crc);
        // A first data chunk, so the decoder gets past the header and reports the claimed size.
        var data = new byte[] { (byte)'I', (byte)'D', (byte)'A', (byte)'T', 0x78, 0x9C, 0x63, 0x00, 0x00 };
        // The length counts the five bytes after the type, not the nine in the array.
        bytes.AddRange(new byte[] { 0, 0, 0, 5 });
        bytes.AddRange(data);
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(data));
        bytes.AddRange(crc);
        return bytes.ToArray();
    }

    /// <summary>
    /// The CRC-32 that PNG chunks use: start with all bits set, take each byte lowest bit first,
    /// and invert at the end. An empty array gives 0.
    /// </summary>
    internal static uint Crc32(byte[] data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Each row names the case, gives the bytes and a text that the error must contain. The fixed
    /// seed makes the random bytes the same in each run.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile()
    {
        var png = Gradient().EncodeToPng();
        var jpeg = Jpeg(Gradient());
        var random = new byte[4096];
        new Random(7).NextBytes(random);
        return new TheoryData<string, byte[], string>
        {
            { "empty", Array.Empty<byte>(), "empty" },
            { "random", random, "not a PNG or JPEG" },
            { "gif", "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray(), "not a PNG or JPEG" },
            { "png signature only", png[..8], "header" },
            { "png truncated in its data", png[..(png.Length * 2 / 3)], "PNG" },
            { "jpeg truncated in its scan", jpeg[..^24], "JPEG" },
            { "png claiming 2^30 x 2^30", PngHeader(1u << 30, 1u << 30), "" },
            { "png claiming 9000 x 10", PngHeader(9000, 10), "9000 x 10" },
        };
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Hostile_bytes_give_a_clear_error(string what, byte[] bytes, string message)
    {
        var ex = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(bytes));
        Assert.Contains(message, ex.Message);
        // The case name only labels a failure of this assertion.
        Assert.False(ImageCodec.TryDecode(bytes, out var texture, out var error), what);
        Assert.Null(texture);
        Assert.Equal(ex.Message, error);
    }

    [Fact]
    public void Limits_refuse_large_inputs_before_decoding()
    {
        // The PNG is 16 x 8, so it breaks each limit in turn: 16 is over 8, the file is longer
        // than 10 bytes, and 128 pixels are over 100.
        var png = Gradient().EncodeToPng();
        var small = new ImageLimits { MaxDimension = 8 };
        Assert.Contains("16 x 8", Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png, small)).Message);
        Assert.Contains("bytes", Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png, new ImageLimits { MaxBytes = 10 })).Message);
        Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png, new ImageLimits { MaxPixels = 100 }));
    }

    [Fact]
    public void Damaged_images_either_decode_or_fail_cleanly()
    {
        var rng = new Random(11);
        foreach (var original in new[] { Gradient().EncodeToPng(), Jpeg(Gradient()) })
        {
            for (int round = 0; round < 300; round++)
            {
                // A fresh copy per round, so damage does not add up.
                var bytes = (byte[])original.Clone();
                int flips = 1 + rng.Next(8);
                for (int k = 0; k < flips; k++)
                    bytes[8 + rng.Next(bytes.Length - 8)] = (byte)rng.Next(256);
                // Both outcomes are allowed, but a decoded texture needs a buffer that matches its
                // size, a refusal needs a message, and an escaping exception fails the test.
                if (ImageCodec.TryDecode(bytes, out var texture, out var error))
                    Assert.Equal(texture!.Width * texture.Height * 4, texture.Pixels.Length);
                else
                    Assert.NotEmpty(error);
            }
        }
    }

    [Fact]
    public void Sprites_must_lie_inside_their_texture()
    {
        var t = new Texture(32, 16);
        var whole = Sprite.Whole(t, Vector2.Zero, "card");
        Assert.Equal(new PixelRect(0, 0, 32, 16), whole.Rect);
        Assert.Equal("card (Sprite)", whole.ToString());
        // Starting at 20 with width 16, the rectangle ends at 36, beyond the texture's 32. The
        // next one fits but has no width, which is refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, new PixelRect(20, 0, 16, 16), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Sprite(t, new PixelRect(0, 0, 0, 16), Vector2.Zero));
    }
}
