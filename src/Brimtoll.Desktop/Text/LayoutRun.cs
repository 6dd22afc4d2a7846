using Engine;

namespace Brimtoll.Desktop.Text;

/// <summary>A stretch of text in one style, as the layout takes it: the face to draw with and whether to slant it.</summary>
public readonly record struct LayoutRun(string Text, int Face, float Size, Color Color, bool Italic, bool SyntheticBold = false);

/// <summary>
/// One glyph placed by the layout: its box's top-left corner in the element's rectangle, its baseline and where it
/// came from; the glyph in its face (<see cref="ShapedGlyph.Missing"/>: a box) and how far shaping raised it off the baseline.
/// </summary>
public readonly record struct PlacedGlyph(int Codepoint, int Face, float X, float Y, float Baseline, float Size, float Advance, int Run, int CharIndex,
    int Glyph = 0, float Rise = 0f);

/// <summary>One laid-out line: its top, height, width and glyph range.</summary>
public readonly record struct LayoutLine(float Top, float Height, float Left, float Width, int FirstGlyph, int GlyphCount);
