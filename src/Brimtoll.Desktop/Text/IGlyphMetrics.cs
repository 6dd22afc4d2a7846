using System.Text;

namespace Brimtoll.Desktop.Text;

/// <summary>What text layout needs to know of the fonts: glyph advances at a size, per font face, and the glyphs a stretch of text becomes.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a codepoint drawn at <paramref name="size"/> pixels in the face.</summary>
    float Advance(int face, int codepoint, float size);

    /// <summary>Distance from the top of a glyph's box to the baseline, as a fraction of the size.</summary>
    float Ascent(int face);

    /// <summary>
    /// Appends the glyphs of <paramref name="text"/>[start, start + length) in the face (or the fallback faces for what
    /// it lacks) at <paramref name="size"/> pixels, in the text's logical order, each naming the UTF-16 index its
    /// cluster starts at. Right-to-left stretches are shaped as such. Without shaping: one glyph per codepoint.
    /// </summary>
    void Shape(int face, string text, int start, int length, float size, bool rightToLeft, List<ShapedGlyph> into)
    {
        for (int i = start; i < start + length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i, start + length - i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
                rune = new Rune('?');
            int cp = rune.Value;
            into.Add(new ShapedGlyph(cp, cp, face, i, Advance(face, cp == '\t' ? ' ' : cp, size), 0f, 0f));
            i += Math.Max(1, used);
        }
    }
}

/// <summary>
/// One glyph of shaped text: the codepoint its cluster starts with, the glyph in its face (<see cref="Missing"/>: no
/// font has it, drawn as a box), the UTF-16 index of its cluster and its advance and offset at the shaped size.
/// </summary>
public readonly record struct ShapedGlyph(int Codepoint, int Glyph, int Face, int Cluster, float Advance, float OffsetX, float OffsetY)
{
    public const int Missing = -1;
}
