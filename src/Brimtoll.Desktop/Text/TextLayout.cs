using System.Text;
using Engine;

namespace Brimtoll.Desktop.Text;

/// <summary>
/// Lays runs of text out in a rectangle: breaks lines at '\n', wraps at spaces when a line would overflow (a word
/// longer than the width breaks between characters), aligns each line horizontally and the block vertically.
/// Mixed sizes on a line share one baseline. Buffers are kept between layouts, so laying out again allocates
/// only when a text grows past what was seen before.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Line height as a multiple of the largest size on the line.</summary>
    public const float LineSpacing = 1.15f;

    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<LayoutLine> _lines = new();
    private readonly List<Pending> _chars = new();
    private readonly List<float> _charX = new();
    private readonly List<(int Start, int End)> _lineChars = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    public IReadOnlyList<LayoutLine> Lines => _lines;

    /// <summary>Height of all lines together.</summary>
    public float Height { get; private set; }

    /// <summary>Characters of the source text (UTF-16 units) laid out, for caret positions.</summary>
    public int CharCount { get; private set; }

    private readonly record struct Pending(int Codepoint, int Run, int CharIndex, float Advance, bool IsSpace, bool IsBreak);

    public void Layout(IReadOnlyList<LayoutRun> runs, float width, float height, TextAlignment alignment, bool wrap, IGlyphMetrics metrics)
    {
        _glyphs.Clear();
        _lines.Clear();
        _chars.Clear();
        _charX.Clear();
        _lineChars.Clear();
        int charIndex = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var text = run.Text ?? "";
            int i = 0;
            while (i < text.Length)
            {
                if (Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
                    rune = new Rune('?');
                int cp = rune.Value;
                bool isBreak = cp == '\n';
                float advance = isBreak || cp == '\r' ? 0f : metrics.Advance(run.Face, cp == '\t' ? ' ' : cp, run.Size);
                _chars.Add(new Pending(cp, r, charIndex + i, advance, cp == ' ' || cp == '\t', isBreak));
                _charX.Add(0f);
                i += used;
            }
            charIndex += text.Length;
        }
        CharCount = charIndex;

        // Break into lines: [start, end) ranges of _chars, trailing spaces not counted in the width.
        float maxWidth = wrap && width > 0 ? width : float.PositiveInfinity;
        float top = 0;
        int lineStart = 0;
        while (lineStart <= _chars.Count)
        {
            int end = FindLineEnd(lineStart, maxWidth, out int next);
            top += PlaceLine(runs, lineStart, end, top, metrics);
            if (next >= _chars.Count)
            {
                // A text ending in '\n' has an empty last line.
                if (next == _chars.Count && end < _chars.Count && _chars[end].IsBreak)
                    top += PlaceLine(runs, next, next, top, metrics);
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
            if (c.IsSpace)
            {
                lastSpace = i;
                x += c.Advance;
                continue;
            }
            if (x + c.Advance > maxWidth && i > start)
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
            x += c.Advance;
        }
        next = _chars.Count;
        return _chars.Count;
    }

    private float PlaceLine(IReadOnlyList<LayoutRun> runs, int start, int end, float top, IGlyphMetrics metrics)
    {
        float maxSize = 0, maxAscent = 0;
        for (int i = start; i < end; i++)
        {
            var run = runs[_chars[i].Run];
            maxSize = Math.Max(maxSize, run.Size);
            maxAscent = Math.Max(maxAscent, run.Size * metrics.Ascent(run.Face));
        }
        if (maxSize == 0)
        {
            // An empty line is as tall as the run it is in (or the last run).
            var run = runs.Count == 0 ? default : runs[Math.Min(start < _chars.Count ? _chars[start].Run : runs.Count - 1, runs.Count - 1)];
            maxSize = runs.Count == 0 ? 0 : run.Size;
            maxAscent = runs.Count == 0 ? 0 : run.Size * metrics.Ascent(run.Face);
        }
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
        for (int i = start; i < end; i++)
        {
            var c = _chars[i];
            _charX[i] = x;
            var run = runs[c.Run];
            float y = baseline - run.Size * metrics.Ascent(run.Face);
            if (!c.IsSpace && c.Codepoint != '\r')
                _glyphs.Add(new PlacedGlyph(c.Codepoint, run.Face, x, y, baseline, run.Size, c.Advance, c.Run, c.CharIndex));
            x += c.Advance;
            if (!c.IsSpace)
                width = x;
        }
        _lines.Add(new LayoutLine(top, lineHeight, 0, width, first, _glyphs.Count - first));
        return lineHeight;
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
        return _charX[^1] + _chars[^1].Advance;
    }
}
