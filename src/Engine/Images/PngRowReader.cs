/*
 * Walks the chunks of a PNG held in memory, then unpacks, unfilters and converts its rows from top
 * to bottom. TryRead drives it all: one pass over the chunks gathers the header, palette,
 * transparency and the places of the image data, and a second loop inflates that data through
 * ChunkStream. Each row goes through Unfilter, which needs the restored row above it, then ToRgba,
 * then the scaler, so rows cannot be skipped or reordered. Nothing is kept between calls; the row
 * buffers belong to one TryRead call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

/// <summary>
/// Reads a PNG's rows one at a time into an <see cref="AreaScaler"/>, so a large image is shrunk without its pixels
/// ever existing whole: the native decoder gives PNG rows only into a buffer of the whole image. Every colour type and
/// bit depth of the format; 16-bit samples keep their high byte; gamma and colour profiles are not applied (nor are
/// they by the native decoder's RGBA output). An interlaced image is not read here (the caller decodes it whole).
/// Damage is an <see cref="ImageDecodeException"/>, data that ends early "truncated" as the native decoder says it.
/// </summary>
internal static class PngRowReader
{
    private const string Truncated = "The PNG image is truncated.";

    /// <summary>False, having read nothing, for an interlaced image.</summary>
    public static bool TryRead(byte[] png, int width, int height, AreaScaler scaler)
    {
        var header = default(Header);
        byte[]? palette = null, transparency = null;
        // Places within png rather than copies; the compressed data may be split over several
        // chunks at arbitrary points, so it can only be inflated as one run.
        var data = new List<(int Offset, int Length)>();
        // Starts past the 8-byte signature, which ImageCodec has checked. The loop condition also
        // keeps start within the array, so the subtraction below cannot go negative.
        for (int at = 8; at + 8 <= png.Length;)
        {
            uint claimed = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            int start = at + 8;
            // A chunk longer than what is left is where the data ends.
            if (claimed > (uint)(png.Length - start))
                break;
            int length = (int)claimed;
            var body = png.AsSpan(start, length);
            if (type.SequenceEqual("IHDR"u8))
                header = ReadHeader(body, width, height);
            else if (type.SequenceEqual("PLTE"u8))
                palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8))
                transparency = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8))
                data.Add((start, length));
            else if (type.SequenceEqual("IEND"u8))
                break;
            // Steps over the 4-byte checksum, which is not verified: a 13-byte header chunk at 8
            // has its body at 16 and the next chunk at 33.
            at = start + length + 4;
        }
        // ReadHeader never returns 0 channels, so 0 means that no header chunk was met.
        if (header.Channels == 0)
            throw new ImageDecodeException("The image header is damaged or incomplete.");
        // Must come before the first AddRow: the caller goes on to feed the same scaler from
        // another decoder.
        if (header.Interlaced)
            return false;
        if (header.ColorType == 3 && palette is null)
            throw new ImageDecodeException("The PNG image could not be decoded (it has no palette).");

        int bitsPerPixel = header.Channels * header.Depth;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take (10 + 7) / 8 = 2 bytes.
        int rowBytes = checked((width * bitsPerPixel + 7) / 8);
        // How far back the filters look for the same byte of the pixel to the left: 6 for 16-bit
        // RGB, and 1 when a pixel is smaller than a byte.
        int filterStep = Math.Max(1, bitsPerPixel / 8);
        // Starts as zeros, which is what the filters must see above the first row.
        var previous = new byte[rowBytes];
        var row = new byte[rowBytes];
        var rgba = new byte[width * 4];
        try
        {
            using var inflated = new ZLibStream(new ChunkStream(png, data), CompressionMode.Decompress);
            for (int y = 0; y < height; y++)
            {
                // Each row is preceded by one byte naming its filter; -1 here means the data ended
                // between two rows.
                int filter = inflated.ReadByte();
                if (filter < 0)
                    throw new ImageDecodeException(Truncated);
                // An end inside a row surfaces as EndOfStreamException, caught below.
                inflated.ReadExactly(row);
                Unfilter(filter, row, previous, filterStep);
                ToRgba(header, row, rgba, width, palette, transparency);
                // The scaler adds the row into its sums before returning, so rgba can be reused.
                // The swap then makes the restored row the one above, and the next read overwrites
                // the older buffer completely.
                scaler.AddRow(rgba);
                (previous, row) = (row, previous);
            }
        }
        catch (EndOfStreamException)
        {
            throw new ImageDecodeException(Truncated);
        }
        catch (InvalidDataException e)
        {
            throw new ImageDecodeException($"The PNG image could not be decoded ({e.Message}).");
        }
        return true;
    }

    private readonly record struct Header(int Depth, int ColorType, int Channels, bool Interlaced);

    private static Header ReadHeader(ReadOnlySpan<byte> body, int width, int height)
    {
        // The size must match the caller's, because the scaler and the row buffers are sized from
        // that.
        if (body.Length < 13 || BinaryPrimitives.ReadInt32BigEndian(body) != width || BinaryPrimitives.ReadInt32BigEndian(body[4..]) != height)
            throw new ImageDecodeException("The image header is damaged or incomplete.");
        int depth = body[8], colorType = body[9];
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        // The last arm also takes unknown colour types; those are refused below by their 0
        // channels.
        bool depthFits = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (channels == 0 || !depthFits || body[10] != 0 || body[11] != 0 || body[12] > 1)
            throw new ImageDecodeException($"The PNG image could not be decoded (colour type {colorType} at {depth} bits).");
        return new Header(depth, colorType, channels, body[12] == 1);
    }

    /// <summary>
    /// Restores the row in place from left to right, so row[i - step] already holds its final value
    /// when it is read. Sums wrap at 256: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(int filter, Span<byte> row, ReadOnlySpan<byte> previous, int step)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                // The first pixel has nothing to its left, so its bytes stand as they are.
                for (int i = step; i < row.Length; i++)
                    row[i] += row[i - step];
                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                    row[i] += previous[i];
                break;
            case 3:
                // The sum is taken as int, so it does not wrap before halving: 200 and 100 average
                // to 150.
                for (int i = 0; i < row.Length; i++)
                    row[i] += (byte)(((i >= step ? row[i - step] : 0) + previous[i]) / 2);
                break;
            case 4:
                for (int i = 0; i < row.Length; i++)
                {
                    int a = i >= step ? row[i - step] : 0, b = previous[i], c = i >= step ? previous[i - step] : 0;
                    // Picks whichever of left, above and above-left is nearest to a + b - c. With
                    // 50, 60 and 55 the estimate is 55, so c is taken. Ties must go to a, then b,
                    // or the pixels come out wrong.
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    row[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default:
                throw new ImageDecodeException($"The PNG image could not be decoded (filter type {filter}).");
        }
    }

    private static void ToRgba(Header h, ReadOnlySpan<byte> row, Span<byte> rgba, int width, byte[]? palette, byte[]? transparency)
    {
        int bytesPerSample = h.Depth == 16 ? 2 : 1;
        for (int x = 0; x < width; x++)
        {
            int o = x * 4;
            if (h.Depth < 8)
            {
                // The leftmost pixel sits in the highest bits: at 2 bits, x = 5 is in byte 1 with
                // a shift of 8 - 2 * 2 = 4.
                int perByte = 8 / h.Depth, shift = 8 - h.Depth * (x % perByte + 1);
                int value = (row[x / perByte] >> shift) & ((1 << h.Depth) - 1);
                if (h.ColorType == 3)
                {
                    FromPalette(value, rgba[o..], palette!, transparency);
                }
                else
                {
                    // Stretches the value over the full range: at 4 bits, 7 becomes 7 * 255 / 15 =
                    // 119. The colour key is compared with the unstretched value.
                    byte grey = (byte)(value * 255 / ((1 << h.Depth) - 1));
                    bool clear = transparency is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(transparency) == value;
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (grey, grey, grey, clear ? (byte)0 : (byte)255);
                }
                continue;
            }
            int s = x * h.Channels * bytesPerSample;
            var pixel = row.Slice(s, h.Channels * bytesPerSample);
            switch (h.ColorType)
            {
                case 0:
                {
                    // Compared at full depth: 0x1234 and 0x1235 both show as 0x12, but only the
                    // one equal to the key turns clear.
                    bool clear = transparency is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(transparency) == Whole(pixel, 0, bytesPerSample);
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (Sample(pixel, 0, bytesPerSample), Sample(pixel, 0, bytesPerSample), Sample(pixel, 0, bytesPerSample), clear ? (byte)0 : (byte)255);
                    break;
                }
                case 2:
                {
                    // A pixel turns clear only if all three samples match; a chunk too short for
                    // three keys is ignored.
                    bool clear = transparency is { Length: >= 6 }
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency) == Whole(pixel, 0, bytesPerSample)
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(2)) == Whole(pixel, 1, bytesPerSample)
                        && BinaryPrimitives.ReadUInt16BigEndian(transparency.AsSpan(4)) == Whole(pixel, 2, bytesPerSample);
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (Sample(pixel, 0, bytesPerSample), Sample(pixel, 1, bytesPerSample), Sample(pixel, 2, bytesPerSample), clear ? (byte)0 : (byte)255);
                    break;
                }
                case 3:
                    // ReadHeader refuses 16-bit palette images, so here one byte is one index.
                    FromPalette(row[x], rgba[o..], palette!, transparency);
                    break;
                case 4:
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (Sample(pixel, 0, bytesPerSample), Sample(pixel, 0, bytesPerSample), Sample(pixel, 0, bytesPerSample), Sample(pixel, 1, bytesPerSample));
                    break;
                // Only colour type 6 is left, as ReadHeader lets no other through.
                default:
                    (rgba[o], rgba[o + 1], rgba[o + 2], rgba[o + 3]) = (Sample(pixel, 0, bytesPerSample), Sample(pixel, 1, bytesPerSample), Sample(pixel, 2, bytesPerSample), Sample(pixel, 3, bytesPerSample));
                    break;
            }
        }
    }

    // The high byte of a sample; a transparent colour key is compared on the whole sample.
    private static byte Sample(ReadOnlySpan<byte> pixel, int channel, int bytes) => pixel[channel * bytes];

    private static int Whole(ReadOnlySpan<byte> pixel, int channel, int bytes) =>
        bytes == 2 ? BinaryPrimitives.ReadUInt16BigEndian(pixel[(channel * 2)..]) : pixel[channel];

    /// <summary>
    /// TryRead has made sure that a palette exists, but not that it is long enough: index 5 needs
    /// bytes 15 to 17.
    /// </summary>
    private static void FromPalette(int index, Span<byte> rgba, byte[] palette, byte[]? transparency)
    {
        if (index * 3 + 2 >= palette.Length)
            throw new ImageDecodeException($"The PNG image could not be decoded (palette index {index} out of range).");
        (rgba[0], rgba[1], rgba[2]) = (palette[index * 3], palette[index * 3 + 1], palette[index * 3 + 2]);
        // The transparency table may be shorter than the palette; entries beyond its end are
        // opaque.
        rgba[3] = transparency is not null && index < transparency.Length ? transparency[index] : (byte)255;
    }

    /// <summary>The image data chunks, one after the other, as one stream.</summary>
    private sealed class ChunkStream(byte[] png, List<(int Offset, int Length)> chunks) : Stream
    {
        /// <summary>
        /// The current chunk and the number of its bytes already handed out.
        /// </summary>
        private int _chunk, _at;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // A loop, not a single step, so that empty chunks are passed over; returning 0 for one
            // would look like the end of the data.
            while (_chunk < chunks.Count && _at == chunks[_chunk].Length)
                (_chunk, _at) = (_chunk + 1, 0);
            if (_chunk == chunks.Count || buffer.Length == 0)
                return 0;
            var (offset, length) = chunks[_chunk];
            // A read stops at the end of its chunk and may return less than asked; the next call
            // carries on in the following chunk.
            int n = Math.Min(buffer.Length, length - _at);
            png.AsSpan(offset + _at, n).CopyTo(buffer);
            _at += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
