using System.Numerics;
using Brimtoll.Desktop.Drawing;
using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// Draws a laid-out text from the glyph atlas: one textured quad per glyph (colour glyphs keep their colours and
/// take the text's opacity), italic runs slanted, synthetic bold drawn twice, a glyph no font has as a box.
/// </summary>
internal sealed class GlyphPainter
{
    private const float Slant = 0.2f;
    private readonly FontLibrary _fonts;

    public GlyphPainter(FontLibrary fonts) => _fonts = fonts;

    /// <summary>Paints every glyph at (x0, y0) + its place, in its run's colour.</summary>
    public void Paint(TextLayout layout, IReadOnlyList<LayoutRun> runs, Raylib_cs.Color[] runColors, float x0, float y0)
    {
        var glyphs = layout.Glyphs;
        var atlas = _fonts.Atlas;
        // New glyphs are rasterised first, so their pages go up once before any of them is drawn.
        for (int i = 0; i < glyphs.Count; i++)
        {
            if (glyphs[i].Glyph != ShapedGlyph.Missing)
                atlas.Get(glyphs[i].Face, glyphs[i].Glyph);
        }
        atlas.Upload();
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
        float originX = x0 + glyph.X, baseline = y0 + glyph.Baseline - glyph.Rise;
        if (glyph.Glyph == ShapedGlyph.Missing)
        {
            DrawBox(glyph, originX, baseline, color);
            return;
        }
        var slot = _fonts.Atlas.Get(glyph.Face, glyph.Glyph);
        if (slot.Page < 0)
            return;
        float s = glyph.Size / GlyphAtlas.Size;
        var src = slot.Source;
        var dst = new Rectangle(originX + slot.Offset.X * s, baseline + slot.Offset.Y * s, src.Width * s, src.Height * s);
        var tint = slot.Color ? new Raylib_cs.Color((byte)255, (byte)255, (byte)255, color.A) : color;
        Raylib.DrawTexturePro(_fonts.Atlas.Texture(slot.Page), src, dst, Vector2.Zero, 0f, tint);
    }

    // A character no font has: an empty box as tall as a capital, so the gap shows and reads as missing.
    private static void DrawBox(in PlacedGlyph glyph, float x, float baseline, Raylib_cs.Color color)
    {
        float w = glyph.Advance * 0.8f, h = glyph.Size * 0.72f;
        var box = new Rectangle(x + glyph.Advance * 0.1f, baseline - h, w, h);
        Raylib.DrawRectangleLinesEx(box, MathF.Max(1f, glyph.Size / 14f), color);
    }
}
