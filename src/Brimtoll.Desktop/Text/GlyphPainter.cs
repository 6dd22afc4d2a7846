using System.Numerics;
using Brimtoll.Desktop.Drawing;
using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>Draws a laid-out text from the font atlases: one textured quad per glyph, italic runs slanted, synthetic bold drawn twice.</summary>
internal sealed class GlyphPainter
{
    private const float Slant = 0.2f;
    private readonly FontLibrary _fonts;

    public GlyphPainter(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Paints every glyph at (x0, y0) + its place, in its run's colour.</summary>
    public void Paint(TextLayout layout, IReadOnlyList<LayoutRun> runs, Raylib_cs.Color[] runColors, float x0, float y0)
    {
        var glyphs = layout.Glyphs;
        for (int i = 0; i < glyphs.Count; i++)
        {
            var glyph = glyphs[i];
            var run = runs[glyph.Run];
            var color = runColors[glyph.Run];
            if (color.A == 0)
                continue;
            if (run.Italic)
            {
                // Slant about the glyph's baseline so the line stays where it is.
                float baseline = y0 + glyph.Baseline;
                RaylibConvert.Push(new Matrix3x2(1, 0, -Slant, 1, Slant * baseline, 0));
            }
            DrawGlyph(glyph, x0, y0, color);
            if (run.SyntheticBold)
                DrawGlyph(glyph, x0 + MathF.Max(1f, glyph.Size / 28f), y0, color);
            if (run.Italic)
                Rlgl.PopMatrix();
        }
    }

    private void DrawGlyph(in PlacedGlyph glyph, float x0, float y0, Raylib_cs.Color color)
    {
        var face = _fonts[glyph.Face];
        int index = face.IndexOf(glyph.Codepoint);
        float s = glyph.Size / face.BaseSize;
        var src = face.Sources[index];
        var off = face.Offsets[index];
        var dst = new Rectangle(x0 + glyph.X + off.X * s, y0 + glyph.Y + off.Y * s, src.Width * s, src.Height * s);
        Raylib.DrawTexturePro(face.Font.Texture, src, dst, Vector2.Zero, 0f, color);
    }
}
