/*
 * Builds small images in memory, decodes them through ImageCodec.Decode with a FitLongSide, and
 * checks the size, the colours and the refusals that come back. Blocks paints textures whose
 * colours BlockColour can predict, and Encoded turns them into a PNG, an interlaced PNG or a JPEG.
 * PngOf and PngWithFirstFilter write PNG bytes by hand, to reach colour types, depths, filters and
 * faults of their choosing; like InterlacedPng they frame their data through Chunk. The damage
 * tests then cut or alter such bytes, finding chunks with IndexOf and RemoveChunk, and expect an
 * ImageDecodeException. The helpers are static and keep no state between tests.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using SkiaSharp;

namespace Engine.Tests.Images;

/// <summary>
/// Decoding scaled to fit a longest side (<see cref="ImageLimits.FitLongSide"/>): the size, aspect kept; each pixel
/// the average of the source area it covers, weighted by alpha; and every image that already fits left exactly as it is.
/// </summary>
public class ScaledDecodeTests
{
    /// <summary>Blocks of <paramref name="block"/> x <paramref name="block"/> pixels, each its own opaque colour.</summary>
    private static Texture Blocks(int width, int height, int block)
    {
        var t = new Texture(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Integer division maps a pixel to its block: with blocks of 4, pixel (5, 9) lies
                // in block (1, 2).
                var (r, g, b) = BlockColour(x / block, y / block);
                int i = (y * width + x) * 4;
                (t.Pixels[i], t.Pixels[i + 1], t.Pixels[i + 2], t.Pixels[i + 3]) = (r, g, b, 255);
            }
        }
        return t;
    }

    /// <summary>
    /// Takes block coordinates, not pixels, so a test can work out the expected colour without
    /// reading the source texture. Block (2, 3) is (74, 159, 95). The remainders keep every channel
    /// within a byte.
    /// </summary>
    private static (byte R, byte G, byte B) BlockColour(int bx, int by) => ((byte)(bx * 37 % 256), (byte)(by * 53 % 256), (byte)((bx + by) * 19 % 256));

    /// <summary>
    /// Quality 95 without chroma subsampling keeps the colours near the source, which the small
    /// JPEG tolerance in the averaging test depends on. Alpha is dropped, so the texture should be
    /// opaque.
    /// </summary>
    private static byte[] Jpeg(Texture t)
    {
        var info = new SKImageInfo(t.Width, t.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        // One copy for the whole image works because both sides hold four bytes a pixel in RGBA
        // order with no padding between rows.
        System.Runtime.InteropServices.Marshal.Copy(t.Pixels, 0, bitmap.GetPixels(), t.Pixels.Length);
        using var pixmap = bitmap.PeekPixels()!;
        using var data = pixmap.Encode(new SKJpegEncoderOptions(95, SKJpegEncoderDownsample.Downsample444, SKJpegEncoderAlphaOption.Ignore))!;
        return data.ToArray();
    }

    /// <summary>The texture as an interlaced (Adam7) PNG, which the encoder does not write: filter type 0 on every row.</summary>
    private static byte[] InterlacedPng(Texture t)
    {
        // Entry p of each table gives the first column, first row and spacing of the pixels in
        // pass p. For a 40 x 24 image the first pass takes columns 0, 8 .. 32 and rows 0, 8, 16: 5
        // x 3 pixels.
        int[] startX = [0, 4, 0, 2, 0, 1, 0], startY = [0, 0, 4, 0, 2, 0, 1], stepX = [8, 8, 4, 4, 2, 2, 1], stepY = [8, 8, 8, 4, 4, 2, 2];
        var raw = new MemoryStream();
        for (int pass = 0; pass < 7; pass++)
        {
            for (int y = startY[pass]; y < t.Height; y += stepY[pass])
            {
                // A pass without columns has no rows in the stream, not even their filter bytes,
                // so this must come before the filter byte is written. An image 4 pixels wide has
                // nothing in the second pass, which starts at column 4.
                if (startX[pass] >= t.Width)
                    break;
                raw.WriteByte(0);
                for (int x = startX[pass]; x < t.Width; x += stepX[pass])
                    raw.Write(t.Pixels, (y * t.Width + x) * 4, 4);
            }
        }
        var packed = new MemoryStream();
        // Disposing the stream writes the last compressed data and the checksum, so packed is
        // complete only after this statement.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        // After width and height come bit depth 8, colour type 6 (RGBA), compression 0, filter
        // method 0 and interlace method 1, which is Adam7.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)t.Width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), (uint)t.Height);
        (header[8], header[9], header[10], header[11], header[12]) = (8, 6, 0, 0, 1);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Writes length, type, data and CRC. The length counts the data alone, so an empty IEND takes
    /// 12 bytes and a 13-byte IHDR takes 25.
    /// </summary>
    private static void Chunk(Stream png, string type, byte[] data)
    {
        var length = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
        png.Write(length);
        // Type and data are joined first because the CRC covers both, but not the length.
        var body = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        png.Write(body);
        var crc = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, ImageCodecTests.Crc32(body));
        png.Write(crc);
    }

    /// <summary>
    /// An unknown kind throws, so a misspelt test row fails instead of quietly testing another
    /// format.
    /// </summary>
    private static byte[] Encoded(string kind, Texture t) => kind switch
    {
        "png" => t.EncodeToPng(),
        "interlaced png" => InterlacedPng(t),
        "jpeg" => Jpeg(t),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// The shorter side is scaled by the same factor, rounded to the nearest pixel and never below
    /// 1: 30 x 90 to fit 20 gives 30 * 20 / 90 = 6.67, so 7, while 1000 x 1 to fit 10 gives 0.01,
    /// held at 1.
    /// </summary>
    public static TheoryData<string, int, int, int, int, int> Sizes => new()
    {
        // kind, source width and height, the longest side to fit, the size decoded
        { "png", 64, 32, 16, 16, 8 },
        { "png", 30, 90, 20, 7, 20 },
        { "png", 1000, 1, 10, 10, 1 },
        { "png", 1, 1000, 10, 1, 10 },
        { "png", 17, 13, 16, 16, 12 },
        { "png", 64, 96, 64, 43, 64 },
        { "interlaced png", 40, 24, 10, 10, 6 },
        { "jpeg", 64, 32, 16, 16, 8 },
        { "jpeg", 99, 45, 40, 40, 18 },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_larger_image_is_decoded_to_fit_its_longest_side_with_its_aspect(string kind, int width, int height, int fit, int expectedWidth, int expectedHeight)
    {
        var decoded = ImageCodec.Decode(Encoded(kind, Blocks(width, height, 4)), new ImageLimits { FitLongSide = fit });

        Assert.Equal((expectedWidth, expectedHeight), (decoded.Width, decoded.Height));
        Assert.Equal(expectedWidth * expectedHeight * 4, decoded.Pixels.Length);
    }

    /// <summary>
    /// A fit of 0 asks for no scaling, 16 equals the longest side exactly, and 4096 lies above it.
    /// PNG is lossless, so the bytes can be compared without a tolerance; JPEG could not be.
    /// </summary>
    [Theory]
    [InlineData("png", 0)]
    [InlineData("png", 16)]
    [InlineData("png", 4096)]
    [InlineData("interlaced png", 16)]
    public void An_image_that_fits_is_decoded_pixel_for_pixel(string kind, int fit)
    {
        var source = Blocks(16, 12, 3);

        var decoded = ImageCodec.Decode(Encoded(kind, source), new ImageLimits { FitLongSide = fit });

        Assert.Equal((16, 12), (decoded.Width, decoded.Height));
        Assert.Equal(source.Pixels, decoded.Pixels);
    }

    /// <summary>
    /// The PNG kinds must match exactly, since averaging sixteen equal pixels changes nothing; JPEG
    /// gets a margin of 6 for its compression loss. Decoded pixel (3, 2) must be the colour of
    /// block (3, 2), which is (111, 106, 95).
    /// </summary>
    [Theory]
    [InlineData("png", 0)]
    [InlineData("interlaced png", 0)]
    [InlineData("jpeg", 6)]
    public void Each_pixel_is_the_average_of_the_area_it_covers(string kind, int tolerance)
    {
        // Blocks of 4 x 4 at a quarter of the size: every decoded pixel covers exactly one block.
        var decoded = ImageCodec.Decode(Encoded(kind, Blocks(64, 48, 4)), new ImageLimits { FitLongSide = 16 });

        Assert.Equal((16, 12), (decoded.Width, decoded.Height));
        for (int y = 0; y < 12; y++)
        {
            for (int x = 0; x < 16; x++)
            {
                var (r, g, b) = BlockColour(x, y);
                int i = (y * 16 + x) * 4;
                // The bounds are computed as int, so a channel near 0 or 255 widens the range past
                // the byte limits instead of wrapping.
                Assert.InRange(decoded.Pixels[i], r - tolerance, r + tolerance);
                Assert.InRange(decoded.Pixels[i + 1], g - tolerance, g + tolerance);
                Assert.InRange(decoded.Pixels[i + 2], b - tolerance, b + tolerance);
                Assert.Equal(255, decoded.Pixels[i + 3]);
            }
        }
    }

    [Fact]
    public void A_fine_pattern_averages_to_its_mean_and_a_fractional_step_shares_the_pixel_between_two()
    {
        // Columns of black and white, one pixel each: at half the width every pixel is mid grey.
        var stripes = new Texture(8, 2);
        for (int x = 0; x < 8; x++)
        {
            for (int y = 0; y < 2; y++)
                stripes.Pixels.AsSpan((y * 8 + x) * 4, 4).Fill(x % 2 == 0 ? (byte)0 : (byte)255);
            // The fill above also wrote the alpha byte, leaving black columns transparent. Both
            // rows are made opaque afterwards; otherwise the black would carry no weight and the
            // average would be white.
            stripes.Pixels[x * 4 + 3] = stripes.Pixels[(8 + x) * 4 + 3] = 255;
        }
        var half = ImageCodec.Decode(stripes.EncodeToPng(), new ImageLimits { FitLongSide = 4 });
        // The mean of 0 and 255 is 127.5, so either rounding is accepted. The result is 4 x 1, and
        // its red channel stands for the grey.
        Assert.All(Enumerable.Range(0, 4 * 1), i => Assert.InRange(half.Pixels[i * 4], 127, 128));

        // Three columns (0, 90, 180) into two: the middle column is split half and half.
        var three = new Texture(3, 1);
        for (int x = 0; x < 3; x++)
            (three.Pixels[x * 4], three.Pixels[x * 4 + 3]) = ((byte)(x * 90), 255);
        var two = ImageCodec.Decode(three.EncodeToPng(), new ImageLimits { FitLongSide = 2 });
        Assert.Equal((2, 1), (two.Width, two.Height));
        // Each result pixel covers one and a half columns: (0 * 1 + 90 * 0.5) / 1.5 = 30 and (90 *
        // 0.5 + 180 * 1) / 1.5 = 150.
        Assert.Equal([30, 150], new[] { two.Pixels[0], two.Pixels[4] });
    }

    [Fact]
    public void Transparent_pixels_give_no_colour_to_the_average()
    {
        // A clear red pixel beside an opaque blue one: the average is blue at half alpha, not purple.
        var pair = new Texture(2, 1);
        (pair.Pixels[0], pair.Pixels[1], pair.Pixels[2], pair.Pixels[3]) = (255, 0, 0, 0);
        (pair.Pixels[4], pair.Pixels[5], pair.Pixels[6], pair.Pixels[7]) = (0, 0, 255, 255);

        var one = ImageCodec.Decode(pair.EncodeToPng(), new ImageLimits { FitLongSide = 1 });

        Assert.Equal((1, 1), (one.Width, one.Height));
        // With alpha as the weight, red is (255 * 0 + 0 * 255) / 255 = 0 and blue stays 255. Alpha
        // itself is the plain mean, 127.5, which may round either way.
        Assert.Equal(0, one.Pixels[0]);
        Assert.Equal(255, one.Pixels[2]);
        Assert.InRange(one.Pixels[3], 127, 128);
    }

    [Theory]
    [InlineData("png")]
    [InlineData("jpeg")]
    public void A_truncated_image_is_refused_when_scaled_as_when_not(string kind)
    {
        var whole = Encoded(kind, Blocks(64, 64, 4));
        var truncated = whole[..(whole.Length * 2 / 3)];

        var scaled = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(truncated, new ImageLimits { FitLongSide = 16 }));
        var full = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(truncated));

        // Equal messages show that asking for a smaller size does not change how the cut is
        // reported.
        Assert.Equal(full.Message, scaled.Message);
    }

    /// <summary>
    /// A 16 x 8 PNG of 2 x 2 blocks in the colour type and bit depth given, each row under the next filter type in
    /// turn, optionally with a transparency chunk (for grey and RGB: the colour of the first block).
    /// </summary>
    private static byte[] PngOf(int colorType, int depth, bool withTransparency)
    {
        const int width = 16, height = 8;
        // Samples per pixel by PNG colour type: grey 1, RGB 3, palette index 1, grey with alpha 2,
        // RGBA 4.
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        // The palette has at most 12 entries, and fewer when the depth cannot index that many: 2
        // at depth 1, 4 at depth 2.
        int max = (1 << depth) - 1, entries = Math.Min(max + 1, 12);
        // Halving x and y gives all four pixels of a 2 x 2 block the same sample. The remainder
        // keeps it within the depth, or within the palette so that no index lacks an entry: at x =
        // 2, y = 0, channel 0 the product is 111, which is 111 at depth 8 and index 3 of 12.
        int Value(int x, int y, int channel) => (x / 2 * 3 + y / 2 * 5 + channel * 7) * 37 % (colorType == 3 ? entries : max + 1);
        // A row is rounded up to whole bytes. The filters look back one whole pixel, or one byte
        // when pixels are smaller: 16-bit RGB has rows of 96 bytes and a step of 6, 1-bit grey has
        // rows of 2 bytes and a step of 1.
        int bitsPerPixel = channels * depth, rowBytes = (width * bitsPerPixel + 7) / 8, step = Math.Max(1, bitsPerPixel / 8);
        var raw = new MemoryStream();
        var previous = new byte[rowBytes];
        for (int y = 0; y < height; y++)
        {
            var row = new byte[rowBytes];
            for (int x = 0; x < width; x++)
            {
                for (int c = 0; c < channels; c++)
                {
                    int v = Value(x, y, c), bit = (x * channels + c) * depth;
                    // Samples of 16 bits are big-endian, and those below 8 bits fill each byte
                    // from its high end: at depth 2 the second pixel starts at bit 2 and is
                    // shifted left by 8 - 2 - 2 = 4.
                    if (depth == 16)
                        BinaryPrimitives.WriteUInt16BigEndian(row.AsSpan(bit / 8), (ushort)v);
                    else if (depth == 8)
                        row[bit / 8] = (byte)v;
                    else
                        row[bit / 8] |= (byte)(v << (8 - depth - bit % 8));
                }
            }
            // Eight rows go through types 0 to 4 and then 0 to 2, so every filter occurs, and
            // those that look upwards meet a real row above.
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < rowBytes; i++)
            {
                // Left, above and above left, taken from the unfiltered bytes because that is what
                // a decoder has rebuilt by then. Neighbours outside the image count as 0.
                int a = i >= step ? row[i - step] : 0, b = previous[i], c = i >= step ? previous[i - step] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Type 4 is the Paeth predictor: the neighbour nearest to a + b - c, with ties
                // going to left, then above. For 10, 20 and 15 the estimate is 15, so c is chosen.
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) / 2, _ => pa <= pb && pa <= pc ? a : pb <= pc ? b : c };
                // The difference wraps modulo 256, and the decoder's addition wraps back: 3 - 10
                // is stored as 249.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            previous = row;
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        // The last three bytes stay 0: compression method, filter method and no interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, width);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), height);
        (header[8], header[9]) = ((byte)depth, (byte)colorType);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        // The palette has to precede both tRNS and the image data. With 12 entries at most, the
        // colours stay within a byte: the last is (231, 46, 107).
        if (colorType == 3)
            Chunk(png, "PLTE", Enumerable.Range(0, entries).SelectMany(i => new[] { (byte)(i * 21), (byte)(255 - i * 19), (byte)(i * 7 + 30) }).ToArray());
        if (withTransparency)
        {
            // A palette gets one alpha per entry, from 0 for the first up to 253. Otherwise the
            // chunk names one colour as two big-endian bytes per channel; for 8-bit RGB that is
            // (0, 3, 6), the colour of the top left block, so its pixels decode as clear.
            Chunk(png, "tRNS", colorType switch
            {
                3 => Enumerable.Range(0, entries).Select(i => (byte)(i * 23)).ToArray(),
                _ => Enumerable.Range(0, channels).SelectMany(c => new[] { (byte)(Value(0, 0, c) >> 8), (byte)Value(0, 0, c) }).ToArray(),
            });
        }
        // The data split over two chunks, as encoders may write it.
        var data = packed.ToArray();
        Chunk(png, "IDAT", data[..(data.Length / 2)]);
        Chunk(png, "IDAT", data[(data.Length / 2)..]);
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The full decode serves as the reference, so no expected colours need working out for each
    /// format. At half size a decoded pixel covers exactly one 2 x 2 block and must repeat its
    /// colour, give or take 1 for rounding.
    /// </summary>
    [Theory]
    [InlineData(0, 1, false)]
    [InlineData(0, 2, false)]
    [InlineData(0, 4, true)]
    [InlineData(0, 8, true)]
    [InlineData(0, 16, true)]
    [InlineData(2, 8, true)]
    [InlineData(2, 16, false)]
    [InlineData(2, 16, true)]
    [InlineData(3, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 4, true)]
    [InlineData(3, 8, false)]
    [InlineData(3, 8, true)]
    [InlineData(4, 8, false)]
    [InlineData(4, 16, false)]
    [InlineData(6, 8, false)]
    [InlineData(6, 16, false)]
    public void Every_colour_type_depth_and_filter_of_a_png_shrinks_to_what_the_full_decode_shows(int colorType, int depth, bool withTransparency)
    {
        var png = PngOf(colorType, depth, withTransparency);
        var full = ImageCodec.Decode(png);

        var half = ImageCodec.Decode(png, new ImageLimits { FitLongSide = 8 });

        Assert.Equal((8, 4), (half.Width, half.Height));
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                // Each decoded pixel covers one block of four equal pixels.
                int f = (y * 2 * 16 + x * 2) * 4, h = (y * 8 + x) * 4;
                Assert.InRange(half.Pixels[h + 3], full.Pixels[f + 3] - 1, full.Pixels[f + 3] + 1);
                // A clear pixel adds no colour to the average, so its colour channels have nothing
                // to agree on.
                if (full.Pixels[f + 3] == 0)
                    continue;
                for (int c = 0; c < 3; c++)
                    Assert.InRange(half.Pixels[h + c], full.Pixels[f + c] - 1, full.Pixels[f + c] + 1);
            }
        }
    }

    [Theory]
    [InlineData("filter type 5")]
    [InlineData("no palette")]
    [InlineData("no image data")]
    [InlineData("damaged data")]
    [InlineData("a chunk claiming 4 GB")]
    public void A_damaged_png_is_refused_when_shrunk(string damage)
    {
        // Only a palette image can miss its palette; the other cases start from 8-bit RGBA.
        var png = PngOf(damage == "no palette" ? 3 : 6, 8, false);
        // PngOf splits the image data over two IDAT chunks, so both have to be removed to leave
        // none.
        var bytes = damage switch
        {
            "no palette" => RemoveChunk(png, "PLTE"),
            "no image data" => RemoveChunk(RemoveChunk(png, "IDAT"), "IDAT"),
            _ => png,
        };
        if (damage == "filter type 5")
            bytes = PngWithFirstFilter(5);
        if (damage == "a chunk claiming 4 GB")
        {
            bytes = (byte[])png.Clone();
            // The length field is the four bytes before the type. The value written is 4294967280,
            // beyond both the file and the range of an int.
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(IndexOf(bytes, "IDAT") - 4), 0xFFFFFFF0);
        }
        if (damage == "damaged data")
        {
            bytes = (byte[])png.Clone();
            int idat = IndexOf(bytes, "IDAT") + 4;
            // Skips the two bytes of the zlib header and changes the ten after them. XOR with a
            // non-zero value alters every one of them, and the chunk's CRC is left as it was.
            for (int i = idat + 2; i < idat + 12; i++)
                bytes[i] ^= 0x5A;
        }

        Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(bytes, new ImageLimits { FitLongSide = 8 }));
    }

    /// <summary>
    /// Overwrites random bytes in 200 copies of each format. A result or an ImageDecodeException is
    /// accepted, and any other exception fails the test. The fixed seed repeats the same damage on
    /// each run with the same generator.
    /// </summary>
    [Fact]
    public void Damaged_pngs_either_shrink_or_fail_cleanly()
    {
        var rng = new Random(17);
        foreach (var (colorType, depth) in new[] { (0, 1), (0, 16), (2, 8), (3, 4), (3, 8), (4, 16), (6, 8) })
        {
            var original = PngOf(colorType, depth, withTransparency: true);
            for (int round = 0; round < 200; round++)
            {
                var bytes = (byte[])original.Clone();
                int flips = 1 + rng.Next(6);
                // Positions start at 8, so the signature survives and the damage reaches the
                // chunks.
                for (int k = 0; k < flips; k++)
                    bytes[8 + rng.Next(bytes.Length - 8)] = (byte)rng.Next(256);
                try
                {
                    var shrunk = ImageCodec.Decode(bytes, new ImageLimits { FitLongSide = 8 });
                    // The damage may hit the width or height, so the pixel array is checked
                    // against the size reported, not against 8 x 4.
                    Assert.Equal(shrunk.Width * shrunk.Height * 4, shrunk.Pixels.Length);
                }
                catch (ImageDecodeException e)
                {
                    Assert.NotEmpty(e.Message);
                }
            }
        }
    }

    /// <summary>
    /// Writes the pixels unfiltered and changes only the type byte of the first row. The sizes are
    /// fixed: 16 RGBA pixels make rows of 64 bytes, and the header below must agree with them.
    /// </summary>
    private static byte[] PngWithFirstFilter(byte filter)
    {
        var t = Blocks(16, 8, 2);
        var raw = new MemoryStream();
        for (int y = 0; y < 8; y++)
        {
            raw.WriteByte(y == 0 ? filter : (byte)0);
            raw.Write(t.Pixels, y * 64, 64);
        }
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
            z.Write(raw.ToArray());
        var header = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, 16);
        BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(4), 8);
        (header[8], header[9]) = (8, 6);
        var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Gives the position of the type's first letter, four bytes after the chunk's start, or -1
    /// when it is absent. It searches the raw bytes and does not walk the chunks.
    /// </summary>
    private static int IndexOf(byte[] png, string type) => png.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(type));

    /// <summary>
    /// Returns a new array without the first chunk of that type, which must be present. Length,
    /// type and CRC add 12 bytes to the data, so a palette of 12 colours (36 bytes) takes out 48.
    /// </summary>
    private static byte[] RemoveChunk(byte[] png, string type)
    {
        int at = IndexOf(png, type) - 4;
        int length = (int)BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
        return [.. png[..at], .. png[(at + 12 + length)..]];
    }

    /// <summary>
    /// Scaled to 16 x 8 the image would pass the limit of 48, so the refusal must come from its own
    /// width of 64, and the message must name that size.
    /// </summary>
    [Fact]
    public void The_pixel_limits_apply_to_the_image_as_sent_not_as_scaled()
    {
        var png = Blocks(64, 32, 4).EncodeToPng();

        var refused = Assert.Throws<ImageDecodeException>(() => ImageCodec.Decode(png, new ImageLimits { MaxDimension = 48, FitLongSide = 16 }));

        Assert.Contains("64 x 32", refused.Message);
    }
}
