using Engine;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// Lays runs of text out in a rectangle: shapes them (fallback fonts for what a face lacks, marks and emoji
/// sequences kept in one cluster), breaks lines at '\n', wraps at spaces when a line would overflow (a word
/// longer than the width breaks between clusters), puts right-to-left stretches in their visual order, aligns
/// each line horizontally and the block vertically. Mixed sizes on a line share one baseline. <see cref="Fit"/>
/// shrinks a text that does not fit down to a floor and then cuts it with an ellipsis. Buffers are kept between
/// layouts, so laying out again allocates only when a text grows past what was seen before.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the largest size on the line.</summary>
    public const float LineSpacing = 1.15f;

    private const string EllipsisText = "\u2026";

    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<LayoutLine> _lines = new();
    private readonly List<Pending> _chars = new();
    private readonly List<float> _charX = new();
    private readonly List<(int Start, int End)> _lineChars = new();
    private readonly List<ShapedGlyph> _shaped = new();
    private readonly List<ShapedGlyph> _ellipsis = new();
    private readonly List<int> _order = new();
    private byte[] _levels = new byte[64];
    private byte[] _scratch = new byte[64];
    private char[] _text = new char[64];
    private IReadOnlyList<LayoutRun>? _runs;
    private float _scale = 1f;
    private int _ellipsisFace = -1;
    private float _ellipsisSize;

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    public IReadOnlyList<LayoutLine> Lines => _lines;

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>Characters of the source text (UTF-16 units) laid out, for caret positions.</summary>
    public int CharCount { get; private set; }

    /// <summary>The share of the runs' sizes the last layout used (below 1 when <see cref="Fit"/> shrank the text).</summary>
    public float Scale => _scale;

    /// <summary>Whether the last layout cut the text short with an ellipsis.</summary>
    public bool Cut { get; private set; }

    /// <summary>Whether some glyph of the last layout is one no font has (drawn as a box).</summary>
    public bool HasMissing { get; private set; }

    private readonly record struct Pending(int Codepoint, int Glyph, int Face, int Run, int CharIndex, float Advance, float OffsetX, float OffsetY,
        bool IsSpace, bool IsBreak, bool ClusterStart, byte Level, bool RightToLeftParagraph);

    public void Layout(IReadOnlyList<LayoutRun> runs, float width, float height, TextAlignment alignment, bool wrap, IGlyphMetrics metrics)
    {
        ShapeRuns(runs, metrics);
        Place(runs, 1f, width, height, alignment, wrap, false, metrics);
    }

    /// <summary>
    /// Lays the runs out so they fit the rectangle: at their sizes when they fit, else shrunk (all alike) as little
    /// as needed but not below <paramref name="minScale"/> of them; what still does not fit is cut with an ellipsis.
    /// Shapes once, whatever the number of tries.
    /// </summary>
    public void Fit(IReadOnlyList<LayoutRun> runs, float width, float height, TextAlignment alignment, bool wrap, float minScale, IGlyphMetrics metrics)
    {
        ShapeRuns(runs, metrics);
        minScale = Math.Clamp(minScale, 0.05f, 1f);
        Place(runs, 1f, width, height, alignment, wrap, false, metrics);
        if (Fits(width, height) || minScale >= 1f)
        {
            if (!Fits(width, height))
                Place(runs, 1f, width, height, alignment, wrap, true, metrics);
            return;
        }
        Place(runs, minScale, width, height, alignment, wrap, false, metrics);
        if (!Fits(width, height))
        {
            Place(runs, minScale, width, height, alignment, wrap, true, metrics);
            return;
        }
        // The largest scale that fits, to a hundredth of the size.
        float lo = minScale, hi = 1f;
        while (hi - lo > 0.01f)
        {
            float mid = (lo + hi) / 2f;
            Place(runs, mid, width, height, alignment, wrap, false, metrics);
            if (Fits(width, height))
                lo = mid;
            else
                hi = mid;
        }
        Place(runs, lo, width, height, alignment, wrap, false, metrics);
    }

    private bool Fits(float width, float height)
    {
        if (Height > height + 0.01f)
            return false;
        foreach (var line in _lines)
        {
            if (line.Width > width + 0.01f)
                return false;
        }
        return true;
    }

    private void ShapeRuns(IReadOnlyList<LayoutRun> runs, IGlyphMetrics metrics)
    {
        _runs = runs;
        _chars.Clear();
        _ellipsisFace = -1;
        HasMissing = false;
        int total = 0;
        for (int r = 0; r < runs.Count; r++)
            total += (runs[r].Text ?? "").Length;
        Grow(ref _text, total);
        Grow(ref _levels, total);
        Grow(ref _scratch, total);
        int at = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var text = runs[r].Text ?? "";
            text.CopyTo(0, _text, at, text.Length);
            at += text.Length;
        }
        // Levels per paragraph: a '\n' ends one.
        for (int p = 0; p < total;)
        {
            int end = p;
            while (end < total && _text[end] != '\n')
                end++;
            byte paragraph = Bidi.Resolve(_text.AsSpan(p, end - p), _levels.AsSpan(p, end - p), _scratch.AsSpan(p, end - p));
            // The paragraph's level, kept per unit for its lines' ellipsis side.
            _scratch.AsSpan(p, Math.Min(end + 1, total) - p).Fill(paragraph);
            if (end < total)
                _levels[end] = paragraph;
            p = end + 1;
        }
        int charIndex = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var text = run.Text ?? "";
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c is '\n' or '\r' or '\t')
                {
                    float advance = c == '\t' ? metrics.Advance(run.Face, ' ', run.Size) : 0f;
                    _chars.Add(new Pending(c, 0, run.Face, r, charIndex + i, advance, 0, 0, c == '\t', c == '\n', true, _levels[charIndex + i],
                        _scratch[charIndex + i] == 1));
                    i++;
                    continue;
                }
                // A stretch of one level without control characters is shaped in one go.
                byte level = _levels[charIndex + i];
                int end = i + 1;
                while (end < text.Length && text[end] is not ('\n' or '\r' or '\t') && _levels[charIndex + end] == level)
                    end++;
                _shaped.Clear();
                metrics.Shape(run.Face, text, i, end - i, run.Size, (level & 1) == 1, _shaped);
                int lastCluster = -1;
                foreach (var g in _shaped)
                {
                    bool start = g.Cluster != lastCluster;
                    lastCluster = g.Cluster;
                    HasMissing |= g.Glyph == ShapedGlyph.Missing;
                    bool space = g.Codepoint is ' ' or 0x3000;
                    _chars.Add(new Pending(g.Codepoint, g.Glyph, g.Face, r, charIndex + g.Cluster, g.Advance, g.OffsetX, g.OffsetY, space, false, start,
                        _levels[charIndex + g.Cluster], _scratch[charIndex + g.Cluster] == 1));
                }
                i = end;
            }
            charIndex += text.Length;
        }
        CharCount = charIndex;
    }

    private static void Grow<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length)
            buffer = new T[Math.Max(length, buffer.Length * 2)];
    }

    private void Place(IReadOnlyList<LayoutRun> runs, float scale, float width, float height, TextAlignment alignment, bool wrap, bool ellipsis,
        IGlyphMetrics metrics)
    {
        _scale = scale;
        Cut = false;
        _glyphs.Clear();
        _lines.Clear();
        _charX.Clear();
        _lineChars.Clear();
        for (int i = 0; i < _chars.Count; i++)
            _charX.Add(0f);
        // Break into lines: [start, end) ranges of _chars, trailing spaces not counted in the width.
        float maxWidth = wrap && width > 0 ? width : float.PositiveInfinity;
        float top = 0;
        int lineStart = 0;
        while (lineStart <= _chars.Count)
        {
            int end = FindLineEnd(lineStart, maxWidth, out int next);
            if (ellipsis)
            {
                float lineHeight = LineHeight(runs, lineStart, end, metrics);
                bool more = next < _chars.Count || (next == _chars.Count && end < _chars.Count && _chars[end].IsBreak);
                bool lastThatFits = !more || top + 2 * lineHeight > height + 0.01f;
                if (lastThatFits && (more || LineWidth(lineStart, end) > width + 0.01f))
                {
                    top += PlaceLine(runs, lineStart, CutEnd(runs, lineStart, end, width, metrics), top, metrics, withEllipsis: true);
                    Cut = true;
                    break;
                }
            }
            top += PlaceLine(runs, lineStart, end, top, metrics, withEllipsis: false);
            if (next >= _chars.Count)
            {
                // A text ending in '\n' has an empty last line.
                if (next == _chars.Count && end < _chars.Count && _chars[end].IsBreak)
                    top += PlaceLine(runs, next, next, top, metrics, withEllipsis: false);
                break;
            }
            lineStart = next;
        }
        Height = top;
        Align(width, height, alignment);
    }

    /// <summary>The end (exclusive) of the line starting at <paramref name="start"/>, and where the next line starts.</summary>
    private int FindLineEnd(int start, float maxWidth, out int next)
    {
        float x = 0;
        int lastSpace = -1;
        for (int i = start; i < _chars.Count; i++)
        {
            var c = _chars[i];
            if (c.IsBreak)
            {
                next = i + 1;
                return i;
            }
            float advance = c.Advance * _scale;
            if (c.IsSpace)
            {
                lastSpace = i;
                x += advance;
                continue;
            }
            if (x + advance > maxWidth && i > start && c.ClusterStart)
            {
                if (lastSpace >= start)
                {
                    // Wrap at the last space; the spaces there end this line and are not drawn.
                    int end = lastSpace;
                    while (end > start && _chars[end - 1].IsSpace)
                        end--;
                    next = lastSpace + 1;
                    return end;
                }
                next = i;
                return i;
            }
            x += advance;
        }
        next = _chars.Count;
        return _chars.Count;
    }

    private float LineWidth(int start, int end)
    {
        float x = 0, width = 0;
        for (int i = start; i < end; i++)
        {
            x += _chars[i].Advance * _scale;
            if (!_chars[i].IsSpace)
                width = x;
        }
        return width;
    }

    /// <summary>Where a line cut short ends: as many whole clusters as leave room for the ellipsis, spaces before it dropped.</summary>
    private int CutEnd(IReadOnlyList<LayoutRun> runs, int start, int end, float width, IGlyphMetrics metrics)
    {
        var last = runs[_chars[Math.Clamp(end - 1, start, _chars.Count - 1)].Run];
        float room = width - EllipsisWidth(last, metrics);
        float x = 0;
        int cut = start;
        for (int i = start; i < end; i++)
        {
            if (_chars[i].ClusterStart)
            {
                if (x > room)
                    break;
                cut = i;
            }
            x += _chars[i].Advance * _scale;
            if (i == end - 1 && x <= room)
                cut = end;
        }
        while (cut > start && _chars[cut - 1].IsSpace)
            cut--;
        return cut;
    }

    private float EllipsisWidth(LayoutRun run, IGlyphMetrics metrics)
    {
        if (_ellipsisFace != run.Face || _ellipsisSize != run.Size)
        {
            _ellipsis.Clear();
            metrics.Shape(run.Face, EllipsisText, 0, EllipsisText.Length, run.Size, false, _ellipsis);
            (_ellipsisFace, _ellipsisSize) = (run.Face, run.Size);
        }
        float w = 0;
        foreach (var g in _ellipsis)
            w += g.Advance * _scale;
        return w;
    }

    private float LineHeight(IReadOnlyList<LayoutRun> runs, int start, int end, IGlyphMetrics metrics) => LineBox(runs, start, end, metrics).Size * LineSpacing;

    private (float Size, float Ascent) LineBox(IReadOnlyList<LayoutRun> runs, int start, int end, IGlyphMetrics metrics)
    {
        float maxSize = 0, maxAscent = 0;
        for (int i = start; i < end; i++)
        {
            var run = runs[_chars[i].Run];
            maxSize = Math.Max(maxSize, run.Size * _scale);
            maxAscent = Math.Max(maxAscent, run.Size * _scale * metrics.Ascent(run.Face));
        }
        if (maxSize == 0 && runs.Count > 0)
        {
            // An empty line is as tall as the run it is in (or the last run).
            var run = runs[Math.Min(start < _chars.Count ? _chars[start].Run : runs.Count - 1, runs.Count - 1)];
            maxSize = run.Size * _scale;
            maxAscent = run.Size * _scale * metrics.Ascent(run.Face);
        }
        return (maxSize, maxAscent);
    }

    private float PlaceLine(IReadOnlyList<LayoutRun> runs, int start, int end, float top, IGlyphMetrics metrics, bool withEllipsis)
    {
        var (maxSize, maxAscent) = LineBox(runs, start, end, metrics);
        float lineHeight = maxSize * LineSpacing;
        float baseline = top + (lineHeight - maxSize) / 2f + maxAscent;
        int first = _glyphs.Count;
        float x = 0, width = 0;
        // The spaces a wrap swallowed belong to this line, so a caret among them has a place.
        int charEnd = end;
        while (charEnd < _chars.Count && _chars[charEnd].IsSpace)
            charEnd++;
        for (int i = end; i < charEnd; i++)
            _charX[i] = 0;
        _lineChars.Add((start, charEnd));
        VisualOrder(start, end);
        bool rightToLeft = start < _chars.Count && _chars[start].RightToLeftParagraph;
        if (withEllipsis && rightToLeft)
            x = PlaceEllipsis(runs, start, end, x, baseline, metrics);
        foreach (int i in _order)
        {
            var c = _chars[i];
            _charX[i] = x;
            var run = runs[c.Run];
            float size = run.Size * _scale;
            float y = baseline - size * metrics.Ascent(run.Face);
            if (!c.IsSpace && c.Codepoint != '\r')
            {
                _glyphs.Add(new PlacedGlyph(c.Codepoint, c.Face, x + c.OffsetX * _scale, y, baseline, size, c.Advance * _scale, c.Run, c.CharIndex,
                    c.Glyph, c.OffsetY * _scale));
            }
            x += c.Advance * _scale;
            if (!c.IsSpace)
                width = x;
        }
        if (withEllipsis && !rightToLeft)
            width = x = PlaceEllipsis(runs, start, end, x, baseline, metrics);
        else if (withEllipsis)
            width = Math.Max(width, x);
        _lines.Add(new LayoutLine(top, lineHeight, 0, width, first, _glyphs.Count - first));
        return lineHeight;
    }

    private float PlaceEllipsis(IReadOnlyList<LayoutRun> runs, int start, int end, float x, float baseline, IGlyphMetrics metrics)
    {
        int at = Math.Min(Math.Max(end - 1, start), _chars.Count - 1);
        int r = at >= 0 ? _chars[at].Run : 0;
        var run = runs[r];
        EllipsisWidth(run, metrics);
        float size = run.Size * _scale;
        float y = baseline - size * metrics.Ascent(run.Face);
        int charIndex = at >= 0 ? _chars[at].CharIndex : 0;
        foreach (var g in _ellipsis)
        {
            _glyphs.Add(new PlacedGlyph(g.Codepoint, g.Face, x + g.OffsetX * _scale, y, baseline, size, g.Advance * _scale, r, charIndex, g.Glyph,
                g.OffsetY * _scale));
            x += g.Advance * _scale;
        }
        return x;
    }

    /// <summary>The line's glyphs left to right: every stretch at a level or above reversed, from the highest level down to the lowest odd one.</summary>
    private void VisualOrder(int start, int end)
    {
        _order.Clear();
        byte highest = 0, lowestOdd = byte.MaxValue;
        for (int i = start; i < end; i++)
        {
            _order.Add(i);
            byte level = _chars[i].Level;
            highest = Math.Max(highest, level);
            if ((level & 1) == 1)
                lowestOdd = Math.Min(lowestOdd, level);
        }
        if (highest == 0)
            return;
        lowestOdd = Math.Min(lowestOdd, (byte)(highest | 1));
        if ((highest & 1) == 0 && lowestOdd > highest)
            lowestOdd = 1;
        for (int level = highest; level >= lowestOdd; level--)
        {
            for (int i = 0; i < _order.Count; i++)
            {
                if (_chars[_order[i]].Level < level)
                    continue;
                int j = i;
                while (j < _order.Count && _chars[_order[j]].Level >= level)
                    j++;
                _order.Reverse(i, j - i);
                i = j;
            }
        }
    }

    private void Align(float width, float height, TextAlignment alignment)
    {
        int column = (int)alignment % 3; // 0 left, 1 centre, 2 right
        int row = (int)alignment / 3;    // 0 top, 1 middle, 2 bottom
        float dy = row switch { 1 => (height - Height) / 2f, 2 => height - Height, _ => 0f };
        for (int l = 0; l < _lines.Count; l++)
        {
            var line = _lines[l];
            float dx = column switch { 1 => (width - line.Width) / 2f, 2 => width - line.Width, _ => 0f };
            _lines[l] = line with { Top = line.Top + dy, Left = dx };
            var (cs, ce) = _lineChars[l];
            for (int i = cs; i < ce; i++)
                _charX[i] += dx;
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var glyph = _glyphs[g];
                _glyphs[g] = glyph with { X = glyph.X + dx, Y = glyph.Y + dy, Baseline = glyph.Baseline + dy };
            }
        }
    }

    /// <summary>The x of a caret before the character at <paramref name="charIndex"/> (UTF-16 index) on a single-line layout.</summary>
    public float CaretX(int charIndex)
    {
        for (int i = 0; i < _chars.Count; i++)
        {
            if (_chars[i].CharIndex >= charIndex)
                return _charX[i];
        }
        if (_chars.Count == 0)
            return _lines.Count > 0 ? _lines[0].Left : 0f;
        return _charX[^1] + _chars[^1].Advance * _scale;
    }
}
