using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// The faces text can use and how a stretch of text becomes their glyphs: each character from the text's own face
/// when it has it, else from the first fallback face that does (scripts and emoji the main font lacks), marks,
/// joiners and variation selectors from the face of what they follow, so a cluster stays in one font; each
/// stretch of one face shaped as a whole (ligatures, Arabic joining, Indic reordering, mark placing). A character
/// no face has is one <see cref="ShapedGlyph.Missing"/> glyph, drawn as a box. Headless: no GPU here.
/// </summary>
internal sealed class FontSet : IGlyphMetrics, IDisposable
{
    /// <summary>A missing character's box advance, as a share of the size.</summary>
    public const float BoxAdvance = 0.6f;

    private readonly List<FontFace?> _faces = new();
    private readonly List<int> _fallbacks = new();
    private readonly HbBuffer _buffer = new();
    private int _emoji = -1;

    public int Count => _faces.Count;

    public FontFace? this[int face] => face >= 0 && face < _faces.Count ? _faces[face] : null;

    /// <summary>The fallback faces in the order they are asked.</summary>
    public IReadOnlyList<int> Fallbacks => _fallbacks;

    /// <summary>Adds a face (null: a slot that draws boxes) and returns its number.</summary>
    public int Add(FontFace? face)
    {
        _faces.Add(face);
        return _faces.Count - 1;
    }

    /// <summary>Puts a slot's face in place of what it held (null: empty).</summary>
    public void Set(int face, FontFace? value) => _faces[face] = value;

    public void AddFallback(FontFace face)
    {
        int index = Add(face);
        _fallbacks.Add(index);
        if (face.Color && _emoji < 0)
            _emoji = index;
    }

    /// <summary>The face that draws a codepoint: the preferred one when it has it, else the first fallback that does; -1 when none has it.</summary>
    public int FaceFor(int preferred, int codepoint, out uint glyph)
    {
        if (this[preferred] is { } own && own.TryGlyph(codepoint, out glyph))
            return preferred;
        foreach (int f in _fallbacks)
        {
            if (_faces[f]!.TryGlyph(codepoint, out glyph))
                return f;
        }
        glyph = 0;
        return -1;
    }

    /// <summary>Whether some face has the codepoint (the deck checker's question).</summary>
    public bool Covers(int codepoint) => IsAttached(codepoint) || codepoint < 32 || FaceFor(0, codepoint, out _) >= 0;

    public float Advance(int face, int codepoint, float size)
    {
        int f = FaceFor(face, codepoint, out uint glyph);
        return f < 0 ? size * BoxAdvance : _faces[f]!.Advance(glyph, size);
    }

    // Box top to baseline of the atlases' glyph boxes, about 0.8 for common fonts.
    public float Ascent(int face) => 0.8f;

    public void Shape(int face, string text, int start, int length, float size, bool rightToLeft, List<ShapedGlyph> into)
    {
        int end = start + length;
        int segment = start, segmentFace = int.MinValue;
        int previous = -1;
        for (int i = start; i < end;)
        {
            int used = Decode(text, i, end, out int cp);
            int f;
            if (previous != -1 && (IsAttached(cp) || previous == 0x200D))
                f = segmentFace;
            else
            {
                int next = i + used < end ? PeekCodepoint(text, i + used, end) : 0;
                f = next == 0xFE0F && _emoji >= 0 && _faces[_emoji]!.TryGlyph(cp, out _) ? _emoji : FaceFor(face, cp, out _);
            }
            if (f != segmentFace)
            {
                if (segmentFace != int.MinValue)
                    ShapeSegment(segmentFace, text, segment, i - segment, size, rightToLeft, into);
                segment = i;
                segmentFace = f;
            }
            previous = cp;
            i += used;
        }
        if (segmentFace != int.MinValue)
            ShapeSegment(segmentFace, text, segment, end - segment, size, rightToLeft, into);
    }

