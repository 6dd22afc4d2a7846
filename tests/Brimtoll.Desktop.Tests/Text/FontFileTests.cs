/*
 * Makes good and damaged font files in a temporary folder and checks what FontFile makes of them.
 * NotFonts pairs a kind of file with part of the expected refusal, and Make turns the kind into a
 * path, often by damaging a copy of a real system font. Patch and Retag do that damage through the
 * font's table directory, leaving the other bytes alone. xUnit creates a new instance for each
 * test case, so each has its own folder, and Dispose deletes it.
 */
using Brimtoll.Desktop.Text;

namespace Brimtoll.Desktop.Tests.Text;

/// <summary>
/// Files given as a font are checked before the window layer sees them: its font reader trusts every offset in
/// the file, and a file that is not a font took the program down without a word.
/// </summary>
public sealed class FontFileTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("brimtoll-fonts-");

    /// <summary>A real font of the system (the window tests need DejaVu Sans too).</summary>
    private static byte[] RealFont() =>
        File.ReadAllBytes(FontLocator.FindRegular(null) ?? throw new InvalidOperationException("No system font: install fonts-dejavu-core."));

    /// <summary>
    /// The first string must match a case in Make's switch. A kind without one gets a path where
    /// nothing was written, and so acts like "missing".
    /// </summary>
    public static TheoryData<string, string> NotFonts => new()
    {
        // the file made, what the check says of it
        { "five-byte text", "is not a TrueType or OpenType font" },
        { "truncated font", "is cut short or damaged" },
        { "font header then random bytes", "is cut short or damaged" },
        { "random bytes", "is not a TrueType or OpenType font" },
        { "font collection", "is a font collection" },
        { "font without glyph outlines", "lacks the table" },
        { "halved glyph table", "its glyph index points past its glyph table" },
        { "glyph index of 0xFF", "its glyph index points past its glyph table" },
        { "65,535 glyphs claimed", "claims more glyphs than its glyph index holds" },
        { "zero device", "is not a regular file" },
        { "named pipe", "is not a regular file" },
        { "folder", "is a folder, not a file" },
        { "missing", "does not exist" },
        { "huge file", "is larger than 32 MiB" },
    };

    [Theory]
    [MemberData(nameof(NotFonts))]
    public void A_file_that_is_not_a_usable_font_is_refused_with_the_reason(string kind, string expected)
    {
        string path = Make(kind);
        // Reading /dev/zero never reaches an end and opening a pipe without a writer blocks, so
        // the read gets five seconds.
        var data = TimeBox.Run(() => (FontFile.Read(path, out _, out var problem), problem), TimeSpan.FromSeconds(5), $"reading the {kind}");
        Assert.Null(data.Item1);
        Assert.Contains(expected, data.problem);
    }

    [Fact]
    public void A_real_font_passes_and_is_typed_by_its_content_not_its_name()
    {
        // The extension says nothing of fonts, so the ".ttf" expected below can only come from the
        // bytes.
        string path = Path.Combine(_folder.FullName, "font.data");
        File.WriteAllBytes(path, RealFont());
        var data = FontFile.Read(path, out var type, out var problem);
        Assert.True(data is not null, problem);
        Assert.Equal(".ttf", type);
        Assert.Null(FontFile.Check(data!, out _));
    }

    private string Make(string kind)
    {
        // The damaged files carry a font's extension, so a refusal has to come from what is in
        // them.
        string path = Path.Combine(_folder.FullName, "font.ttf");
        var font = RealFont();
        var random = new byte[64 * 1024];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        switch (kind)
        {
            case "five-byte text":
                File.WriteAllText(path, "hello");
                break;
            case "truncated font":
                File.WriteAllBytes(path, font[..(font.Length / 3)]);
                break;
            case "font header then random bytes":
                // The first 12 bytes hold the table count, so the reader goes on to take random
                // bytes for directory entries.
                File.WriteAllBytes(path, font[..12].Concat(random).ToArray());
                break;
            case "random bytes":
                File.WriteAllBytes(path, random);
                break;
            case "font collection":
                // Only the four-byte tag at the start changes; the length and the rest of the font
                // stay the same.
                File.WriteAllBytes(path, "ttcf"u8.ToArray().Concat(font[4..]).ToArray());
                break;
            case "font without glyph outlines":
                // Rename the glyph table in the directory: the rest of the file stays whole.
                File.WriteAllBytes(path, Retag(font, "glyf", "xxxx"));
                break;
            case "halved glyph table":
                // Halves the length in the directory entry, not the table itself, so offsets in
                // the glyph index that lead into the second half now point past the declared end.
                File.WriteAllBytes(path, Patch(font, "glyf", (data, at, length) => Put32(data, DirectoryEntry(data, "glyf") + 12, length / 2)));
                break;
            case "glyph index of 0xFF":
                // Each offset in the index becomes the largest its width can hold, far past the
                // glyph table.
                File.WriteAllBytes(path, Patch(font, "loca", (data, at, length) => data.AsSpan(at, length).Fill(0xFF)));
                break;
            case "65,535 glyphs claimed":
                // Bytes 4 and 5 of this table are the big-endian glyph count, so 0xFF 0xFF claims
                // 65,535 while the index keeps its real size.
                File.WriteAllBytes(path, Patch(font, "maxp", (data, at, _) => { data[at + 4] = 0xFF; data[at + 5] = 0xFF; }));
                break;
            case "zero device":
                return "/dev/zero";
            case "named pipe":
                Fifo.Make(path);
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "missing":
                break;
            case "huge file":
                // 40L << 20 is 40 MiB, above the 32 MiB limit; setting the length avoids writing
                // that much data.
                using (var f = File.Create(path))
                    f.SetLength(40L << 20);
                break;
        }
        return path;
    }

    // The directory entry of a table: tag, checksum, offset, length.
    private static int DirectoryEntry(byte[] font, string tag)
    {
        // The table count is big-endian in bytes 4 and 5. Entries of 16 bytes follow the 12-byte
        // header, so entry 2 starts at 12 + 16 * 2 = 44.
        int tables = (font[4] << 8) | font[5];
        for (int i = 0; i < tables; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return 12 + 16 * i;
        }
        throw new InvalidOperationException($"The font has no table {tag}.");
    }

    /// <summary>
    /// Big-endian: the bytes 00 01 00 00 give 65,536. A value from 0x80000000 up comes out
    /// negative, as the result is a signed int.
    /// </summary>
    private static int Get32(byte[] data, int at) => (data[at] << 24) | (data[at + 1] << 16) | (data[at + 2] << 8) | data[at + 3];

    private static void Put32(byte[] data, int at, int value) => System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(at), value);

    /// <summary>A copy of the font with one table changed in place (given its offset and length).</summary>
    private static byte[] Patch(byte[] font, string tag, Action<byte[], int, int> change)
    {
        var copy = (byte[])font.Clone();
        int entry = DirectoryEntry(copy, tag);
        // Offset and length sit 8 and 12 bytes into the entry, after tag and checksum. The
        // checksum is not recomputed after the change.
        change(copy, Get32(copy, entry + 8), Get32(copy, entry + 12));
        return copy;
    }

    /// <summary>
    /// Renames matching directory entries in a copy. The new tag must be four ASCII characters,
    /// since a longer one would run into the checksum. Unlike DirectoryEntry, it does not throw
    /// when the tag is absent but returns the copy unchanged.
    /// </summary>
    private static byte[] Retag(byte[] font, string from, string to)
    {
        var copy = (byte[])font.Clone();
        int tables = (copy[4] << 8) | copy[5];
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(copy, at, 4) == from)
                System.Text.Encoding.ASCII.GetBytes(to).CopyTo(copy, at);
        }
        return copy;
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
