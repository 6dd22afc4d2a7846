using System.Buffers.Binary;
using System.Text;
using Engine;
using SkiaSharp;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// Checks a font before the window layer sees it: the layer's font reader trusts every offset in the file, so a
/// text file, a truncated font or random bytes given as a font ended the program without a word, and a device
/// such as /dev/zero read until memory ran out. A font must be a regular file of at most <see cref="MaxBytes"/>,
/// one TrueType or OpenType font whose table directory lies inside the file and holds the tables text drawing
/// reads, and one the image library's font engine opens.
/// </summary>
internal static class FontFile
{
    public const int MaxBytes = 32 << 20;

    private static readonly string[] Needed = { "cmap", "head", "hhea", "hmtx", "maxp" };

    /// <summary>
    /// The file's bytes and the type the window layer reads them as (".ttf" or ".otf", from the content, not the
    /// name), or null and what is wrong, in words that follow the file's name.
    /// </summary>
    public static byte[]? Read(string path, out string type, out string problem)
    {
        type = "";
        if (PathKinds.NotAFile(path) is { } notAFile)
        {
            problem = notAFile;
            return null;
        }
        byte[] data;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes)
            {
                problem = $"is larger than {MaxBytes >> 20} MiB";
                return null;
            }
            data = new byte[stream.Length];
            stream.ReadExactly(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + e.Message;
            return null;
        }
        problem = Check(data, out type) ?? "";
        return problem.Length == 0 ? data : null;
    }

    /// <summary>What is wrong with the bytes as a font (words that follow its name), or null; <paramref name="type"/> as for <see cref="Read"/>.</summary>
    public static string? Check(byte[] data, out string type)
    {
        type = "";
        if (data.Length > MaxBytes)
            return $"is larger than {MaxBytes >> 20} MiB";
        if (data.Length < 12)
            return "is not a TrueType or OpenType font";
        var version = Tag(data, 0);
        if (version == "ttcf")
            return "is a font collection; name one font file instead";
        bool outlines = version is "\0\u0001\0\0" or "true";
        if (!outlines && version != "OTTO")
            return "is not a TrueType or OpenType font";
        int count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        if (count == 0 || 12 + 16L * count > data.Length)
            return "is cut short or damaged (its table directory does not fit in the file)";
        var tables = new Dictionary<string, (long Offset, long Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            var tag = Tag(data, at);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
            long length = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 12));
            if (offset + length > data.Length)
                return $"is cut short or damaged (its table \"{Printable(tag)}\" lies past the end of the file)";
            tables[tag] = (offset, length);
        }
        foreach (var tag in outlines ? Needed.Append("loca").Append("glyf") : Needed.Append("CFF "))
        {
            if (!tables.TryGetValue(tag, out var table))
                return $"lacks the table \"{tag.Trim()}\" that text drawing needs";
            long length = table.Length;
            long least = tag switch { "head" => 54, "hhea" => 36, "maxp" => 6, _ => 4 };
            if (length < least)
                return $"is cut short or damaged (its table \"{tag.Trim()}\" is too short)";
        }
        if (outlines && GlyphIndexProblem(data, tables) is { } index)
            return index;
        using (var skData = SKData.CreateCopy(data))
        using (var typeface = SKTypeface.FromData(skData))
        {
            if (typeface is null || typeface.GlyphCount == 0)
                return "cannot be opened by the font engine";
        }
        type = outlines ? ".ttf" : ".otf";
        return null;
    }

    /// <summary>
    /// What is wrong with a TrueType font's glyph index (loca): fewer entries than the glyph count (maxp) claims, or
    /// offsets out of order or past the end of the glyph table, which a reader that trusts them follows out of the file.
    /// </summary>
    private static string? GlyphIndexProblem(byte[] data, Dictionary<string, (long Offset, long Length)> tables)
    {
        var (head, maxp, loca, glyf) = (tables["head"], tables["maxp"], tables["loca"], tables["glyf"]);
        int format = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan((int)head.Offset + 50));
        if (format is not (0 or 1))
            return "is cut short or damaged (its header names no glyph index format)";
        int glyphs = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)maxp.Offset + 4));
        int size = format == 0 ? 2 : 4;
        if (loca.Length / size < glyphs + 1L)
            return $"is cut short or damaged (it claims more glyphs than its glyph index holds: {glyphs} against {Math.Max(0, loca.Length / size - 1)})";
        long previous = 0;
        for (int i = 0; i <= glyphs; i++)
        {
            int at = (int)loca.Offset + i * size;
            long offset = format == 0 ? 2L * BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at)) : BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            if (offset < previous || offset > glyf.Length)
                return "is cut short or damaged (its glyph index points past its glyph table)";
            previous = offset;
        }
        return null;
    }

    private static string Tag(byte[] data, int at) => Encoding.Latin1.GetString(data, at, 4);

    private static string Printable(string tag) => new(tag.Select(c => c is >= ' ' and <= '~' ? c : '?').ToArray());
}