    private void ShapeSegment(int face, string text, int start, int length, float size, bool rightToLeft, List<ShapedGlyph> into)
    {
        if (face < 0)
        {
            // No font has it: one box per cluster, in logical order.
            for (int i = start; i < start + length;)
            {
                int used = Decode(text, i, start + length, out int cp);
                if (!IsAttached(cp) || i == start)
                    into.Add(new ShapedGlyph(cp, ShapedGlyph.Missing, FontLibrary.Regular, i, size * BoxAdvance, 0f, 0f));
                i += used;
            }
            return;
        }
        var font = _faces[face]!;
        _buffer.ClearContents();
        _buffer.AddUtf16(text, start, length);
        _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.GuessSegmentProperties();
        font.Shaping.Shape(_buffer);
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        float scale = size / font.UnitsPerEm;
        for (int k = 0; k < infos.Length; k++)
        {
            // Right-to-left output comes in visual order; the layout wants the logical one and reverses it back.
            int g = rightToLeft ? infos.Length - 1 - k : k;
            var info = infos[g];
            var pos = positions[g];
            int cluster = (int)info.Cluster;
            if (info.Codepoint == 0 && pos.XAdvance == 0)
                continue; // an invisible joiner or selector the font has no glyph for
            int cp = PeekCodepoint(text, cluster, start + length);
            int glyph = info.Codepoint == 0 ? ShapedGlyph.Missing : (int)info.Codepoint;
            float advance = glyph == ShapedGlyph.Missing ? Math.Max(pos.XAdvance * scale, size * BoxAdvance) : pos.XAdvance * scale;
            into.Add(new ShapedGlyph(cp, glyph, face, cluster, advance, pos.XOffset * scale, pos.YOffset * scale));
        }
    }

    /// <summary>Characters that belong to the cluster of what they follow: marks, joiners, variation selectors, emoji modifiers and tags.</summary>
    public static bool IsAttached(int cp)
    {
        if (cp is 0x200D or 0x200C or 0x20E3 or >= 0xFE00 and <= 0xFE0F or >= 0x1F3FB and <= 0x1F3FF or >= 0xE0020 and <= 0xE007F
            or >= 0xE0100 and <= 0xE01EF)
            return true;
        return CharUnicodeInfo.GetUnicodeCategory(cp) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark
            or UnicodeCategory.SpacingCombiningMark;
    }

    private static int Decode(string text, int i, int end, out int cp)
    {
        if (Rune.DecodeFromUtf16(text.AsSpan(i, end - i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
        {
            cp = 0xFFFD;
            return Math.Max(1, used);
        }
        cp = rune.Value;
        return used;
    }

    private static int PeekCodepoint(string text, int i, int end) => i < end ? (Decode(text, i, end, out int cp) > 0 ? cp : 0) : 0;

    /// <summary>
    /// Off the main thread, before the first text is drawn: lays a line of every script out once with the faces, so
    /// the layout code is compiled and each face's shaping plans are made, and rasterises the common characters of
    /// the default faces into an atlas the library adopts (<see cref="GlyphAtlas.Adopt"/>). The faces stay open.
    /// </summary>
    public static GlyphAtlas Warm(FontFace? regular, FontFace? bold, IReadOnlyList<FontFace> fallbacks)
    {
        const string sample = "Aa \u00E9 \u0416\u0436 \u03A9\u03C9 \u0633\u0644\u0627\u0645 \u05E9\u05DC\u05D5\u05DD 12 \u6F22\u5B57\u304B\u306A\u30AB\u30CA\uD55C\uAE00 "
            + "\u0928\u092E\u0938\u094D\u0924\u0947 \U0001F389\U0001F44D\U0001F3FD \u2026";
        var set = new FontSet();
        set.Add(regular);
        set.Add(bold ?? regular);
        foreach (var face in fallbacks)
            set.AddFallback(face);
        var layout = new TextLayout();
        var runs = new[] { new LayoutRun(sample, 0, 25, Engine.Color.White, false), new LayoutRun(sample, 1, 25, Engine.Color.White, false) };
        layout.Fit(runs, 200, 40, Engine.TextAlignment.Top, true, 0.6f, set);
        set._buffer.Dispose();
        var common = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0xA0, 0x60)).Concat([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026]);
        return GlyphAtlas.Preload(set, bold is null ? [FontLibrary.Regular] : [FontLibrary.Regular, FontLibrary.Bold], common);
    }

    public void Dispose()
    {
        var seen = new HashSet<FontFace>(ReferenceEqualityComparer.Instance);
        foreach (var face in _faces)
        {
            if (face is not null && seen.Add(face))
                face.Dispose();
        }
        _faces.Clear();
        _buffer.Dispose();
    }
}
