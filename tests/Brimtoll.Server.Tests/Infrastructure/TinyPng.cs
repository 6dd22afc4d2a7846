/*
 * Builds a PNG in memory without an imaging library: Solid fills raw pixel rows, compresses them,
 * and has Chunk frame the header, data and end chunks in the order PNG requires.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Brimtoll.Server.Tests.Infrastructure;

/// <summary>Makes small solid-colour PNG files, so tests can ship images that differ by colour.</summary>
public static class TinyPng
{
    public static byte[] Solid(byte red, byte green, byte blue, int size = 4)
    {
        // Each row is one filter byte, left at 0 for no filter, then three bytes a pixel: at size
        // 4, 4 * 13 = 52 bytes.
        var raw = new byte[size * (1 + size * 3)];
        for (var y = 0; y < size; y++)
        {
            var row = y * (1 + size * 3);
            for (var x = 0; x < size; x++)
            {
                raw[row + 1 + x * 3] = red;
                raw[row + 2 + x * 3] = green;
                raw[row + 3 + x * 3] = blue;
            }
        }
        using var compressed = new MemoryStream();
        // Disposing the stream writes the last block and checksum, so it must close before
        // compressed is read; leaveOpen keeps the target usable.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(raw);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        // Eight bits a channel and truecolour without alpha; the last three header bytes stay 0,
        // which includes no interlacing.
        header[8] = 8;
        header[9] = 2;

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream output, string kind, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        // The checksum covers the chunk type and data but not the length.
        var typed = Encoding.ASCII.GetBytes(kind).Concat(data).ToArray();
        output.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        output.Write(number);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
