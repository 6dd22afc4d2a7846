using System.Numerics;
using Raylib_cs;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// One loaded font atlas with its glyph metrics copied into managed arrays, so laying out and drawing text
/// never reads native memory or marshals a string.
/// </summary>
internal sealed unsafe class GlyphFace
{
    private readonly Dictionary<int, int> _index = new();
    private readonly int _fallback;

    public GlyphFace(Font font, bool owned, string name)
    {
        Font = font;
        Owned = owned;
        Name = name;
        int n = font.GlyphCount;
        Sources = new Rectangle[n];
        Offsets = new Vector2[n];
        Advances = new float[n];
        float pad = font.GlyphPadding;
        for (int i = 0; i < n; i++)
        {
            var rec = font.Recs[i];
            var glyph = font.Glyphs[i];
            Sources[i] = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
            Offsets[i] = new Vector2(glyph.OffsetX - pad, glyph.OffsetY - pad);
            Advances[i] = glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
            _index.TryAdd(glyph.Value, i);
        }
        _fallback = _index.TryGetValue('?', out int q) ? q : 0;
    }

    public Font Font { get; }

    public bool Owned { get; }

    public string Name { get; }

    public float BaseSize => Font.BaseSize;

    public Rectangle[] Sources { get; }

    /// <summary>Offset of a glyph's quad from its box's top-left at the atlas size (padding included).</summary>
    public Vector2[] Offsets { get; }

    public float[] Advances { get; }

    /// <summary>Whether the atlas has the codepoint (else it draws as '?').</summary>
    public bool Has(int codepoint) => _index.ContainsKey(codepoint);

    public int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out int i) ? i : _fallback;

    public void Unload()
    {
        if (Owned)
            Raylib.UnloadFont(Font);
    }
}
