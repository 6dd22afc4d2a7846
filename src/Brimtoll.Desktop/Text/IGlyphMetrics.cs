namespace Brimtoll.Desktop.Text;

/// <summary>What text layout needs to know of the fonts: glyph advances at a size, per font face.</summary>
public interface IGlyphMetrics
{
    /// <summary>Horizontal advance of a codepoint drawn at <paramref name="size"/> pixels in the face.</summary>
    float Advance(int face, int codepoint, float size);

    /// <summary>Distance from the top of a glyph's box to the baseline, as a fraction of the size.</summary>
    float Ascent(int face);
}
